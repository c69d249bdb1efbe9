using Cratewise.Engine.UI;

/// <summary>
/// One cell of the board being played. Only <see cref="gridType"/> changes during play; copies taken for
/// the move history carry type and coordinates and no widgets.
/// </summary>
public class Grid
{
    public GridType gridType;

    private readonly int x;

    private readonly int y;

    /// <summary>The floor image (the cell's child "Bg"); not owned.</summary>
    public Image? bg;

    /// <summary>The content image (the cell's child "Model"); not owned.</summary>
    public Image? model;

    public Grid(GridType gridType, int x, int y, Image? bg, Image? model)
    {
        this.gridType = gridType;
        this.x = x;
        this.y = y;
        this.bg = bg;
        this.model = model;
    }

    public int X => x;

    public int Y => y;
}
