using Cratewise.Engine.Scenes;

/// <summary>A menu panel that answers for its own keys (see <see cref="MenuKeys"/>).</summary>
public interface IMenuKeys
{
    /// <summary>
    /// What the panel's keys press, for the panel whose root is <paramref name="root"/>; called once as the panel
    /// opens, which is also when it gives its buttons their tooltips.
    /// </summary>
    MenuKeyMap KeyMap(Transform root);
}
