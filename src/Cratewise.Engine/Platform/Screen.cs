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

    public static int Width => EngineRuntime.Current.Platform.ScreenSize.Width;

    public static int Height => EngineRuntime.Current.Platform.ScreenSize.Height;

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
    public static (Arrangement Arrangement, Vector2 Size) CanvasFor(int width, int height)
    {
        if (width <= 0 || height <= 0 || width <= height * LandscapeAspect)
        {
            return (Arrangement.Portrait, new Vector2(CanvasWidth, CanvasHeight));
        }

        return (Arrangement.Landscape, new Vector2(MathF.Round(LandscapeCanvasHeight * width / height), LandscapeCanvasHeight));
    }
}
