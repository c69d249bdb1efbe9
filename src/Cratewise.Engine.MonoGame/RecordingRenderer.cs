using System.Numerics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Records a frame's draw calls so the window can tell whether the frame looks like the one on screen and
/// skip drawing it again, or where on the screen it differs; the recorded calls are replayed into the real
/// renderer when it does.
/// </summary>
internal sealed class RecordingRenderer(IRenderer target) : IRenderer
{
    // Where more than this share of the screen changed, all of it is drawn: the cut costs more than it saves.
    private const float WholeShare = 0.7f;
    // Draws are rounded to whole pixels, which may take them a pixel past their rectangle on a side.
    private const int Bleed = 2;
    // Past this many changed calls, what they reach is gathered into one rectangle.
    private const int MostGathered = 64;

    /// <summary>The most rectangles a frame's damage is drawn in.</summary>
    public const int MostRectangles = 8;

    // Frames further apart than this many added and removed calls are not aligned call by call.
    private const int MostEdits = 48;
    // The furthest reach on each diagonal after each count of edits, kept for walking back along the alignment.
    private readonly int[][] furthest = [.. Enumerable.Range(0, MostEdits + 2).Select(_ => new int[(2 * MostEdits) + 3])];
    private List<Call> calls = [];
    private List<Call> shown = [];
    private readonly List<XnaRectangle> damage = new(MostGathered);
    private bool unknown = true;

    /// <summary>Starts recording a new frame.</summary>
    public void Begin()
    {
        (calls, shown) = (shown, calls);
        calls.Clear();
    }

    /// <summary>True when the recorded frame has the same calls, in the same order, as the frame shown before it.</summary>
    public bool SameAsShown => !unknown && calls.SequenceEqual(shown);

    /// <summary>Says the screen no longer holds the frame before (it was not drawn, or was lost): the next one is drawn whole.</summary>
    public void Invalidate() => unknown = true;

    /// <summary>Says the recorded frame was drawn, whole or where <see cref="Damage"/> said.</summary>
    public void Drawn() => unknown = false;

    /// <summary>
    /// The parts of the screen (buffer rectangles, at most <see cref="MostRectangles"/>) outside which the recorded
    /// frame looks like the frame before it: none when the frames are the same, null when all of the screen is to
    /// be drawn. The list is reused by the next call.
    /// </summary>
    /// <remarks>
    /// Calls the two frames share at their start and at their end draw the same pixels outside the changed calls'
    /// reach. Between them the calls are aligned by the fewest added and removed calls, and a pair of equal calls
    /// draws the same pixels too (a moved figure, a picture lifted onto the layer that slides it, or a new counter
    /// leaves the board's other cells alone); only the reach of the calls left unpaired is drawn again. Frames too
    /// far apart for that are paired in order where both have as many calls, and otherwise all the calls between
    /// are drawn.
    /// </remarks>
    public IReadOnlyList<XnaRectangle>? Damage(CanvasViewport viewport)
    {
        if (unknown)
        {
            return null;
        }

        damage.Clear();
        var common = Math.Min(calls.Count, shown.Count);
        var prefix = 0;
        while (prefix < common && calls[prefix] == shown[prefix])
        {
            prefix++;
        }

        if (prefix == calls.Count && prefix == shown.Count)
        {
            return damage;
        }

        var suffix = 0;
        while (suffix < common - prefix && calls[calls.Count - 1 - suffix] == shown[shown.Count - 1 - suffix])
        {
            suffix++;
        }

        if (!CoverEdits(prefix, shown.Count - suffix, calls.Count - suffix, viewport, out var known))
        {
            damage.Clear();
            if (!CoverAllBetween(prefix, suffix, viewport))
            {
                return null;
            }
        }
        else if (!known)
        {
            return null;
        }

        Merge();
        var area = 0f;
        foreach (var r in damage)
        {
            area += (float)r.Width * r.Height;
        }

        return area > WholeShare * viewport.BufferWidth * viewport.BufferHeight ? null : damage;
    }

    /// <summary>
    /// Covers the calls between the shared start and end without aligning them: in order where both frames have as
    /// many calls there, all of them otherwise. False for a call whose reach is not known.
    /// </summary>
    private bool CoverAllBetween(int prefix, int suffix, CanvasViewport viewport)
    {
        if (calls.Count == shown.Count)
        {
            for (var i = prefix; i < calls.Count - suffix; i++)
            {
                if (calls[i] != shown[i] && (!Cover(calls[i], viewport) || !Cover(shown[i], viewport)))
                {
                    return false;
                }
            }
        }
        else
        {
            for (var i = prefix; i < calls.Count - suffix; i++)
            {
                if (!Cover(calls[i], viewport))
                {
                    return false;
                }
            }

            for (var i = prefix; i < shown.Count - suffix; i++)
            {
                if (!Cover(shown[i], viewport))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Aligns the calls between the shared start and end of the two frames by the fewest insertions and removals
    /// (Myers' difference), and covers the calls left unpaired on either side: what was drawn and is no longer, and
    /// what is new. Any alignment that keeps the calls' order is sound, since the pixels outside the unpaired
    /// calls' reach are drawn by the same calls in the same order in both frames; the fewest edits leave a moving
    /// picture's cells apart from the rest of the board. False when the frames differ by more than
    /// <see cref="MostEdits"/> calls (nothing is covered then); <paramref name="known"/> is false when an unpaired
    /// call's reach is not known.
    /// </summary>
    private bool CoverEdits(int start, int shownEnd, int callsEnd, CanvasViewport viewport, out bool known)
    {
        known = true;
        var n = shownEnd - start;
        var m = callsEnd - start;
        var offset = MostEdits + 1;
        var v = furthest[0];
        v[offset + 1] = 0;
        var edits = -1;
        for (var d = 0; d <= MostEdits && edits < 0; d++)
        {
            var row = furthest[d + 1];
            Array.Copy(v, row, row.Length);
            for (var k = -d; k <= d; k += 2)
            {
                var x = k == -d || (k != d && row[offset + k - 1] < row[offset + k + 1]) ? row[offset + k + 1] : row[offset + k - 1] + 1;
                var y = x - k;
                while (x < n && y < m && shown[start + x] == calls[start + y])
                {
                    x++;
                    y++;
                }

                row[offset + k] = x;
                if (x >= n && y >= m)
                {
                    edits = d;
                    break;
                }
            }

            v = row;
        }

        if (edits < 0)
        {
            return false;
        }

        // Back from the end along the furthest paths: each edit is one call removed from the shown frame or added
        // in the new one; the diagonal runs between are pairs of equal calls.
        var (px, py) = (n, m);
        for (var d = edits; d > 0; d--)
        {
            var before = furthest[d];
            var k = px - py;
            var down = k == -d || (k != d && before[offset + k - 1] < before[offset + k + 1]);
            var fromK = down ? k + 1 : k - 1;
            var fromX = before[offset + fromK];
            var fromY = fromX - fromK;
            if (down)
            {
                known &= Cover(calls[start + fromY], viewport);
            }
            else
            {
                known &= Cover(shown[start + fromX], viewport);
            }

            (px, py) = (fromX, fromY);
        }

        return true;
    }

    /// <summary>Adds what a call may draw to the damage; false for a call whose reach is not known.</summary>
    private bool Cover(in Call c, CanvasViewport viewport)
    {
        if (Reach(c, viewport) is not { } reach)
        {
            return false;
        }

        if (reach.W <= 0f || reach.H <= 0f)
        {
            return true;
        }

        var left = (int)MathF.Floor(reach.X) - Bleed;
        var top = (int)MathF.Floor(reach.Y) - Bleed;
        var rectangle = XnaRectangle.Intersect(
            new XnaRectangle(left, top, (int)MathF.Ceiling(reach.X + reach.W) + Bleed - left, (int)MathF.Ceiling(reach.Y + reach.H) + Bleed - top),
            new XnaRectangle(0, 0, viewport.BufferWidth, viewport.BufferHeight));
        if (rectangle.Width <= 0 || rectangle.Height <= 0)
        {
            return true;
        }

        if (damage.Count >= MostGathered)
        {
            // So many changes make one area: no list grows without bound, and the merge stays cheap.
            var all = rectangle;
            foreach (var r in damage)
            {
                all = XnaRectangle.Union(all, r);
            }

            damage.Clear();
            rectangle = all;
        }

        damage.Add(rectangle);
        return true;
    }

    /// <summary>
    /// Joins rectangles whose union is no larger than the two apart (overlapping or side by side), then, while
    /// there are more than <see cref="MostRectangles"/>, the pair whose union adds the least area.
    /// </summary>
    private void Merge()
    {
        var joined = true;
        while (joined)
        {
            joined = false;
            for (var i = 0; i < damage.Count && !joined; i++)
            {
                for (var j = i + 1; j < damage.Count && !joined; j++)
                {
                    if (Waste(damage[i], damage[j]) <= 0)
                    {
                        Join(i, j);
                        joined = true;
                    }
                }
            }
        }

        while (damage.Count > MostRectangles)
        {
            var (bestI, bestJ, least) = (0, 1, long.MaxValue);
            for (var i = 0; i < damage.Count; i++)
            {
                for (var j = i + 1; j < damage.Count; j++)
                {
                    var waste = Waste(damage[i], damage[j]);
                    if (waste < least)
                    {
                        (bestI, bestJ, least) = (i, j, waste);
                    }
                }
            }

            Join(bestI, bestJ);
        }

        static long Waste(XnaRectangle a, XnaRectangle b)
        {
            var union = XnaRectangle.Union(a, b);
            return ((long)union.Width * union.Height) - ((long)a.Width * a.Height) - ((long)b.Width * b.Height);
        }

        void Join(int i, int j)
        {
            damage[i] = XnaRectangle.Union(damage[i], damage[j]);
            damage.RemoveAt(j);
        }
    }

    /// <summary>
    /// Replays the recorded frame into the real renderer. With <paramref name="only"/>, the calls that cannot draw
    /// inside it (a buffer rectangle of <paramref name="viewport"/>) are left out; clips are always kept.
    /// </summary>
    public void Replay(XnaRectangle? only = null, CanvasViewport viewport = default)
    {
        foreach (var c in calls)
        {
            if (only is { } area && c.Kind is CallKind.Sprite or CallKind.Rectangle or CallKind.Text
                && Reach(c, viewport) is { } reach
                && (reach.X >= area.Right + Bleed || reach.Y >= area.Bottom + Bleed || reach.X + reach.W <= area.Left - Bleed || reach.Y + reach.H <= area.Top - Bleed))
            {
                continue;
            }

            switch (c.Kind)
            {
                case CallKind.Sprite:
                    target.DrawSprite(c.Sprite!, c.Rect, c.Color, c.Value);
                    break;
                case CallKind.Rectangle:
                    target.DrawRectangle(c.Rect, c.Color);
                    break;
                case CallKind.Text:
                    target.DrawText(c.Font, c.Text!, c.Value, c.Rect, c.Color, c.Anchor);
                    break;
                case CallKind.Clip:
                    target.PushClip(c.Rect);
                    break;
                case CallKind.Unclip:
                    target.PopClip();
                    break;
            }
        }
    }

    /// <summary>The buffer rectangle a call may draw in (left, top, width, height); null for a clip, whose reach is what it holds.</summary>
    private (float X, float Y, float W, float H)? Reach(in Call c, CanvasViewport viewport)
    {
        switch (c.Kind)
        {
            case CallKind.Sprite or CallKind.Rectangle:
                return viewport.ToScreen(c.Rect);
            case CallKind.Text:
                // Glyphs are placed by the anchor and may run past the rectangle on any side, by what the text is
                // larger than it, and overhang their line by part of the font size.
                var size = target.MeasureText(c.Font, c.Text!, c.Value);
                return viewport.ToScreen(new Rect(c.Rect.Center, new Vector2(
                    c.Rect.Size.X + (2f * (Math.Max(0f, size.X - c.Rect.Size.X) + c.Value)),
                    c.Rect.Size.Y + (2f * (size.Y + c.Value)))));
            default:
                return null;
        }
    }

    public void DrawSprite(Sprite sprite, Rect rect, Color tint, float horizontalFill) =>
        calls.Add(new Call(CallKind.Sprite, rect, tint, horizontalFill, sprite, null, null, default));

    public void DrawRectangle(Rect rect, Color color) => calls.Add(new Call(CallKind.Rectangle, rect, color, 0f, null, null, null, default));

    public void DrawText(FontAsset? font, string text, float size, Rect rect, Color color, TextAnchor anchor) =>
        calls.Add(new Call(CallKind.Text, rect, color, size, null, font, text, anchor));

    public void PushClip(Rect rect) => calls.Add(new Call(CallKind.Clip, rect, default, 0f, null, null, null, default));

    public void PopClip() => calls.Add(new Call(CallKind.Unclip, default, default, 0f, null, null, null, default));

    public Vector2 MeasureText(FontAsset? font, string text, float size) => target.MeasureText(font, text, size);

    private enum CallKind
    {
        Sprite,
        Rectangle,
        Text,
        Clip,
        Unclip,
    }

    private readonly record struct Call(CallKind Kind, Rect Rect, Color Color, float Value, Sprite? Sprite, FontAsset? Font, string? Text, TextAnchor Anchor);
}
