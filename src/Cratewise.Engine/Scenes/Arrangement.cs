namespace Cratewise.Engine.Scenes;

/// <summary>
/// How the screen's objects are arranged: upright (the 1080×1920 reference canvas, letterboxed) or, in a window
/// wider than <see cref="Platform.Screen.LandscapeAspect"/>, side by side (a canvas 1080 units high, as wide as
/// the window's shape makes it). The same objects serve both; only their placement changes.
/// </summary>
public enum Arrangement
{
    Portrait,
    Landscape,
}
