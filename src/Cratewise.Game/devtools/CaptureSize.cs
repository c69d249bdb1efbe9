/// <summary>Which size names the folder of a screenshot.</summary>
public enum CaptureSize
{
    /// <summary>The pixel width and height of the target camera.</summary>
    CameraSize = 0,

    /// <summary>The screen's current resolution.</summary>
    ScreenResolution = 1,

    /// <summary>The size set in <see cref="ScreenShot.pixelSize"/>.</summary>
    FixedSize = 2,
}
