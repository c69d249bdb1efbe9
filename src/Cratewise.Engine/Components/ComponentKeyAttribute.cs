namespace Cratewise.Engine.Components;

/// <summary>The stable key by which templates name a component type, when it is not the class name.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ComponentKeyAttribute(string key) : Attribute
{
    public string Key { get; } = key;
}
