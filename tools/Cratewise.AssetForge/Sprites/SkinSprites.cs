/*
 * Draws the interface sprites with vector shapes and yields each one with its resource name, size,
 * and any nine-slice borders or note. All is the entry point: it hands a drawing method, or a
 * lambda that adds arguments, to SpriteCanvas.Render. The drawing methods use fixed pixel
 * coordinates that match the size given there, so a size and its method must be changed together.
 * Most of them paint from back to front: shadow, fill, inner shade, then rim and outline, so that
 * the crisp edges end up on top. Canvas state changes are paired with Save and Restore, and paths
 * and paints are disposed by using.
 */
using Cratewise.AssetForge.Drawing;
using SkiaSharp;

namespace Cratewise.AssetForge.Sprites;

/// <summary>The UI kit: backdrop, title, panels, buttons, icon buttons, switches, progress bar, dim layer, icon.</summary>
internal static class SkinSprites
{
    /// <summary>
    /// The icon methods draw at fixed coordinates for a 160 pixel square, such as the 8 to 148
    /// button width, so changing this value alone resizes the canvas but not the artwork.
    /// </summary>
    public const int IconSize = 160;

    /// <summary>
    /// This is an iterator: a sprite is drawn only when the caller reaches it, and a second
    /// enumeration draws everything again. The fonts must therefore stay usable until the
    /// enumeration ends.
    /// </summary>
    public static IEnumerable<ForgedSprite> All(FontSet fonts)
    {
        yield return new("Skin/Background", SpriteCanvas.Render(540, 960, Background), Note: "full screen");
        yield return new("Skin/Title", SpriteCanvas.Render(960, 400, c => Title(c, fonts)), Note: "start screen");
        yield return new("Skin/Panel", SpriteCanvas.Render(192, 192, Panel), NineSlice.Uniform(48));
        // The side borders of 76 hold the ribbon tails, which end 60 pixels in from each edge, so
        // stretching the middle leaves their shape alone.
        yield return new("Skin/PanelHeader", SpriteCanvas.Render(480, 128, Header), new NineSlice(76, 44, 76, 44));
        yield return new("Skin/PanelInset", SpriteCanvas.Render(128, 128, Inset), NineSlice.Uniform(32));
        yield return new("Skin/BoardFrame", SpriteCanvas.Render(192, 192, BoardFrame), NineSlice.Uniform(48));
        yield return new("Skin/TextField", SpriteCanvas.Render(320, 96, TextField), NineSlice.Uniform(32));

        // The three button states share one size and one slice, so swapping the sprite on a button
        // does not shift its borders.
        var buttonSlice = new NineSlice(40, 36, 40, 48);
        yield return new("Skin/Button", SpriteCanvas.Render(320, 128, c => Button(c, Palette.Teal, 0)), buttonSlice);
        yield return new("Skin/ButtonHover", SpriteCanvas.Render(320, 128, c => Button(c, Palette.Lighten(Palette.Teal, 0.14f), 0)), buttonSlice);
        yield return new("Skin/ButtonPressed", SpriteCanvas.Render(320, 128, c => Button(c, Palette.Darken(Palette.Teal, 0.1f), 8)), buttonSlice);

        (string Name, string Glyph, SKColor Color)[] icons =
        [
            ("IconUp", "up", Palette.Teal),
            ("IconDown", "down", Palette.Teal),
            ("IconLeft", "left", Palette.Teal),
            ("IconRight", "right", Palette.Teal),
            ("IconUndo", "undo", Palette.Teal),
            ("IconRedo", "redo", Palette.Teal),
            ("IconRestart", "restart", Palette.Teal),
            ("IconMenu", "menu", Palette.Teal),
            ("IconClose", "close", Palette.Coral),
            ("IconPrev", "prev", Palette.Teal),
            ("IconNext", "next", Palette.Teal),
            ("IconStart", "start", Palette.Coral),
            ("IconMusic", "music", Palette.Teal),
            ("IconSound", "sound", Palette.Teal),
            ("IconQuit", "power", Palette.Coral),
        ];
        // The sprite name and the glyph name are listed separately because they can differ:
        // IconQuit, for one, draws the "power" glyph.
        foreach (var (name, glyph, color) in icons)
        {
            yield return new($"Skin/{name}", SpriteCanvas.Render(IconSize, IconSize, c => IconButton(c, glyph, color)));
        }

        yield return new("Skin/IconAdSkip", SpriteCanvas.Render(IconSize, IconSize, c => AdSkip(c, fonts)), Note: "marked AD");
        yield return new("Skin/ToggleOn", SpriteCanvas.Render(176, 96, c => Toggle(c, on: true)));
        yield return new("Skin/ToggleOff", SpriteCanvas.Render(176, 96, c => Toggle(c, on: false)));
        // The 28 pixel side borders end exactly where the round ends do. The track starts at 2
        // with radius 26 and the fill at 8 with radius 20, and both give 28.
        yield return new("Skin/ProgressBg", SpriteCanvas.Render(480, 56, ProgressBg), new NineSlice(28, 24, 28, 24));
        yield return new("Skin/ProgressFill", SpriteCanvas.Render(480, 56, ProgressFill), new NineSlice(28, 24, 28, 24), "cut from the left");
        // An alpha of 153 out of 255 is 0.6. Clear sets every pixel directly, with no shape or
        // antialiased edge.
        yield return new("Skin/Dim", SpriteCanvas.Render(8, 8, c => c.Clear(new SKColor(0, 0, 0, 153))), Note: "black, 60 %");
        yield return new("Skin/CellMark", SpriteCanvas.Render(128, 128, CellMark), Note: "tinted in code");
        yield return new("Skin/FocusRing", SpriteCanvas.Render(192, 192, FocusRing), NineSlice.Uniform(56));
        yield return new("Skin/RankBadge", SpriteCanvas.Render(160, 160, RankBadge));
        yield return new("Skin/Star", SpriteCanvas.Render(72, 72, StarMark));
        yield return new("Skin/AppIcon", SpriteCanvas.Render(256, 256, AppIcon), Note: "window icon");
    }

    /// <summary>A calm slate-teal backdrop with faint crate outlines drifting across it.</summary>
    private static void Background(SKCanvas canvas)
    {
        var r = new SKRect(0, 0, 540, 960);
        using (var paint = Shapes.Vertical(r, Palette.Lighten(Palette.Backdrop, 0.08f), Palette.Darken(Palette.Backdrop, 0.25f)))
        {
            canvas.DrawRect(r, paint);
        }

        // One faint crate per cell of a loose grid, jittered, so they spread evenly without lining up.
        var random = new DeterministicRandom(0xBAC4);
        // The 28 crates fill 4 columns and 7 rows. The integer division i / 4 picks the row: i =
        // 27 gives column 3 and row 6, so x starts at 450 and y at 870 before the jitter. All
        // values come from one seeded sequence, so adding, removing or reordering a Range call
        // changes every crate drawn after it.
        for (var i = 0; i < 28; i++)
        {
            var size = random.Range(44, 104);
            var x = ((i % 4) * 150f) + random.Range(0, 110);
            var y = ((i / 4) * 145f) + random.Range(-10, 100);
            var angle = random.Range(-25, 25);
            canvas.Save();
            // The rotation pivots on the crate's own centre, so the jittered position is
            // unaffected by the angle. Restore then undoes it before the next crate.
            canvas.RotateDegrees(angle, x, y);
            var crate = new SKRect(x - (size / 2), y - (size / 2), x + (size / 2), y + (size / 2));
            using var outline = Shapes.Stroke(SKColors.White.WithAlpha((byte)random.Range(5, 10)), 2.5f);
            // The corner radius scales with the crate: a size of 110 would get the full
            // Style.Radius and a size of 55 half of it.
            canvas.DrawRoundRect(crate, Style.Radius * size / 110f, Style.Radius * size / 110f, outline);
            var inner = new SKRect(crate.Left + (size * 0.18f), crate.Top + (size * 0.18f), crate.Right - (size * 0.18f), crate.Bottom - (size * 0.18f));
            canvas.DrawRect(inner, outline);
            canvas.DrawLine(inner.Left, inner.Bottom, inner.Right, inner.Top, outline);
            canvas.Restore();
        }

        using var vignette = Shapes.Fill(SKColors.White);
        // The shade stays clear up to 0.45 of the 640 radius, which is 288 pixels, then darkens
        // outward. The bottom corners are about 604 pixels from the centre, so they reach roughly
        // 99 of the final alpha 110. The opaque white paint lets the gradient through at full
        // strength.
        vignette.Shader = SKShader.CreateRadialGradient(new SKPoint(270, 420), 640, [Palette.Ink.WithAlpha(0), Palette.Ink.WithAlpha(110)], [0.45f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawRect(r, vignette);
    }

    /// <summary>"Cratewise" set in the game's font, fattened, outlined and extruded, beside a crate.</summary>
    private static void Title(SKCanvas canvas, FontSet fonts)
    {
        // The crate, tilted as if it had just been pushed in.
        canvas.Save();
        // Calls apply to the drawing in reverse order: the crate is scaled from 128 units to 200
        // pixels, tilted about its centre (100, 100), then moved. Its centre ends up at (140,
        // 195). Scaling before the rotation call would put the pivot in crate units.
        canvas.Translate(40, 95);
        canvas.RotateDegrees(-8, 100, 100);
        canvas.Scale(200f / 128f);
        BoardSprites.Crate(canvas, onGoal: false);

        canvas.Restore();
        // The sparkles come after Restore, so their positions are plain canvas pixels, not crate
        // units.
        using var spark = Shapes.Sparkle(222, 82, 18);
        Shapes.Emblem(canvas, spark, Palette.Gold, shadow: false);
        using var spark2 = Shapes.Sparkle(36, 316, 11);
        Shapes.Emblem(canvas, spark2, Palette.Gold, shadow: false);

        // The text is built around the origin so that scaling keeps it centred there; the move to
        // (600, 205) has to come after.
        using var text = fonts.CenteredPath("Cratewise", 200, 0, 0);
        var bounds = text.Bounds;
        // The smaller ratio wins, so the word fits a 640 by 200 box without distortion. Bounds of
        // 800 by 150 would give min(0.8, 1.33) = 0.8, a word of 640 by 120.
        var scale = Math.Min(640f / bounds.Width, 200f / bounds.Height);
        text.Transform(SKMatrix.CreateScale(scale, scale));
        text.Transform(SKMatrix.CreateTranslation(600, 205));
        // Measured again after both transforms, because the gradient and the shine below need
        // canvas coordinates.
        var tb = text.Bounds;

        // The layers from here on cover each other, so their order matters: blurred shadow, ink,
        // extrusion, face, shine.
        using (var shadow = Shapes.Stroke(Palette.Ink.WithAlpha(120), 30f))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f);
            canvas.Save();
            canvas.Translate(6, 14);
            canvas.DrawPath(text, shadow);
            canvas.Restore();
        }

        // A stroke reaches half its width past the letter edge, so the ink extends 14 pixels and
        // the 8 wide layers above it 4, leaving 10 pixels of ink at the sides. The copy moved down
        // by 10 keeps an ink edge below the extrusion: 10 + 14 = 24 against 9 + 4 = 13.
        using (var ink = Shapes.Stroke(Palette.Ink, 28f))
        {
            canvas.Save();
            canvas.Translate(0, 10);
            canvas.DrawPath(text, ink);
            canvas.Restore();
            canvas.DrawPath(text, ink);
        }

        using (var extrude = Shapes.Stroke(Palette.Darken(Palette.Gold, 0.35f), 8f))
        {
            extrude.Style = SKPaintStyle.StrokeAndFill;
            // Nine copies, each one pixel lower, merge into a solid side. Larger steps could show
            // gaps or ridges on slanted edges.
            for (var d = 1; d <= 9; d++)
            {
                canvas.Save();
                canvas.Translate(0, d);
                canvas.DrawPath(text, extrude);
                canvas.Restore();
            }
        }

        using (var face = Shapes.Stroke(SKColors.White, 8f))
        {
            face.Style = SKPaintStyle.StrokeAndFill;
            // The gradient spans the letter bounds, which leave out the 4 pixels added by the
            // stroke. Clamp continues the end colours over that rim.
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, tb.Top), new SKPoint(0, tb.Bottom), [SKColors.White, Palette.Cream, Palette.Gold], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawPath(text, face);
        }

        canvas.Save();
        // Clipping to the letters turns a plain rectangle over the top 30 % of the word into a
        // highlight on the letters alone; the stroke around them stays unlit.
        canvas.ClipPath(text, SKClipOperation.Intersect, true);
        using (var shine = Shapes.Fill(SKColors.White.WithAlpha(120)))
        {
            canvas.DrawRect(new SKRect(tb.Left - 10, tb.Top - 10, tb.Right + 10, tb.Top + (tb.Height * 0.3f)), shine);
        }

        canvas.Restore();
    }

    private static void Panel(SKCanvas canvas)
    {
        // The shape keeps 4 pixels free at the left and top but 8 at the right and 10 at the
        // bottom, which leaves more space on the side the shadow falls. The corners must stay
        // inside the 48 pixel slice given in All.
        var r = new SKRect(4, 4, 184, 182);
        using var path = Shapes.RoundRect(r, Style.Radius * 1.5f);
        Shapes.Shadow(canvas, path, 1.4f);
        using (var fill = Shapes.Vertical(r, Palette.Lighten(Palette.Cream, 0.3f), Palette.Darken(Palette.Cream, 0.05f)))
        {
            canvas.DrawPath(path, fill);
        }

        using var innerPath = Shapes.RoundRect(new SKRect(r.Left + 10, r.Top + 10, r.Right - 10, r.Bottom - 10), Style.Radius);
        using (var inner = Shapes.Stroke(Palette.Darken(Palette.Cream, 0.12f), Style.Detail))
        {
            canvas.DrawPath(innerPath, inner);
        }

        Shapes.Rim(canvas, path, r, 3f, 200);
        Shapes.Outline(canvas, path);
    }

    /// <summary>A coral ribbon whose folded tails sit in the fixed borders, so it stretches cleanly.</summary>
    private static void Header(SKCanvas canvas)
    {
        var tailColor = Palette.Darken(Palette.Coral, 0.3f);
        foreach (var left in new[] { true, false })
        {
            // The right tail mirrors the left about x = 240, so each pair adds up to 480: 4 and
            // 476, 60 and 420, 22 and 458. The notch lies 18 pixels in from the tail's end.
            var x0 = left ? 4f : 476f;
            var x1 = left ? 60f : 420f;
            var notch = left ? 22f : 458f;
            using var tail = Shapes.Polygon(new(x1, 36), new(x0, 36), new(notch, 77), new(x0, 118), new(x1, 118));
            Shapes.Shadow(canvas, tail, 0.8f);
            using var fill = Shapes.Fill(tailColor);
            canvas.DrawPath(tail, fill);
            using var ink = Shapes.Stroke(Palette.Ink, Style.Outline);
            canvas.DrawPath(tail, ink);
        }

        // Drawn last to cover the inner ends of the tails. The ribbon begins at 34 and the left
        // tail at 4, so 30 pixels of the tail stay in view.
        Shapes.Block(canvas, new SKRect(34, 8, 446, 106), Style.Radius, Palette.Coral, 10f);
    }

    private static void Inset(SKCanvas canvas)
    {
        var r = new SKRect(2, 2, 126, 126);
        using var path = Shapes.RoundRect(r, Style.Radius);
        using (var fill = Shapes.Fill(Palette.Darken(Palette.Cream, 0.1f)))
        {
            canvas.DrawPath(path, fill);
        }

        // The shade goes over the fill but under the edge line, which would otherwise look
        // smudged.
        InnerShadow(canvas, path, r);
        using var edge = Shapes.Stroke(Palette.Darken(Palette.Cream, 0.3f), Style.Detail);
        canvas.DrawPath(path, edge);
    }

    private static void TextField(SKCanvas canvas)
    {
        var r = new SKRect(2, 2, 318, 94);
        using var path = Shapes.RoundRect(r, Style.Radius);
        using (var fill = Shapes.Fill(SKColors.White))
        {
            canvas.DrawPath(path, fill);
        }

        InnerShadow(canvas, path, r);
        Shapes.Outline(canvas, path);
    }

    /// <summary>Shade cast inside a recess by its top-left rim.</summary>
    private static void InnerShadow(SKCanvas canvas, SKPath path, SKRect r)
    {
        canvas.Save();
        // The clip is set before the translation, so it stays on the recess while only the shade
        // moves.
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using var shade = Shapes.Stroke(Palette.Ink.WithAlpha(70), 10f);
        shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f);
        canvas.Translate(3, 4);
        // The 10 wide stroke on a rectangle grown by 4 reaches 1 pixel inside the recess. Shifted
        // by (3, 4), it reaches 4 pixels in at the left and 5 at the top, but lies 2 and 3 pixels
        // outside at the right and bottom, where only its blur can show.
        canvas.DrawRoundRect(new SKRect(r.Left - 4, r.Top - 4, r.Right + 4, r.Bottom + 4), Style.Radius + 4, Style.Radius + 4, shade);
        canvas.Restore();
    }

    /// <summary>A slate tray the board sits in; its middle is the darker ground outside the cells.</summary>
    private static void BoardFrame(SKCanvas canvas)
    {
        var r = new SKRect(4, 4, 184, 182);
        using var path = Shapes.RoundRect(r, Style.Radius * 1.5f);
        Shapes.Shadow(canvas, path, 1.4f);
        using (var fill = Shapes.Vertical(r, Palette.Lighten(Palette.Wall, 0.08f), Palette.Darken(Palette.Wall, 0.1f)))
        {
            canvas.DrawPath(path, fill);
        }

        // The well leaves a 16 pixel wall all round. Its flat colour lets the middle of the slice
        // stretch without a visible pattern.
        var well = new SKRect(r.Left + 16, r.Top + 16, r.Right - 16, r.Bottom - 16);
        using var wellPath = Shapes.RoundRect(well, Style.Radius);
        using (var wellFill = Shapes.Fill(Palette.Darken(Palette.FloorB, 0.55f)))
        {
            canvas.DrawPath(wellPath, wellFill);
        }

        InnerShadow(canvas, wellPath, well);
        Shapes.Rim(canvas, path, r, 3f, 140);
        Shapes.Outline(canvas, path);
    }

    /// <summary>
    /// All passes a press of 0 at rest and on hover and 8 when pressed, so the lip is 14 or 6
    /// pixels high. Comparing the float with 0 is exact here because those values are literals.
    /// </summary>
    private static void Button(SKCanvas canvas, SKColor color, float press)
    {
        var r = new SKRect(4, 6, 312, 118);
        // Pressed: the face sinks into its socket, the lip under it shrinks and the drop shadow goes.
        Shapes.Block(canvas, r, Style.Radius * 1.5f, color, 14f - press, shadow: press == 0, press: press);
    }

    /// <summary>The mark over one board cell: a white rounded frame with a faint fill, coloured by the game.</summary>
    private static void CellMark(SKCanvas canvas)
    {
        // The inset of 7 leaves room for the ink stroke, which extends 6 pixels outward and so
        // stops 1 pixel short of the canvas edge.
        var r = new SKRect(7, 7, 121, 121);
        using var path = Shapes.RoundRect(r, Style.Radius);
        using (var fill = Shapes.Fill(SKColors.White.WithAlpha(56)))
        {
            canvas.DrawPath(path, fill);
        }

        using var ink = Shapes.Stroke(Palette.Ink.WithAlpha(150), 12f);
        canvas.DrawPath(path, ink);
        // Drawn over the wider ink stroke on the same path: 6 - 3.5 leaves 2.5 pixels of ink on
        // both sides of the white line.
        using var edge = Shapes.Stroke(SKColors.White, 7f);
        canvas.DrawPath(path, edge);
    }

    /// <summary>The keyboard focus: a gold frame with an ink outline, drawn around the focused button.</summary>
    private static void FocusRing(SKCanvas canvas)
    {
        var r = new SKRect(12, 12, 180, 180);
        using var path = Shapes.RoundRect(r, Style.Radius * 1.5f);
        // The glow has to come first, as the two strokes lie on top of it. Ink of 16 under gold of
        // 10 leaves a 3 pixel dark line on both sides, and the ink ends 4 pixels before the canvas
        // edge, where the glow can still show.
        Shapes.Glow(canvas, path, Palette.Gold.WithAlpha(150), 8f, 10f);
        using var ink = Shapes.Stroke(Palette.Ink, 16f);
        canvas.DrawPath(path, ink);
        using var gold = Shapes.Stroke(Palette.Gold, 10f);
        canvas.DrawPath(path, gold);
    }

    private static void IconButton(SKCanvas canvas, string glyph, SKColor color)
    {
        var r = new SKRect(8, 6, 148, 150);
        // A radius of 70 is half the 140 width, which makes the button almost a circle.
        Shapes.Block(canvas, r, 70f, color, 10f);
        // The glyph sits 5 pixels above the middle, at y = 73 instead of 78. That is half the 10
        // passed to Block as the lip height, so it looks centred on the face.
        Glyph.Draw(canvas, glyph, r.MidX, r.MidY - 5, 80);
    }

    /// <summary>The ad offer: a violet button with a skip glyph and a gold "AD" tag in its corner.</summary>
    private static void AdSkip(SKCanvas canvas, FontSet fonts)
    {
        IconButton(canvas, "skip", Palette.Violet);
        // The tag runs 8 pixels past the button's right edge at 148 and ends at 156, still inside
        // the 160 canvas.
        var tag = new SKRect(92, 4, 156, 40);
        using var tagPath = Shapes.RoundRect(tag, 10f);
        Shapes.Emblem(canvas, tagPath, Palette.Gold);
        using var text = fonts.CenteredPath("AD", 26, tag.MidX, tag.MidY);
        using var ink = Shapes.Stroke(Palette.Ink, 1.6f);
        // Stroking as well as filling thickens the small letters by 0.8 pixels on each side.
        ink.Style = SKPaintStyle.StrokeAndFill;
        canvas.DrawPath(text, ink);
    }

    /// <summary>A switch; on and off differ in knob side and in the mark on the track, not only in colour.</summary>
    private static void Toggle(SKCanvas canvas, bool on)
    {
        var track = new SKRect(6, 10, 166, 84);
        // Half the height as radius gives full round ends: 74 / 2 = 37.
        using var trackPath = Shapes.RoundRect(track, track.Height / 2);
        Shapes.Shadow(canvas, trackPath, 0.8f);
        var color = on ? Palette.Teal : Palette.Stone;
        using (var fill = Shapes.Vertical(track, Palette.Darken(color, 0.2f), color))
        {
            canvas.DrawPath(trackPath, fill);
        }

        InnerShadow(canvas, trackPath, track);
        Shapes.Outline(canvas, trackPath);

        // The mark sits in the half the knob leaves free. When on, the bar is at x = 48 and the
        // knob covers 99 to 157; when off, the ring is around 124 and the knob covers 17 to 75.
        // Moving the knob means checking the marks too.
        if (on)
        {
            using var bar = Shapes.Stroke(SKColors.White, 8f);
            canvas.DrawLine(48, 34, 48, 60, bar);
        }
        else
        {
            using var ring = Shapes.Stroke(Palette.Lighten(Palette.Stone, 0.6f), 6f);
            canvas.DrawCircle(124, 47, 12, ring);
        }

        var knobX = on ? 128f : 46f;
        using var knob = Shapes.Circle(knobX, 45, 29);
        Shapes.Shadow(canvas, knob, 0.8f);
        using (var knobFill = Shapes.Vertical(knob.Bounds, SKColors.White, Palette.Darken(Palette.Cream, 0.08f)))
        {
            canvas.DrawPath(knob, knobFill);
        }

        using var knobInk = Shapes.Stroke(Palette.Ink, Style.Outline);
        canvas.DrawPath(knob, knobInk);
    }

    private static void ProgressBg(SKCanvas canvas)
    {
        var r = new SKRect(2, 2, 478, 54);
        using var path = Shapes.RoundRect(r, r.Height / 2);
        using (var fill = Shapes.Fill(Palette.Darken(Palette.Backdrop, 0.45f)))
        {
            canvas.DrawPath(path, fill);
        }

        InnerShadow(canvas, path, r);
        // The light line starts and stops 26 pixels in, where the round ends begin, so it stays on
        // the straight part of the lower edge.
        using (var lit = Shapes.Stroke(SKColors.White.WithAlpha(40), 2f))
        {
            canvas.DrawLine(r.Left + 26, r.Bottom - 5, r.Right - 26, r.Bottom - 5, lit);
        }

        Shapes.Outline(canvas, path);
    }

    /// <summary>
    /// The fill sits inside the track's outline; its stripes repeat evenly, so it looks finished at any cut.
    /// </summary>
    private static void ProgressFill(SKCanvas canvas)
    {
        // The fill has the same canvas size as ProgressBg and lies 6 pixels inside its track on
        // all sides, so the two line up when drawn at the same place.
        var r = new SKRect(8, 8, 472, 48);
        using var path = Shapes.RoundRect(r, r.Height / 2);
        using (var fill = Shapes.Vertical(r, Palette.Lighten(Palette.Gold, 0.25f), Palette.Darken(Palette.Gold, 0.15f)))
        {
            canvas.DrawPath(path, fill);
        }

        canvas.Save();
        canvas.ClipPath(path, SKClipOperation.Intersect, true);
        using (var stripe = Shapes.Stroke(SKColors.White.WithAlpha(55), 10f))
        {
            stripe.StrokeCap = SKStrokeCap.Butt;
            // The stripes start left of the bar and run past its right end, because each leans 30
            // pixels to the right on its way up. The 4 pixels added above and below keep the cut
            // stripe ends outside the clip.
            for (var x = -40f; x < 520f; x += 28f)
            {
                canvas.DrawLine(x, r.Bottom + 4, x + 30, r.Top - 4, stripe);
            }
        }

        using (var gloss = Shapes.Fill(SKColors.White.WithAlpha(80)))
        {
            canvas.DrawRect(new SKRect(r.Left, r.Top + 4, r.Right, r.Top + 12), gloss);
        }

        canvas.Restore();
    }

    /// <summary>A gold rosette with coral ribbon tails; its plain middle takes the rank text.</summary>
    private static void RankBadge(SKCanvas canvas)
    {
        // The tails mirror each other about x = 80. Each turns about its own point at y = 110,
        // which swings the lower ends outward, and the rosette drawn later hides their tops.
        foreach (var (x, angle) in new[] { (62f, 14f), (98f, -14f) })
        {
            canvas.Save();
            canvas.RotateDegrees(angle, x, 110);
            using var tail = Shapes.Build(p =>
            {
                p.MoveTo(x - 15, 90);
                p.LineTo(x + 15, 90);
                p.LineTo(x + 15, 152);
                p.LineTo(x, 140);
                p.LineTo(x - 15, 152);
                p.Close();
            });
            Shapes.Emblem(canvas, tail, Palette.Coral);
            canvas.Restore();
        }

        const int bumps = 14;
        // Eight points per bump make 112 in total. The radius runs from 67 at i = 0 down to 57 at
        // i = 4 and back up by i = 8. The bump count must be whole, or the outline would not meet
        // itself cleanly.
        var edge = new SKPoint[bumps * 8];
        for (var i = 0; i < edge.Length; i++)
        {
            var a = i * 2 * MathF.PI / edge.Length;
            var radius = 62 + (5 * MathF.Cos(a * bumps));
            edge[i] = new SKPoint(80 + (radius * MathF.Cos(a)), 72 + (radius * MathF.Sin(a)));
        }

        using var rosette = Shapes.Polygon(edge);
        Shapes.Emblem(canvas, rosette, Palette.Gold);
        // The disc radius of 44 stays well inside the 57 of the rosette's valleys, so at least 13
        // pixels of gold show around it.
        using var disc = Shapes.Circle(80, 72, 44);
        using (var discFill = Shapes.Vertical(disc.Bounds, Palette.Lighten(Palette.Gold, 0.55f), Palette.Lighten(Palette.Gold, 0.2f)))
        {
            canvas.DrawPath(disc, discFill);
        }

        using var discEdge = Shapes.Stroke(Palette.Darken(Palette.Gold, 0.35f), Style.Detail);
        canvas.DrawPath(disc, discEdge);
    }

    private static void StarMark(SKCanvas canvas)
    {
        using var star = Shapes.Star(35, 37, 31, 14);
        using var effect = SKPathEffect.CreateCorner(3f);
        using var paint = new SKPaint { PathEffect = effect };
        var builder = new SKPathBuilder();
        // The corner rounding is turned into real geometry, so everything Emblem draws follows the
        // rounded shape. If no fill path results, a copy of the sharp star is used; being a copy,
        // it can be disposed separately from the star.
        using var rounded = paint.GetFillPath(star, builder) ? builder.Detach() : new SKPath(star);
        Shapes.Emblem(canvas, rounded, Palette.Gold);
    }

    /// <summary>The window icon: a crate on a teal tile, with a gold sparkle, drawn in a 256×256 square.</summary>
    internal static void AppIcon(SKCanvas canvas)
    {
        var r = new SKRect(8, 8, 248, 248);
        using var tile = Shapes.RoundRect(r, 52);
        using (var fill = Shapes.Vertical(r, Palette.Lighten(Palette.Teal, 0.1f), Palette.Darken(Palette.Teal, 0.35f)))
        {
            canvas.DrawPath(tile, fill);
        }

        Shapes.Rim(canvas, tile, r, 4f, 150);
        Shapes.Outline(canvas, tile, 6f);
        canvas.Save();
        // The move comes before the scale so that 36 and 40 are pixels. The 128 unit crate then
        // becomes 180 wide and spans 36 to 216 across the tile.
        canvas.Translate(36, 40);
        canvas.Scale(180f / 128f);
        BoardSprites.Crate(canvas, onGoal: false);

        canvas.Restore();
        using var spark = Shapes.Sparkle(206, 52, 20);
        Shapes.Emblem(canvas, spark, Palette.Gold, shadow: false);
    }
}
