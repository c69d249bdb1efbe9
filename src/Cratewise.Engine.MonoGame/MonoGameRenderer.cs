using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Draws sprites, rectangles and text with a sprite batch; textures and font systems are made on first use.
/// Large draws that cover what is under them (an opaque texture or colour at full alpha) are drawn without
/// blending, and large textures shown at their own size are sampled without filtering: both cost far less per
/// pixel where the GPU is emulated in software. Draws that look the same either way keep the batch as it is,
/// so the batch is cut only where a draw needs the other state.
/// </summary>
internal sealed class MonoGameRenderer(GraphicsDevice device, Func<string, FontSystem?>? preparedFont = null, Func<string, Picture?>? preparedPicture = null) : IRenderer, IDisposable
{
    // Below this many pixels a draw does not cut the batch for a cheaper state: the cut costs more than it saves.
    private const int OpaqueMinimumPixels = 256 * 256;
    // Smaller draws cost too little filtered to pay for a copy of their texture.
    private const int HalvedMinimumPixels = 64 * 64;
    private readonly HashSet<Texture2D> opaqueTextures = [];
    private readonly Dictionary<Texture2D, Texture2D> halves = [];
    private bool opaque;
    private bool unfiltered;
    private bool clipped;
    private XnaRectangle? area;

    private enum Need
    {
        Either,
        Yes,
        No,
    }
    private readonly SpriteBatch batch = new(device);
    private readonly Texture2D pixel = MakePixel(device);
    private readonly HashSet<string> failed = [];
    private readonly List<IDisposable> owned = [];

    // The font systems in use, and the canvas scale their glyphs were drawn for: glyphs are kept per pixel size, so
    // every new window size would add atlases for good; a new scale lets go of the old ones.
    private readonly List<FontSystem> fontSystems = [];
    private float fontScale = float.NaN;
    private readonly Stack<XnaRectangle> clips = new();
    private readonly RasterizerState scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private FontSystem? fallbackFont;

    public CanvasViewport Viewport { get; set; } = CanvasViewport.For(540, 960);

    public void Begin() => Begin(null);

    /// <summary>Starts a frame that draws only inside <paramref name="only"/> (buffer pixels), or everywhere when it is null.</summary>
    public void Begin(XnaRectangle? only)
    {
        clips.Clear();
        area = only;
        device.ScissorRectangle = only ?? new XnaRectangle(0, 0, Viewport.BufferWidth, Viewport.BufferHeight);
        opaque = false;
        unfiltered = false;
        StartBatch(clipped: only is not null);
    }


    public void End() => batch.End();

    private void StartBatch(bool clipped)
    {
        this.clipped = clipped;
        batch.Begin(SpriteSortMode.Deferred, opaque ? BlendState.Opaque : BlendState.AlphaBlend, unfiltered ? SamplerState.PointClamp : SamplerState.LinearClamp, DepthStencilState.None, clipped ? scissor : RasterizerState.CullNone);
    }

    /// <summary>Cuts the batch where the next draw needs another blend or filter state than the batch has.</summary>
    private void Use(Need opaqueDraw, Need unfilteredDraw)
    {
        var o = opaqueDraw == Need.Either ? opaque : opaqueDraw == Need.Yes;
        var u = unfilteredDraw == Need.Either ? unfiltered : unfilteredDraw == Need.Yes;
        if (o != opaque || u != unfiltered)
        {
            batch.End();
            (opaque, unfiltered) = (o, u);
            StartBatch(clipped);
        }
    }

    /// <summary>A draw that could go either way asks for the cheaper state only when it is large enough to pay for a cut.</summary>
    private static Need Prefer(bool possible, float pixels) => !possible ? Need.No : pixels >= OpaqueMinimumPixels ? Need.Yes : Need.Either;

    public void PushClip(Rect rect)
    {
        var (x, y, w, h) = Viewport.ToScreen(rect);
        var screen = new XnaRectangle((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
        if (clips.Count > 0)
        {
            screen = XnaRectangle.Intersect(screen, clips.Peek());
        }
        else if (area is { } only)
        {
            screen = XnaRectangle.Intersect(screen, only);
        }

        clips.Push(screen);
        batch.End();
        device.ScissorRectangle = screen;
        StartBatch(clipped: true);
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }

        clips.Pop();
        batch.End();
        if (clips.Count > 0)
        {
            device.ScissorRectangle = clips.Peek();
        }
        else if (area is { } only)
        {
            device.ScissorRectangle = only;
        }

        StartBatch(clipped: clips.Count > 0 || area is not null);
    }

    public void DrawBars(XnaColor color)
    {
        var v = Viewport;
        var left = (int)MathF.Floor(v.OffsetX);
        var top = (int)MathF.Floor(v.OffsetY);
        Use(color.A == 255 ? Need.Either : Need.No, Need.Either);
        if (left > 0)
        {
            batch.Draw(pixel, new XnaRectangle(0, 0, left, v.BufferHeight), color);
            batch.Draw(pixel, new XnaRectangle(v.BufferWidth - left - 1, 0, left + 1, v.BufferHeight), color);
        }

        if (top > 0)
        {
            batch.Draw(pixel, new XnaRectangle(0, 0, v.BufferWidth, top), color);
            batch.Draw(pixel, new XnaRectangle(0, v.BufferHeight - top - 1, v.BufferWidth, top + 1), color);
        }
    }

    public void DrawSprite(Sprite sprite, Rect rect, Platform.Color tint, float horizontalFill)
    {
        // A clear tint adds nothing to what is under it (the batch blends premultiplied colours): such images
        // are there to lay out or to catch the pointer, and their pixels are not worth blending.
        if (tint.A <= 0f)
        {
            return;
        }

        var texture = TextureOf(sprite);
        if (texture is null)
        {
            return;
        }

        var (x, y, w, h) = Viewport.ToScreen(rect);
        var color = ToXna(tint);
        var covers = tint.A >= 1f && opaqueTextures.Contains(texture);
        if (sprite.Border.IsEmpty)
        {
            var fill = Math.Clamp(horizontalFill, 0f, 1f);
            texture = HalfIfShownAtHalf(texture, (int)MathF.Round(w), (int)MathF.Round(h));
            var source = new XnaRectangle(0, 0, Math.Max(1, (int)MathF.Round(texture.Width * fill)), texture.Height);
            var dest = new XnaRectangle((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(w * fill), (int)MathF.Round(h));
            var pixels = (float)dest.Width * dest.Height;
            Use(Prefer(covers, pixels), Prefer(dest.Width == source.Width && dest.Height == source.Height, pixels));
            batch.Draw(texture, dest, source, color);
            return;
        }

        Use(covers ? Need.Either : Need.No, Need.No);
        DrawSliced(texture, sprite.Border, x, y, w * Math.Clamp(horizontalFill, 0f, 1f), h, w, color);
    }

    private void DrawSliced(Texture2D texture, SpriteBorder border, float x, float y, float visibleWidth, float h, float fullWidth, XnaColor color)
    {
        // Borders keep their size in canvas units (one texture pixel per unit), shrunk only when the rectangle is too small.
        var scale = Viewport.Scale;
        var shrink = Math.Min(1f, Math.Min(fullWidth / Math.Max(1f, (border.Left + border.Right) * scale), h / Math.Max(1f, (border.Top + border.Bottom) * scale)));
        ReadOnlySpan<float> dx = [x, x + (border.Left * scale * shrink), x + fullWidth - (border.Right * scale * shrink), x + fullWidth];
        ReadOnlySpan<float> dy = [y, y + (border.Top * scale * shrink), y + h - (border.Bottom * scale * shrink), y + h];
        ReadOnlySpan<int> sx = [0, border.Left, texture.Width - border.Right, texture.Width];
        ReadOnlySpan<int> sy = [0, border.Top, texture.Height - border.Bottom, texture.Height];
        var clipRight = x + visibleWidth;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var left = dx[col];
                var right = Math.Min(dx[col + 1], clipRight);
                if (right <= left || sx[col + 1] <= sx[col] || sy[row + 1] <= sy[row])
                {
                    continue;
                }

                var sourceWidth = sx[col + 1] - sx[col];
                var share = (right - left) / Math.Max(0.0001f, dx[col + 1] - dx[col]);
                var source = new XnaRectangle(sx[col], sy[row], Math.Max(1, (int)MathF.Round(sourceWidth * share)), sy[row + 1] - sy[row]);
                var dest = new XnaRectangle((int)MathF.Round(left), (int)MathF.Round(dy[row]), (int)MathF.Round(right) - (int)MathF.Round(left), (int)MathF.Round(dy[row + 1]) - (int)MathF.Round(dy[row]));
                batch.Draw(texture, dest, source, color);
            }
        }
    }

    /// <summary>
    /// A texture shown at exactly half its size is drawn from a copy of half the size, made once from it by
    /// averaging each 2×2 block: the same pixels the filtered draw gives (its samples fall between four texels), at
    /// a quarter of the texels read and without filtering, the costly part where the GPU is emulated in software.
    /// </summary>
    private Texture2D HalfIfShownAtHalf(Texture2D texture, int width, int height)
    {
        if (texture.Width != 2 * width || texture.Height != 2 * height || width * height < HalvedMinimumPixels)
        {
            return texture;
        }

        if (halves.TryGetValue(texture, out var half))
        {
            return half;
        }

        var full = new byte[texture.Width * texture.Height * 4];
        texture.GetData(full);
        var data = new byte[width * height * 4];
        var stride = texture.Width * 4;
        for (var y = 0; y < height; y++)
        {
            var top = 2 * y * stride;
            for (var x = 0; x < width; x++)
            {
                var a = top + (8 * x);
                var o = ((y * width) + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    data[o + c] = (byte)((full[a + c] + full[a + 4 + c] + full[a + stride + c] + full[a + stride + 4 + c] + 2) >> 2);
                }
            }
        }

        half = new Texture2D(device, width, height);
        half.SetData(data);
        owned.Add(half);
        halves[texture] = half;
        if (opaqueTextures.Contains(texture))
        {
            opaqueTextures.Add(half);
        }

        return half;
    }

    public void DrawRectangle(Rect rect, Platform.Color color)
    {
        if (color.A <= 0f)
        {
            return;
        }

        var (x, y, w, h) = Viewport.ToScreen(rect);
        var screen = new XnaRectangle((int)MathF.Round(x), (int)MathF.Round(y), Math.Max(1, (int)MathF.Round(w)), Math.Max(1, (int)MathF.Round(h)));
        if (color.A >= 1f && w * h >= OpaqueMinimumPixels)
        {
            Fill(screen, ToXna(color));
            return;
        }

        Use(color.A >= 1f ? Need.Either : Need.No, Need.Either);
        batch.Draw(pixel, screen, ToXna(color));
    }

    /// <summary>Fills an opaque buffer rectangle, by clearing where it is all of the buffer (the cheapest way to cover pixels).</summary>
    public void Fill(XnaRectangle rectangle, XnaColor color)
    {
        var buffer = new XnaRectangle(0, 0, Viewport.BufferWidth, Viewport.BufferHeight);
        if (clips.Count == 0 && area is null && rectangle.Contains(buffer) && color.A == 255)
        {
            batch.End();
            device.Clear(color);
            StartBatch(clipped);
            return;
        }

        // A clear is not held by the viewport, and by the scissor only once a clipped draw has set it: a part is
        // painted with a draw, which the clip in force and the area drawn in hold.
        Use(color.A == 255 ? Need.Yes : Need.No, Need.Either);
        batch.Draw(pixel, XnaRectangle.Intersect(rectangle, buffer), color);
    }

    public void DrawText(FontAsset? font, string text, float size, Rect rect, Platform.Color color, TextAnchor anchor)
    {
        var system = FontOf(font);
        if (system is null || text.Length == 0)
        {
            return;
        }

        // Glyphs are drawn at their own size at whole pixels, which looks the same filtered or not.
        Use(Need.No, Need.Either);
        KeepFontsAt(Viewport.Scale);
        var pixels = Math.Max(1f, size * Viewport.Scale);
        var spriteFont = system.GetFont(pixels);
        var measured = spriteFont.MeasureString(text);
        var (x, y, w, h) = Viewport.ToScreen(rect);
        var left = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => x,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => x + w - measured.X,
            _ => x + ((w - measured.X) / 2f),
        };
        var lineHeight = spriteFont.LineHeight;
        var top = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => y + h - lineHeight,
            _ => y + ((h - lineHeight) / 2f),
        };
        batch.DrawString(spriteFont, text, new XnaVector2(MathF.Round(left), MathF.Round(top)), ToXna(color));
    }

    public System.Numerics.Vector2 MeasureText(FontAsset? font, string text, float size)
    {
        var system = FontOf(font);
        if (system is null)
        {
            return new System.Numerics.Vector2(text.Length * size * 0.55f, size * 1.2f);
        }

        var scale = Viewport.Scale;
        KeepFontsAt(scale);
        var measured = system.GetFont(Math.Max(1f, size * scale)).MeasureString(text);
        return new System.Numerics.Vector2(measured.X / scale, measured.Y / scale);
    }

    private Texture2D? TextureOf(Sprite sprite)
    {
        if (sprite.BackendData is Texture2D ready && !ready.IsDisposed)
        {
            return ready;
        }

        if (failed.Contains(sprite.FilePath))
        {
            return null;
        }

        try
        {
            var texture = LoadTexture(sprite.FilePath, out var isOpaque);
            owned.Add(texture);
            if (isOpaque)
            {
                opaqueTextures.Add(texture);
            }

            sprite.BackendData = texture;
            return texture;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            failed.Add(sprite.FilePath);
            Log.Error($"sprite {sprite.Path} cannot be loaded: {e.Message}");
            ResourceProblems.Report(sprite.Path, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Glyph atlas pages of 512×512 (1 MiB each) instead of the default 1024×1024: a screen's texts fit in one or
    /// two, and a page is added when one fills.
    /// </summary>
    internal static FontSystemSettings FontSettings() => new() { TextureWidth = 512, TextureHeight = 512 };

    /// <summary>Makes a texture of a picture (decoded ahead at start-up where it was) and tells whether it is fully opaque.</summary>
    private Texture2D LoadTexture(string path, out bool isOpaque)
    {
        var picture = preparedPicture?.Invoke(path) ?? Picture.Decode(path);
        isOpaque = picture.Opaque;
        var texture = new Texture2D(device, picture.Width, picture.Height);
        texture.SetData(picture.Data, 0, picture.Length);
        return texture;
    }

    /// <summary>Drops every glyph atlas drawn for another canvas scale; the glyphs come back at the new size as text is drawn.</summary>
    private void KeepFontsAt(float scale)
    {
        if (scale == fontScale)
        {
            return;
        }

        if (!float.IsNaN(fontScale))
        {
            foreach (var system in fontSystems)
            {
                foreach (var atlas in system.Atlases)
                {
                    (atlas.Texture as IDisposable)?.Dispose();
                }

                system.Reset();
            }
        }

        fontScale = scale;
    }

    private FontSystem? FontOf(FontAsset? font)
    {
        font ??= FontAsset.Default;
        if (font is null)
        {
            return fallbackFont;
        }

        if (font.BackendData is FontSystem ready)
        {
            if (!fontSystems.Contains(ready))
            {
                fontSystems.Add(ready);
            }

            return ready;
        }

        if (failed.Contains(font.FilePath))
        {
            return null;
        }

        try
        {
            var system = preparedFont?.Invoke(font.FilePath);
            if (system is null)
            {
                system = new FontSystem(MonoGameRenderer.FontSettings());
                system.AddFont(font.ReadBytes());
            }

            owned.Add(system);
            fontSystems.Add(system);
            font.BackendData = system;
            fallbackFont ??= system;
            return system;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            failed.Add(font.FilePath);
            Log.Error($"font {font.Path} cannot be loaded: {e.Message}");
            return null;
        }
    }

    private static XnaColor ToXna(Platform.Color c)
    {
        // The sprite batch blends premultiplied colours.
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    private static Texture2D MakePixel(GraphicsDevice device)
    {
        var texture = new Texture2D(device, 1, 1);
        texture.SetData([XnaColor.White]);
        return texture;
    }

    public void Dispose()
    {
        foreach (var d in owned)
        {
            d.Dispose();
        }

        pixel.Dispose();
        scissor.Dispose();
        batch.Dispose();
    }
}
