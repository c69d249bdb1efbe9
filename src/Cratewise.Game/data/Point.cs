/// <summary>One entry of a level file: a cell's coordinates and its content at the start of the level.</summary>
public class Point
{
    /// <summary>Column, 0 at the left.</summary>
    public int x;

    /// <summary>Row, 0 at the bottom.</summary>
    public int y;

    public GridType type;

    public Point()
    {
    }

    public Point(int x, int y, GridType type)
    {
        this.x = x;
        this.y = y;
        this.type = type;
    }
}
