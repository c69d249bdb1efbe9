namespace Cratewise.Engine.Components;

/// <summary>The view of the scene; it always shows the whole canvas, so its pixel size is the screen's.</summary>
[ComponentKey("Camera")]
public sealed class Camera : Component
{
    public int PixelWidth => SceneObject.Runtime.Platform.ScreenSize.Width;

    public int PixelHeight => SceneObject.Runtime.Platform.ScreenSize.Height;
}
