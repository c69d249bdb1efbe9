using System.Numerics;
using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Scenes;

/// <summary>
/// Sizes the board to the room its container "GameArea" has: the cells keep their template size in board units
/// and the container is scaled, so that a cell covers a whole number of screen pixels (the art stays crisp) and
/// the board fills the room's width or height. In the landscape arrangement the board grows or shrinks to fill
/// its room; upright it keeps the template's cell size unless the board would not fit, and then shrinks. The
/// layers over the board (the sliding pieces, the help marks) and the frame follow the container. The fit is
/// made again whenever the window's canvas or pixel size changes.
/// </summary>
public sealed class BoardFit : Component
{
    private readonly List<Transform> layers = [];
    private Transform? gameArea;
    private Transform? frame;
    private float framePadding;
    private int columns;
    private int rows;
    private Vector2 cellSize;
    private int fittedRevision = -1;
    private (int, int) fittedScreen;
    private Arrangement shiftArrangement;
    private Vector2 shift;

    /// <summary>The on-screen size of one cell in whole pixels at the last fit (0 before a board).</summary>
    public int CellPixels { get; private set; }

    /// <summary>Puts a fit on the board container's parent; <paramref name="boardFrame"/> is drawn around the board.</summary>
    public static BoardFit Attach(Transform board, Transform? boardFrame, float padding)
    {
        var fit = board.Parent!.SceneObject.AddComponent<BoardFit>();
        fit.gameArea = board;
        fit.frame = boardFrame;
        fit.framePadding = padding;
        return fit;
    }

    /// <summary>A layer that lies exactly over the board (same rectangle and scale).</summary>
    public void Follow(Transform? layer)
    {
        if (layer is not null && !layers.Contains(layer))
        {
            layers.Add(layer);
            Apply();
        }
    }

    /// <summary>Fits a board of <paramref name="width"/> by <paramref name="height"/> cells of <paramref name="cell"/> board units.</summary>
    public void Fit(int width, int height, Vector2 cell)
    {
        (columns, rows, cellSize) = (width, height, cell);
        Apply();
    }

    protected override void Update()
    {
        if (fittedRevision != Screen.CanvasRevision || fittedScreen != (Screen.Width, Screen.Height))
        {
            Apply();
        }
    }

    /// <summary>
    /// The container's scale for a board of <paramref name="boardSize"/> board units in a room of
    /// <paramref name="room"/> units, at <paramref name="pixelsPerUnit"/> screen pixels per unit: the largest
    /// at which a cell of <paramref name="cell"/> units covers whole pixels and the board fits the room, at most
    /// 1 unless <paramref name="grow"/>; never so small that a cell is less than 2 pixels.
    /// </summary>
    public static float ScaleFor(Vector2 boardSize, Vector2 room, Vector2 cell, float pixelsPerUnit, bool grow)
    {
        if (boardSize.X <= 0 || boardSize.Y <= 0 || cell.X <= 0 || pixelsPerUnit <= 0)
        {
            return 1f;
        }

        var scale = MathF.Min(room.X / boardSize.X, room.Y / boardSize.Y);
        if (!grow && scale >= 1f)
        {
            return 1f;
        }

        var pixels = MathF.Max(2f, MathF.Floor((cell.X * scale * pixelsPerUnit) + 0.001f));
        return pixels / (cell.X * pixelsPerUnit);
    }

    private void Apply()
    {
        if (gameArea is not { } area || !area.SceneObject.IsAlive)
        {
            return;
        }

        fittedRevision = Screen.CanvasRevision;
        fittedScreen = (Screen.Width, Screen.Height);
        var arrangement = Screen.Arrangement;
        if (arrangement != shiftArrangement)
        {
            // The arrangement swapped the container's placement for the other one's, which carries no shift.
            shiftArrangement = arrangement;
            shift = Vector2.Zero;
        }

        var basePosition = area.LocalPosition - shift;
        var unit = Screen.PixelsPerUnit;
        var scale = area.LocalScale.X;
        var room = area.WorldRect.Size / area.WorldScale;
        var board = new Vector2(columns * cellSize.X, rows * cellSize.Y);
        if (columns > 0 && rows > 0)
        {
            scale = ScaleFor(board, room, cellSize, unit, grow: arrangement == Arrangement.Landscape);
            CellPixels = (int)MathF.Round(cellSize.X * scale * unit);
        }

        // The board's lower left corner on a whole pixel, so that every cell edge is one.
        area.LocalScale = new Vector2(scale);
        area.LocalPosition = basePosition;
        shift = Vector2.Zero;
        if (columns > 0 && unit > 0 && scale != 1f)
        {
            var canvas = Screen.CanvasSize;
            var corner = area.WorldRect.Center - (board * scale / 2f);
            var offset = new Vector2((Screen.Width - (canvas.X * unit)) / 2f, (Screen.Height - (canvas.Y * unit)) / 2f);
            var pixel = offset + ((corner + (canvas / 2f)) * unit);
            shift = (new Vector2(MathF.Round(pixel.X), MathF.Round(pixel.Y)) - pixel) / unit;
            area.LocalPosition = basePosition + shift;
        }

        var placement = RectPlacement.Of(area);
        foreach (var layer in layers)
        {
            if (layer.SceneObject.IsAlive)
            {
                placement.ApplyTo(layer);
            }
        }

        if (frame is { } f && f.SceneObject.IsAlive && columns > 0)
        {
            f.AnchorMin = placement.AnchorMin;
            f.AnchorMax = placement.AnchorMax;
            f.LocalPosition = placement.Position;
            f.LocalScale = Vector2.One;
            var span = area.WorldRect.Size / area.WorldScale - area.Size;
            f.Size = (board * scale) + new Vector2(2 * framePadding) - span;
        }
    }
}
