using System.Globalization;
using System.Numerics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// The picture of a <see cref="BoardPlay"/>: one cell object per board cell under the play panel's "GameArea",
/// made from the cell template, with a floor image "Bg" and a content image "Model". Cells touch and the
/// board is centred on the container. Every render rewrites every cell from the board.
/// </summary>
public sealed class BoardView
{
    // Sprite paths by cell value, in the order of the values.
    private static readonly string[] ModelSprites = Enum.GetValues<GridType>().Select(t => "Sprite/" + t).ToArray();
    private static readonly Color Transparent = new(0f, 0f, 0f, 0f);

    private Grid[,] grids = new Grid[0, 0];
    private Sprite? floorSprite;
    private Sprite? floorSpriteB;
    private Sprite?[] modelSprites = [];

    // The figure's sprites by facing (up, down, left, right), off a goal and on one; a missing one falls back to
    // the figure's own sprite.
    private Sprite?[] figureSprites = [];
    private Sprite?[] figureOnGoalSprites = [];

    /// <summary>The direction the figure faces, or none (the figure's own sprite) before its first request.</summary>
    public (int Dx, int Dy)? Facing { get; set; }

    /// <summary>The width and height of one cell: the spacing of the cells.</summary>
    public Vector2 CellSize { get; private set; }

    public int Width => grids.GetLength(0);

    public int Height => grids.GetLength(1);

    /// <summary>The cell (<paramref name="x"/>, <paramref name="y"/>) with its images.</summary>
    public Grid this[int x, int y] => grids[x, y];

    /// <summary>Takes the cell size from <paramref name="template"/>; called before the board is sized or placed.</summary>
    public void Measure(Template template) => CellSize = template.Root.Size;

    /// <summary>Destroys every cell object of an earlier board under <paramref name="gameArea"/>.</summary>
    public static void Clear(Transform gameArea)
    {
        foreach (var child in gameArea.Children)
        {
            GameManager.Instance.DeleteObj(child.SceneObject);
        }
    }

    /// <summary>Makes the cell objects for <paramref name="board"/> under <paramref name="gameArea"/>, named "Grid x:y".</summary>
    public void Build(Transform gameArea, Template template, BoardPlay board)
    {
        floorSprite = Resources.Load<Sprite>("Sprite/ROAD");
        floorSpriteB = Resources.Load<Sprite>("Sprite/ROAD_B");
        modelSprites = Array.ConvertAll(ModelSprites, Resources.Load<Sprite>);
        figureSprites = Array.ConvertAll(FacingNames, f => Resources.Load<Sprite>("Sprite/PLAYER_" + f));
        figureOnGoalSprites = Array.ConvertAll(FacingNames, f => Resources.Load<Sprite>("Sprite/PlayerAndEnd_" + f));
        Facing = null;
        grids = new Grid[board.Width, board.Height];
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                var cell = template.Instantiate(gameArea);
                cell.Transform.LocalPosition = CellPosition(x, y);
                cell.Name = "Grid " + x.ToString(CultureInfo.InvariantCulture) + ":" + y.ToString(CultureInfo.InvariantCulture);
                var bg = cell.Transform.Find("Bg")?.SceneObject.GetComponent<Image>();
                var model = cell.Transform.Find("Model")?.SceneObject.GetComponent<Image>();
                grids[x, y] = new Grid(board[x, y], x, y, bg, model);
            }
        }
    }

    /// <summary>The local position of cell (<paramref name="x"/>, <paramref name="y"/>) inside the container.</summary>
    public Vector2 CellPosition(int x, int y)
    {
        var w = CellSize.X;
        var h = CellSize.Y;
        return new Vector2((w * x) - ((w * 0.5f * Width) - (w * 0.5f)), (h * y) - ((h * 0.5f * Height) - (h * 0.5f)));
    }

    /// <summary>The cell under a point in the container's local space, none off the board.</summary>
    public (int X, int Y)? CellAtLocal(Vector2 local)
    {
        if (CellSize.X <= 0 || CellSize.Y <= 0)
        {
            return null;
        }

        var x = (int)MathF.Floor((local.X / CellSize.X) + (Width * 0.5f));
        var y = (int)MathF.Floor((local.Y / CellSize.Y) + (Height * 0.5f));
        return x >= 0 && y >= 0 && x < Width && y < Height ? (x, y) : null;
    }

    /// <summary>Redraws every cell from its value on <paramref name="board"/>: a checkerboard floor, then the content on top.</summary>
    public void Render(BoardPlay board)
    {
        var cells = board.Cells;
        var width = Math.Min(Width, cells.GetLength(0));
        var height = Math.Min(Height, cells.GetLength(1));
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var grid = grids[x, y];
                var value = LevelReading.ToGridType(cells[x, y]);
                grid.gridType = value;
                var bg = grid.bg;
                var model = grid.model;
                if (bg is null || model is null)
                {
                    continue;
                }

                // Each field is written once: an empty cell shows no floor, a plain floor no content.
                bg.Color = value == GridType.NULL ? Transparent : Color.White;
                model.Color = value is GridType.ROAD or GridType.NULL ? Transparent : Color.White;
                bg.Sprite = ((x & 1) == 1) != ((y & 1) == 1) ? floorSpriteB : floorSprite;
                model.Sprite = SpriteFor(value);
            }
        }
    }

    /// <summary>The names of the facings, in the order of <see cref="Cratewise.Levels.Model.Directions.Steps"/>.</summary>
    public static readonly string[] FacingNames = ["Up", "Down", "Left", "Right"];

    private Sprite? SpriteFor(GridType value)
    {
        if (Facing is { } facing && value is GridType.PLAYER or GridType.PlayerAndEnd)
        {
            var i = Array.IndexOf(Cratewise.Levels.Model.Directions.Steps, facing);
            var set = value == GridType.PLAYER ? figureSprites : figureOnGoalSprites;
            if (i >= 0 && i < set.Length && set[i] is { } faced)
            {
                return faced;
            }
        }

        return modelSprites[(int)value];
    }
}
