using System.Numerics;
using Cratewise.Engine.Scenes;

namespace Cratewise.Engine.Platform;

/// <summary>The screen (window) in pixels and the reference canvas it shows.</summary>
public static class Screen
{
    /// <summary>Width of the upright reference canvas, in canvas units.</summary>
    public const float CanvasWidth = 1080f;

    /// <summary>Height of the upright reference canvas, in canvas units.</summary>
    public const float CanvasHeight = 1920f;

    /// <summary>Height of the landscape canvas at a UI scale of 100 %; its width follows the window's shape.</summary>
    public const float LandscapeCanvasHeight = 1080f;

    /// <summary>Windows wider than this (width over height) are arranged in landscape.</summary>
    public const float LandscapeAspect = 4f / 3f;

    /// <summary>The UI scales a player can choose, besides <see cref="FitScale"/>.</summary>
    public static readonly float[] UiScales = [0.8f, 1f, 1.25f, 1.5f];

    /// <summary>The UI scale that follows the window (<see cref="UiScale"/>).</summary>
    public const float FitScale = 0f;

    /// <summary>The smallest text the screens use, in canvas units: the fitting scale keeps it at <see cref="SmallestTextPixels"/>.</summary>
    public const float SmallestTextUnits = 30f;

    /// <summary>The height on screen, in pixels, that no text falls below at the fitting scale where the window allows it.</summary>
    public const float SmallestTextPixels = 12f;

    public static int Width => EngineRuntime.Current.Platform.ScreenSize.Width;

    public static int Height => EngineRuntime.Current.Platform.ScreenSize.Height;

    /// <summary>
    /// How large texts and buttons are against the window: 1 (100 %) shows the reference canvas fitted to the
    /// window; 1.25 makes everything a quarter larger (the canvas is that much smaller in its own units), 0.8
    /// smaller. <see cref="FitScale"/> (the default) follows the window (<see cref="EffectiveScale"/>). The canvas
    /// changes at the start of the next frame, like a resize.
    /// </summary>
    public static float UiScale
    {
        get => EngineRuntime.CurrentOrNull?.UiScale ?? FitScale;
        set
        {
            if (EngineRuntime.CurrentOrNull is { } runtime)
            {
                runtime.UiScale = float.IsFinite(value) && value > 0f ? Math.Clamp(value, 0.5f, 2f) : FitScale;
            }
        }
    }

    /// <summary>
    /// The scale a window of <paramref name="width"/> by <paramref name="height"/> pixels is shown at for the
    /// chosen <paramref name="uiScale"/>: the chosen one, or when fitting, 100 %, side by side grown where the
    /// window is so low that a text of <see cref="SmallestTextUnits"/> would fall below <see cref="SmallestTextPixels"/>
    /// (at most 150 %).
    /// </summary>
    public static float EffectiveScale(int width, int height, float uiScale)
    {
        if (uiScale > 0f)
        {
            return uiScale;
        }

        // Upright the screens take the canvas's whole width, so growing them would only shrink them back.
        var (arrangement, size) = CanvasFor(width, height, 1f);
        if (arrangement == Arrangement.Portrait)
        {
            return 1f;
        }

        var unit = Math.Min(width / size.X, height / size.Y);
        return Math.Clamp(SmallestTextPixels / (SmallestTextUnits * unit), 1f, 1.5f);
    }

    /// <summary>
    /// A strip drawn along the screen's bottom edge over the screens (an ad banner), or none: a screen shrunk to
    /// fit a larger UI scale keeps its content above it while it is shown. At 100 % and below the screens are laid
    /// out clear of it already.
    /// </summary>
    public static Transform? BottomBar
    {
        get => EngineRuntime.CurrentOrNull?.BottomBar;
        set
        {
            if (EngineRuntime.CurrentOrNull is { } runtime)
            {
                runtime.BottomBar = value;
            }
        }
    }

    /// <summary>The arrangement the screen has now.</summary>
    public static Arrangement Arrangement => EngineRuntime.CurrentOrNull?.Arrangement ?? Arrangement.Portrait;

    public static bool IsLandscape => Arrangement == Arrangement.Landscape;

    /// <summary>The size of the reference canvas now, in canvas units.</summary>
    public static Vector2 CanvasSize => EngineRuntime.CurrentOrNull?.CanvasRect.Size ?? new Vector2(CanvasWidth, CanvasHeight);

    /// <summary>Goes up at each change of the canvas's arrangement or size.</summary>
    public static int CanvasRevision => EngineRuntime.CurrentOrNull?.CanvasRevision ?? 0;

    /// <summary>Screen pixels per canvas unit now.</summary>
    public static float PixelsPerUnit
    {
        get
        {
            var canvas = CanvasSize;
            return Math.Min(Width / canvas.X, Height / canvas.Y);
        }
    }

    /// <summary>
    /// The arrangement and the canvas size for a window of <paramref name="width"/> by <paramref name="height"/>
    /// pixels: upright 1080×1920 (letterboxed) up to <see cref="LandscapeAspect"/>; wider, a canvas of the
    /// window's own shape, <see cref="LandscapeCanvasHeight"/> high, so nothing is letterboxed.
    /// </summary>
    public static (Arrangement Arrangement, Vector2 Size) CanvasFor(int width, int height) => CanvasFor(width, height, 1f);

    /// <summary>
    /// As <see cref="CanvasFor(int, int)"/> at a UI scale of <paramref name="scale"/>: a larger scale means fewer
    /// canvas units on the screen (1.25 gives an upright canvas of 864×1536 and a landscape one 864 high), so
    /// everything drawn on it is larger. Screens whose content then no longer fits are shrunk to fit
    /// (<see cref="UI.FitInside"/>).
    /// </summary>
    public static (Arrangement Arrangement, Vector2 Size) CanvasFor(int width, int height, float scale)
    {
        scale = scale > 0f ? scale : 1f;
        if (width <= 0 || height <= 0 || width <= height * LandscapeAspect)
        {
            return (Arrangement.Portrait, new Vector2(MathF.Round(CanvasWidth / scale), MathF.Round(CanvasHeight / scale)));
        }

        var canvasHeight = MathF.Round(LandscapeCanvasHeight / scale);
        return (Arrangement.Landscape, new Vector2(MathF.Round(canvasHeight * width / height), canvasHeight));
    }
}
