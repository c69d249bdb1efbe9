using Cratewise.Engine.Platform;

namespace Cratewise.Engine.Hosting.Headless;

/// <summary>One recorded draw call.</summary>
public sealed record DrawCall(string Kind, Rect Rect, Color Color, string? Sprite, string? Text, float Fill);
