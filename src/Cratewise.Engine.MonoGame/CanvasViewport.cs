using System.Numerics;
using Cratewise.Engine.Platform;

namespace Cratewise.Engine.MonoGame;

/// <summary>The reference canvas scaled uniformly into the back buffer and centred, with bars where the shapes differ.</summary>
internal readonly record struct CanvasViewport(float Scale, float OffsetX, float OffsetY, int BufferWidth, int BufferHeight, float CanvasWidth = Screen.CanvasWidth, float CanvasHeight = Screen.CanvasHeight)
{
    /// <summary>The canvas the screen has now, fitted into a buffer of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static CanvasViewport For(int width, int height) => For(width, height, Screen.CanvasSize);

    public static CanvasViewport For(int width, int height, Vector2 canvas)
    {
        var scale = Math.Min(width / canvas.X, height / canvas.Y);
        return new CanvasViewport(scale, (width - (canvas.X * scale)) / 2f, (height - (canvas.Y * scale)) / 2f, width, height, canvas.X, canvas.Y);
    }

    /// <summary>Canvas point (origin at the centre, y up) to buffer pixels (origin top left, y down).</summary>
    public Vector2 ToScreen(Vector2 canvas) => new(
        OffsetX + ((canvas.X + (CanvasWidth / 2f)) * Scale),
        OffsetY + (((CanvasHeight / 2f) - canvas.Y) * Scale));

    /// <summary>Buffer pixels to a canvas point.</summary>
    public Vector2 ToCanvas(Vector2 screen) => new(
        ((screen.X - OffsetX) / Scale) - (CanvasWidth / 2f),
        (CanvasHeight / 2f) - ((screen.Y - OffsetY) / Scale));

    /// <summary>A canvas rectangle as a buffer rectangle (left, top, width, height).</summary>
    public (float X, float Y, float W, float H) ToScreen(Rect rect)
    {
        var topLeft = ToScreen(new Vector2(rect.Left, rect.Top));
        return (topLeft.X, topLeft.Y, rect.Size.X * Scale, rect.Size.Y * Scale);
    }
}
