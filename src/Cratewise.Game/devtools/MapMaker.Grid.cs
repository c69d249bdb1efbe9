using System.Globalization;
using System.Numerics;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Levels.Collections;
using Cratewise.Levels.Model;

/// <summary>
/// The editor's grid: the cells made for the typed size inside "GameArea", where each one lies, painting by
/// dragging across them, and the grid read back as a board the game can play.
/// </summary>
public partial class MapMaker
{
    private const string CubeTemplatePath = "Prefab/Cube";

    private int gridWidth;
    private int gridHeight;
    private bool painting;
    private Cube? lastPainted;
    private Vector2? lastSample;

    /// <summary>Replaces the grid by an empty one of the size typed in "X" and "Y".</summary>
    public void BuildEnvironment()
    {
        if (!ReadSize(out var width, out var height))
        {
            return;
        }

        var template = Resources.Load<Template>(CubeTemplatePath);
        var area = Transform.Find("GameArea");
        if (template is null || area is null)
        {
            Log.Error(template is null ? "未找到格子预制体:" + CubeTemplatePath : "未找到GameArea");
            Say("无法生成网格：缺少 " + (template is null ? CubeTemplatePath : "GameArea"));
            return;
        }

        cubes = [];
        foreach (var child in area.Children.ToArray())
        {
            GameManager.Instance.DeleteObj(child.SceneObject);
        }

        for (var i = 0; i < width; i++)
        {
            for (var j = 0; j < height; j++)
            {
                var cell = template.Instantiate();
                cell.Name = string.Create(CultureInfo.InvariantCulture, $"Cube_{i}_{j}");
                cell.Transform.SetParent(area, worldPositionStays: false);
                var position = CorrectPosition(i, j, width, height);
                cell.Transform.LocalPosition = new Vector2(position.X, position.Y);
                var cube = cell.GetComponent<Cube>() ?? cell.AddComponent<Cube>();
                cube.x = i;
                cube.y = j;
                cube.type = GridType.NULL;
                cubes.Add(cube);
            }
        }

        gridWidth = width;
        gridHeight = height;
        FitGrid(area, width, height);
        unchanged = GridSnapshot.Of(cubes);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"网格已生成：{width}×{height}"));
        Say(string.Create(CultureInfo.InvariantCulture, $"已生成 {width}×{height} 的网格（{width * height} 格）"));
    }

    /// <summary>The local position of cell (X, Y) inside "GameArea": 100 units apart, centred, row 0 lowest.</summary>
    public Vector3 CorrectPosition(int X, int Y)
    {
        WholeNumber.TryRead(input_x?.Content, out var width);
        WholeNumber.TryRead(input_y?.Content, out var height);
        return CorrectPosition(X, Y, width, height);
    }

    private static Vector3 CorrectPosition(int x, int y, int width, int height) =>
        new((x * 100) - (width * 50) + 50, (y * 100) - (height * 50) + 50, 0);

    private void LoadBoard(Board board, string? title)
    {
        if (board.Width > MaxGridSize || board.Height > MaxGridSize)
        {
            Say("关卡太大，无法打开");
            return;
        }

        input_x!.Content = board.Width.ToString(CultureInfo.InvariantCulture);
        input_y!.Content = board.Height.ToString(CultureInfo.InvariantCulture);
        BuildEnvironment();
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                cubes![(x * gridHeight) + y].SetType(LevelReading.ToGridType(board[x, y]));
            }
        }

        // What was opened is not a change of its own: leaving without painting asks nothing.
        unchanged = GridSnapshot.Of(cubes!);
        Log.Info("已贴入关卡：" + board.Width.ToString(CultureInfo.InvariantCulture) + "×" + board.Height.ToString(CultureInfo.InvariantCulture));
        Say("已贴入关卡" + (string.IsNullOrWhiteSpace(title) ? "" : "“" + title.Trim() + "”") + "，可以修改后存入“我的关卡”");
    }

    // The grid as a level the game can play; false with the reason on the status line when it cannot be played.
    private bool GridLevel(string refused, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CollectionLevel? level)
    {
        level = null;
        if (cubes is null || gridWidth == 0 || gridHeight == 0)
        {
            Say(refused + "：还没有网格，先按“生成网格”");
            return false;
        }

        var grid = new CellType[gridWidth, gridHeight];
        var figures = 0;
        foreach (var cube in cubes)
        {
            grid[cube.x, cube.y] = LevelReading.ToCellType(cube.type);
            figures += cube.type is GridType.PLAYER or GridType.PlayerAndEnd ? 1 : 0;
        }

        if (figures != 1)
        {
            Say(refused + "：" + string.Create(CultureInfo.InvariantCulture, $"要有且只有一个玩家（现在有 {figures} 个）"));
            return false;
        }

        if (!LevelNotation.TryReadBoard(LevelNotation.ToText(Board.FromGrid(grid)), out level, out var problem))
        {
            Say(refused + "：" + problem);
            return false;
        }

        return true;
    }

    /// <summary>
    /// A press that starts on a cell paints every cell the pointer then crosses until the release: the line between
    /// two frames' samples is walked, so a fast move that skips cells between frames leaves no gap.
    /// </summary>
    private void PaintWhileDragging()
    {
        if (cubes is null || Mouse.Position is not { } pointer)
        {
            painting = false;
            lastSample = null;
            return;
        }

        if (Mouse.GetButtonDown(MouseButton.Left))
        {
            lastPainted = null;
            lastSample = pointer;
            painting = CubeAt(pointer) is not null;
        }

        if (!painting || !Mouse.GetButton(MouseButton.Left))
        {
            painting = false;
            return;
        }

        PaintAlong(lastSample ?? pointer, pointer);
        lastSample = pointer;
    }

    private void PaintAlong(Vector2 from, Vector2 to)
    {
        if (cubes is not { Count: > 0 })
        {
            return;
        }

        // Samples a quarter of a cell apart cannot step over a cell the line passes through.
        var cell = cubes[0].Transform.WorldRect.Size;
        var spacing = Math.Max(0.5f, Math.Min(cell.X, cell.Y) / 4);
        var steps = (int)Math.Min(16_384, Math.Ceiling(Vector2.Distance(from, to) / spacing));
        for (var i = 0; i <= steps; i++)
        {
            var point = steps == 0 ? to : Vector2.Lerp(from, to, i / (float)steps);
            if (CubeAt(point) is { } cube && cube != lastPainted)
            {
                cube.OnClick();
                lastPainted = cube;
            }
        }
    }

    /// <summary>The cell under a canvas point, found from the grid's geometry (cells are listed column by column).</summary>
    private Cube? CubeAt(Vector2 point)
    {
        if (cubes is not { Count: > 0 } || cubes.Count != gridWidth * gridHeight)
        {
            return null;
        }

        var first = cubes[0].Transform;
        var pitch = first.WorldRect.Size * (100 / Math.Max(1f, first.Size.X));
        var origin = first.WorldRect.Center - (pitch / 2);
        var column = (int)Math.Floor((point.X - origin.X) / pitch.X);
        var row = (int)Math.Floor((point.Y - origin.Y) / pitch.Y);
        if (column < 0 || row < 0 || column >= gridWidth || row >= gridHeight)
        {
            return null;
        }

        var cube = cubes[(column * gridHeight) + row];
        return cube.IsAlive && cube.SceneObject.ActiveInHierarchy && cube.Transform.WorldRect.Contains(point) ? cube : null;
    }

    /// <summary>Reads "X" and "Y" for a new grid; says why and leaves the grid alone when they are not usable.</summary>
    private bool ReadSize(out int width, out int height)
    {
        height = 0;
        if (!Read(input_x, "列数 X", "没有生成网格", out width) || !Read(input_y, "行数 Y", "没有生成网格", out height))
        {
            return false;
        }

        if (width < 0 || height < 0 || width > MaxGridSize || height > MaxGridSize)
        {
            var size = string.Create(CultureInfo.InvariantCulture, $"{width}×{height}");
            Log.Info("网格大小超出范围：" + size);
            Say(string.Create(CultureInfo.InvariantCulture, $"没有生成网格：{size} 不行，列数和行数都要在 0 到 {MaxGridSize} 之间"));
            return false;
        }

        return true;
    }

    /// <summary>Shrinks the grid's area so a large grid still fits the screen; the cells keep their local positions.</summary>
    private static void FitGrid(Transform area, int width, int height)
    {
        var fit = Math.Min(1f, Math.Min(area.Size.X / Math.Max(1, width * 100), area.Size.Y / Math.Max(1, height * 100)));
        area.LocalScale = new Vector2(fit, fit);
    }

    /// <summary>The kinds of a grid's cells at one moment, and what the solver said of it then.</summary>
    private sealed record GridSnapshot(List<Cube> Grid, GridType[,] Cells, bool Solved = false, string Message = "")
    {
        public static GridSnapshot Of(List<Cube> grid)
        {
            var cells = new GridType[grid.Count == 0 ? 0 : grid.Max(c => c.x) + 1, grid.Count == 0 ? 0 : grid.Max(c => c.y) + 1];
            foreach (var cube in grid)
            {
                cells[cube.x, cube.y] = cube.type;
            }

            return new GridSnapshot(grid, cells);
        }

        /// <summary>Whether <paramref name="grid"/> is this snapshot's grid with every cell as it was.</summary>
        public bool Matches(List<Cube>? grid) =>
            grid is not null && ReferenceEquals(grid, Grid) && grid.All(c => c.IsAlive && c.type == Cells[c.x, c.y]);
    }
}
