/// <summary>
/// One entry of the move history: a copy of the player's cell first, then a copy of every box cell, column by
/// column. Walls, floor and goals never change during play, so these are enough to put a board back.
/// </summary>
public class MarkData
{
    public List<Grid> grid = [];
}
