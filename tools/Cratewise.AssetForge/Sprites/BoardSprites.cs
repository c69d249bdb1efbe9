using Cratewise.AssetForge.Drawing;
using SkiaSharp;

namespace Cratewise.AssetForge.Sprites;

/// <summary>The nine cell sprites of the play board and the preview, 128 px squares shown at 100 canvas units.</summary>
internal static class BoardSprites
{
    public const int Size = 128;

    public static IEnumerable<ForgedSprite> All()
    {
        yield return new("Sprite/ROAD", SpriteCanvas.Render(Size, Size, c => Floor(c, Palette.FloorA, 11)), Note: "floor, even cells");
        yield return new("Sprite/ROAD_B", SpriteCanvas.Render(Size, Size, c => Floor(c, Palette.FloorB, 23)), Note: "floor, odd cells");
        yield return new("Sprite/WALL", SpriteCanvas.Render(Size, Size, Wall));
        yield return new("Sprite/BOX", SpriteCanvas.Render(Size, Size, c => Crate(c, onGoal: false)));
        yield return new("Sprite/END", SpriteCanvas.Render(Size, Size, Goal));
        yield return new("Sprite/BoxAndEnd", SpriteCanvas.Render(Size, Size, c => Crate(c, onGoal: true)), Note: "check badge");
        yield return new("Sprite/PLAYER", SpriteCanvas.Render(Size, Size, c => Figure(c, onGoal: false)));
        yield return new("Sprite/PlayerAndEnd", SpriteCanvas.Render(Size, Size, c => Figure(c, onGoal: true)), Note: "ring at feet");
        yield return new("Sprite/NULL", SpriteCanvas.Render(Size, Size, _ => { }), Note: "transparent");
        foreach (var facing in new[] { Facing.Up, Facing.Down, Facing.Left, Facing.Right })
        {
            yield return new("Sprite/PLAYER_" + facing, SpriteCanvas.Render(Size, Size, c => Figure(c, onGoal: false, facing)), Note: "facing " + facing.ToString().ToLowerInvariant());
            yield return new("Sprite/PlayerAndEnd_" + facing, SpriteCanvas.Render(Size, Size, c => Figure(c, onGoal: true, facing)), Note: "on goal, facing " + facing.ToString().ToLowerInvariant());
        }
    }

    /// <summary>Which way the figure looks; <see cref="Facing.None"/> is its idle look, up and to the right.</summary>
    private enum Facing
    {
        None,
        Up,
        Down,
        Left,
        Right,
    }

    /// <summary>A flat stone tile with a faint grain and a soft seam, so a field of tiles reads as a floor.</summary>
    private static void Floor(SKCanvas canvas, SKColor shade, ulong seed)
    {
        var r = new SKRect(0, 0, Size, Size);
        using (var paint = Shapes.Vertical(r, Palette.Lighten(shade, 0.04f), Palette.Darken(shade, 0.03f)))
        {
            canvas.DrawRect(r, paint);
        }

        var random = new DeterministicRandom(seed);
        for (var i = 0; i < 46; i++)
        {
            var x = random.Range(6, Size - 6);
            var y = random.Range(6, Size - 6);
            var light = random.NextDouble() < 0.5;
            using var speck = Shapes.Fill(light ? SKColors.White.WithAlpha(14) : Palette.Ink.WithAlpha(18));
            canvas.DrawCircle(x, y, random.Range(1.2f, 3.2f), speck);
        }

        // Seams: lit along the top and left, shaded along the bottom and right.
        using var lit = Shapes.Fill(SKColors.White.WithAlpha(26));
        canvas.DrawRect(new SKRect(0, 0, Size, 2), lit);
        canvas.DrawRect(new SKRect(0, 2, 2, Size), lit);
        using var shaded = Shapes.Fill(Palette.Ink.WithAlpha(34));
        canvas.DrawRect(new SKRect(0, Size - 2, Size, Size), shaded);
        canvas.DrawRect(new SKRect(Size - 2, 0, Size, Size - 2), shaded);
    }

    /// <summary>A raised slate block with a few mortar joints.</summary>
    private static void Wall(SKCanvas canvas)
    {
        var r = new SKRect(1, 1, Size - 1, Size - 1);
        const float lip = 16f;
        Shapes.Block(canvas, r, Style.Radius, Palette.Wall, lip, shadow: false);

        var face = new SKRect(r.Left + 4, r.Top + 4, r.Right - 4, r.Bottom - lip - 2);
        using var facePath = Shapes.RoundRect(face, Style.Radius - 4);
        canvas.Save();
        canvas.ClipPath(facePath, SKClipOperation.Intersect, true);
        using var joint = Shapes.Stroke(Palette.Darken(Palette.Wall, 0.35f).WithAlpha(170), Style.Detail);
        using var jointLight = Shapes.Stroke(Palette.Lighten(Palette.Wall, 0.25f).WithAlpha(90), 1.5f);
        var rows = new[] { face.Top + (face.Height / 3f), face.Top + (face.Height * 2f / 3f) };
        foreach (var y in rows)
        {
            canvas.DrawLine(face.Left, y, face.Right, y, joint);
            canvas.DrawLine(face.Left, y + 2, face.Right, y + 2, jointLight);
        }

        void Vertical(float x, float top, float bottom)
        {
            canvas.DrawLine(x, top, x, bottom, joint);
            canvas.DrawLine(x + 2, top, x + 2, bottom, jointLight);
        }

        Vertical(face.MidX, face.Top, rows[0]);
        Vertical(face.Left + (face.Width * 0.3f), rows[0], rows[1]);
        Vertical(face.Left + (face.Width * 0.74f), rows[0], rows[1]);
        Vertical(face.MidX + 6, rows[1], face.Bottom);
        canvas.Restore();
    }

    /// <summary>A wooden crate; on a goal it glows gold, turns lighter and carries a check badge.</summary>
    internal static void Crate(SKCanvas canvas, bool onGoal)
    {
        var r = new SKRect(11, 9, Size - 13, Size - 11);
        const float lip = 12f;
        var wood = onGoal ? Palette.Mix(Palette.Wood, Palette.Gold, 0.35f) : Palette.Wood;

        if (onGoal)
        {
            using var halo = Shapes.RoundRect(new SKRect(r.Left - 3, r.Top - 3, r.Right + 3, r.Bottom + 3), Style.Radius + 3);
            Shapes.Glow(canvas, halo, Palette.Gold.WithAlpha(230), 5f);
        }

        Shapes.Block(canvas, r, Style.Radius - 4, wood, lip);

        // The face is a frame of boards around planked panel.
        var face = new SKRect(r.Left + 4, r.Top + 4, r.Right - 4, r.Bottom - lip - 1);
        var panel = new SKRect(face.Left + 11, face.Top + 11, face.Right - 11, face.Bottom - 11);
        using var panelPath = Shapes.RoundRect(panel, 5f);
        var panelColor = Palette.Darken(wood, 0.16f);
        using (var panelPaint = Shapes.Vertical(panel, Palette.Darken(wood, 0.22f), panelColor))
        {
            canvas.DrawPath(panelPath, panelPaint);
        }

        canvas.Save();
        canvas.ClipPath(panelPath, SKClipOperation.Intersect, true);
        using (var plankLine = Shapes.Stroke(Palette.Darken(wood, 0.45f).WithAlpha(160), 2f))
        {
            for (var i = 1; i < 3; i++)
            {
                var y = panel.Top + (panel.Height * i / 3f);
                canvas.DrawLine(panel.Left, y, panel.Right, y, plankLine);
            }
        }

        if (!onGoal)
        {
            // A diagonal brace from bottom left to top right, lit on its upper edge.
            using var brace = Shapes.Stroke(Palette.Darken(wood, 0.5f), 17f);
            brace.StrokeCap = SKStrokeCap.Butt;
            canvas.DrawLine(panel.Left - 4, panel.Bottom + 4, panel.Right + 4, panel.Top - 4, brace);
            using var braceFace = Shapes.Stroke(Palette.Lighten(wood, 0.08f), 12f);
            braceFace.StrokeCap = SKStrokeCap.Butt;
            canvas.DrawLine(panel.Left - 4, panel.Bottom + 4, panel.Right + 4, panel.Top - 4, braceFace);
        }

        canvas.Restore();

        using (var inset = Shapes.Stroke(Palette.Darken(wood, 0.5f), Style.Detail))
        {
            canvas.DrawPath(panelPath, inset);
        }

        using (var highlight = Shapes.Stroke(Palette.Lighten(wood, 0.45f).WithAlpha(150), 1.5f))
        {
            canvas.DrawLine(panel.Left + 4, panel.Bottom + 2.5f, panel.Right - 2, panel.Bottom + 2.5f, highlight);
            canvas.DrawLine(panel.Right + 2.5f, panel.Top + 4, panel.Right + 2.5f, panel.Bottom - 2, highlight);
        }

        // Nails in the frame's corners.
        using var nail = Shapes.Fill(Palette.Darken(wood, 0.6f));
        using var nailLight = Shapes.Fill(Palette.Lighten(wood, 0.55f));
        foreach (var (x, y) in new[] { (face.Left + 5.5f, face.Top + 5.5f), (face.Right - 5.5f, face.Top + 5.5f), (face.Left + 5.5f, face.Bottom - 5.5f), (face.Right - 5.5f, face.Bottom - 5.5f) })
        {
            canvas.DrawCircle(x, y, 2.6f, nail);
            canvas.DrawCircle(x - 0.8f, y - 0.8f, 1f, nailLight);
        }

        if (onGoal)
        {
            CheckBadge(canvas, face.MidX, face.MidY, 20f);
        }
    }

    /// <summary>A gold disc with a white check: the shape that tells a placed crate from a loose one.</summary>
    internal static void CheckBadge(SKCanvas canvas, float cx, float cy, float radius)
    {
        using var disc = Shapes.Circle(cx, cy, radius);
        Shapes.Emblem(canvas, disc, Palette.Gold);
        using var check = Shapes.Build(p =>
        {
            p.MoveTo(cx - (radius * 0.48f), cy + (radius * 0.02f));
            p.LineTo(cx - (radius * 0.12f), cy + (radius * 0.38f));
            p.LineTo(cx + (radius * 0.5f), cy - (radius * 0.36f));
        });
        using var checkInk = Shapes.Stroke(Palette.Ink, radius * 0.42f);
        canvas.DrawPath(check, checkInk);
        using var checkWhite = Shapes.Stroke(SKColors.White, radius * 0.22f);
        canvas.DrawPath(check, checkWhite);
    }

    /// <summary>A recessed pad with a gold ring and centre dot.</summary>
    private static void Goal(SKCanvas canvas)
    {
        const float c = Size / 2f;
        using var pad = Shapes.Circle(c, c, 40f);
        using (var recess = Shapes.Fill(Palette.Ink.WithAlpha(45)))
        {
            canvas.DrawPath(pad, recess);
        }

        GoalRing(canvas, new SKRect(c - 29, c - 29, c + 29, c + 29));
        using var dot = Shapes.Circle(c, c, 9f);
        Shapes.Emblem(canvas, dot, Palette.Gold, shadow: false);
    }

    /// <summary>The goal's ring: a glow, an ink band and a gold band, with four ticks pointing in.</summary>
    private static void GoalRing(SKCanvas canvas, SKRect oval, float startAngle = 0f, float sweep = 360f)
    {
        using var path = Shapes.Build(p =>
        {
            p.AddArc(oval, startAngle, sweep);
        });
        Shapes.Glow(canvas, path, Palette.Gold.WithAlpha(150), 6f, 9f);
        using var ink = Shapes.Stroke(Palette.Ink, 13f);
        canvas.DrawPath(path, ink);
        using var gold = Shapes.Stroke(Palette.Gold, 6.5f);
        canvas.DrawPath(path, gold);
        // A glint on the lit, top-left stretch of the ring, wherever that stretch is part of this arc.
        var from = Math.Max(startAngle, 195f);
        var to = Math.Min(startAngle + sweep, 265f);
        if (to > from)
        {
            using var shine = Shapes.Stroke(Palette.Lighten(Palette.Gold, 0.6f), 2f);
            var inner = new SKRect(oval.Left - 1.5f, oval.Top - 1.5f, oval.Right - 1.5f, oval.Bottom - 1.5f);
            using var shinePath = Shapes.Build(p => p.AddArc(inner, from, to - from));
            canvas.DrawPath(shinePath, shine);
        }
    }

    /// <summary>
    /// The figure: a round coral worker with a gold hard hat. On a goal, a gold ring circles its feet
    /// (the back half behind the body, the front half in front) and two sparkles rise beside it.
    /// </summary>
    private static void Figure(SKCanvas canvas, bool onGoal, Facing facing = Facing.None)
    {
        const float cx = Size / 2f;

        // Drawn a little small and scaled up about the feet, so the figure fills its cell like a crate does.
        canvas.Save();
        canvas.Scale(1.12f, 1.12f, cx, 112f);
        var ringOval = new SKRect(cx - 46, 92, cx + 46, 120);
        if (onGoal)
        {
            using var padPath = Shapes.Oval(new SKRect(ringOval.Left + 4, ringOval.Top + 3, ringOval.Right - 4, ringOval.Bottom - 3));
            using var recess = Shapes.Fill(Palette.Ink.WithAlpha(45));
            canvas.DrawPath(padPath, recess);
            GoalRing(canvas, ringOval, 180f, 180f);
        }
        else
        {
            using var shadow = Shapes.Oval(new SKRect(cx - 30, 100, cx + 34, 116));
            using var shade = Shapes.Fill(Palette.Ink.WithAlpha(70));
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            canvas.DrawPath(shadow, shade);
        }

        // Feet.
        foreach (var fx in new[] { cx - 15f, cx + 15f })
        {
            using var foot = Shapes.Oval(new SKRect(fx - 11, 98, fx + 11, 112));
            Shapes.Emblem(canvas, foot, Palette.Darken(Palette.Coral, 0.5f), shadow: false);
        }

        // Body: a soft egg.
        using var body = Shapes.Build(p =>
        {
            p.MoveTo(cx, 30);
            p.CubicTo(cx + 30, 30, cx + 34, 58, cx + 34, 78);
            p.CubicTo(cx + 34, 96, cx + 20, 106, cx, 106);
            p.CubicTo(cx - 20, 106, cx - 34, 96, cx - 34, 78);
            p.CubicTo(cx - 34, 58, cx - 30, 30, cx, 30);
            p.Close();
        });
        Shapes.Shadow(canvas, body, 0.8f, 60);
        using (var bodyPaint = Shapes.Fill(Palette.Coral))
        {
            bodyPaint.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - 12, 50), 62f, [Palette.Lighten(Palette.Coral, 0.22f), Palette.Coral, Palette.Darken(Palette.Coral, 0.22f)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawPath(body, bodyPaint);
        }

        if (facing != Facing.Up)
        {
            Belly(canvas, cx);
        }

        using (var ink = Shapes.Stroke(Palette.Ink, Style.Outline))
        {
            canvas.DrawPath(body, ink);
        }

        if (facing == Facing.Up)
        {
            Back(canvas, cx);
        }
        else
        {
            Face(canvas, cx, facing);
        }

        HardHat(canvas, cx, facing);

        if (onGoal)
        {
            GoalRing(canvas, ringOval, 0f, 180f);
            using var sparkA = Shapes.Sparkle(20, 34, 9);
            Shapes.Emblem(canvas, sparkA, Palette.Gold, shadow: false);
            using var sparkB = Shapes.Sparkle(108, 24, 7);
            Shapes.Emblem(canvas, sparkB, Palette.Gold, shadow: false);
        }

        canvas.Restore();
    }

    /// <summary>The belly patch and the gloss on the body.</summary>
    private static void Belly(SKCanvas canvas, float cx)
    {
        // Belly patch.
        using (var belly = Shapes.Oval(new SKRect(cx - 17, 74, cx + 17, 100)))
        using (var bellyPaint = Shapes.Fill(Palette.Lighten(Palette.Coral, 0.5f).WithAlpha(150)))
        {
            canvas.DrawPath(belly, bellyPaint);
        }

        using (var gloss = Shapes.Oval(new SKRect(cx - 25, 46, cx - 13, 62)))
        using (var glossPaint = Shapes.Fill(SKColors.White.WithAlpha(90)))
        {
            canvas.DrawPath(gloss, glossPaint);
        }

    }

    /// <summary>Eyes and cheeks; the eyes look the way the figure faces.</summary>
    private static void Face(SKCanvas canvas, float cx, Facing facing)
    {
        // The idle eyes look a little up and to the right, towards the crates ahead; facing eyes turn to the
        // side they face (and the whole face shifts a little that way) or look down at the player.
        var (shift, lookX, lookY) = facing switch
        {
            Facing.Left => (-7f, -4.5f, 0f),
            Facing.Right => (7f, 4.5f, 0f),
            Facing.Down => (0f, 0f, 4f),
            _ => (0f, 1.5f, 0f),
        };
        foreach (var ex in new[] { cx - 11f + shift, cx + 11f + shift })
        {
            using var eye = Shapes.Oval(new SKRect(ex - 7.5f, 52, ex + 7.5f, 70));
            using var white = Shapes.Fill(SKColors.White);
            canvas.DrawPath(eye, white);
            using var eyeInk = Shapes.Stroke(Palette.Ink, 2.5f);
            canvas.DrawPath(eye, eyeInk);
            using var pupil = Shapes.Fill(Palette.Ink);
            var px = ex + lookX;
            var py = 61f + lookY;
            canvas.DrawOval(new SKRect(px - 4f, py - 5f, px + 4f, py + 5f), pupil);
            using var glint = Shapes.Fill(SKColors.White);
            canvas.DrawCircle(px + 1.3f, py - 2.5f, 1.6f, glint);
        }

        using (var cheek = Shapes.Fill(Palette.Lighten(Palette.Coral, 0.35f).WithAlpha(200)))
        {
            canvas.DrawOval(new SKRect(cx - 27 + shift, 68, cx - 17 + shift, 74), cheek);
            canvas.DrawOval(new SKRect(cx + 17 + shift, 68, cx + 27 + shift, 74), cheek);
        }
    }

    /// <summary>The figure from behind: the straps of a small tool pack instead of a face.</summary>
    private static void Back(SKCanvas canvas, float cx)
    {
        using var pack = Shapes.RoundRect(new SKRect(cx - 18, 58, cx + 18, 92), 8f);
        Shapes.Emblem(canvas, pack, Palette.Darken(Palette.Coral, 0.35f), shadow: false);
        using var flap = Shapes.Stroke(Palette.Ink.WithAlpha(160), 2.5f);
        canvas.DrawLine(cx - 14, 68, cx + 14, 68, flap);
        using var strap = Shapes.Stroke(Palette.Darken(Palette.Coral, 0.5f), 4f);
        canvas.DrawLine(cx - 14, 58, cx - 20, 44, strap);
        canvas.DrawLine(cx + 14, 58, cx + 20, 44, strap);
    }

    /// <summary>Hard hat: dome and brim; seen from the side its ridge moves the way the figure faces.</summary>
    private static void HardHat(SKCanvas canvas, float cx, Facing facing)
    {
        var ridgeX = cx + facing switch { Facing.Left => -8f, Facing.Right => 8f, _ => 0f };

        using var dome = Shapes.Build(p =>
        {
            p.MoveTo(cx - 27, 42);
            p.CubicTo(cx - 27, 18, cx + 27, 18, cx + 27, 42);
            p.Close();
        });
        Shapes.Emblem(canvas, dome, Palette.Gold, shadow: false);
        using (var ridge = Shapes.Stroke(Palette.Darken(Palette.Gold, 0.3f), 3f))
        {
            canvas.DrawLine(ridgeX, 28, ridgeX, 39, ridge);
        }

        using var brim = Shapes.RoundRect(new SKRect(cx - 33, 38, cx + 33, 47), 4.5f);
        Shapes.Emblem(canvas, brim, Palette.Darken(Palette.Gold, 0.12f), shadow: false);
    }
}
