/*
 * Registers the game's components, then checks by reflection that each concrete Component subclass
 * in the engine and game assemblies is known to ComponentRegistry, listing the full names of those
 * that are not.
 */
using Cratewise.Engine.Components;

namespace Cratewise.Game.Tests;

/// <summary>Every component a template can name is registered, so the trimmed game can make it.</summary>
public sealed class ComponentRegistrationTests
{
    [Fact]
    public void EveryComponentClassOfTheGameAndTheEngineIsRegistered()
    {
        GameComponents.Register();

        var components = new[] { typeof(Component).Assembly, typeof(GameComponents).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t is { IsAbstract: false, IsGenericTypeDefinition: false } && t.IsSubclassOf(typeof(Component)))
            .ToList();

        // Proves the scan reached both assemblies; an empty list would pass the last check
        // unnoticed.
        Assert.Contains(typeof(GameStart), components);
        Assert.Contains(typeof(Cratewise.Engine.UI.Image), components);
        Assert.Empty(components.Where(t => !ComponentRegistry.IsRegistered(t)).Select(t => t.FullName));
    }
}
