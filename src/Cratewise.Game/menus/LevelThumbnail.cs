using System.Numerics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;
using Cratewise.Levels.Model;

/// <summary>
/// A small picture of a level's start position drawn with plain coloured rectangles: a row's walls and a row's
/// floor each as one rectangle a run, then the goals, the crates and the figure. The rectangles are kept under the
/// picture's object and used again for the next level it shows, so a scrolled list makes no new objects.
/// </summary>
public static class LevelThumbnail
{
    private static readonly Color WallColor = Color.Parse("#3D4E5E");
    private static readonly Color FloorColor = Color.Parse("#9CC0C4");
    private static readonly Color GoalColor = Color.Parse("#E8B730");
    private static readonly Color CrateColor = Color.Parse("#B8733A");
    private static readonly Color CrateOnGoalColor = Color.Parse("#E0A63A");
    private static readonly Color FigureColor = Color.Parse("#E04F4F");

    /// <summary>Draws <paramref name="board"/> fitted into <paramref name="area"/>'s rectangle.</summary>
    public static void Draw(Transform area, Board board)
    {
        var size = area.Size;
        var cell = MathF.Min(size.X / board.Width, size.Y / board.Height);
        var origin = new Vector2(-board.Width * cell / 2f, -board.Height * cell / 2f);
        var used = 0;
        for (var y = 0; y < board.Height; y++)
        {
            var x = 0;
            while (x < board.Width)
            {
                var kind = Kind(board[x, y]);
                var end = x + 1;
                while (end < board.Width && Kind(board[end, y]) == kind)
                {
                    end++;
                }

                if (kind != 0)
                {
                    Place(area, used++, origin, cell, x, y, end - x, 1f, kind == 1 ? WallColor : FloorColor);
                }

                x = end;
            }
        }

        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                switch (board[x, y])
                {
                    case CellType.End or CellType.PlayerAndEnd:
                        Place(area, used++, origin, cell, x, y, 1, 0.45f, GoalColor);
                        break;
                    case CellType.BoxAndEnd:
                        Place(area, used++, origin, cell, x, y, 1, 0.8f, CrateOnGoalColor);
                        break;
                    case CellType.Box:
                        Place(area, used++, origin, cell, x, y, 1, 0.8f, CrateColor);
                        break;
                    default:
                        break;
                }

                if (board[x, y] is CellType.Player or CellType.PlayerAndEnd)
                {
                    Place(area, used++, origin, cell, x, y, 1, 0.7f, FigureColor);
                }
            }
        }

        for (var i = used; i < area.ChildCount; i++)
        {
            area.GetChild(i).SceneObject.SetActive(false);
        }
    }

    // 0 nothing, 1 wall, 2 floor of any kind.
    private static int Kind(CellType type) => type switch
    {
        CellType.Null => 0,
        CellType.Wall => 1,
        _ => 2,
    };

    private static void Place(Transform area, int index, Vector2 origin, float cell, int x, int y, int run, float part, Color color)
    {
        Image image;
        if (index < area.ChildCount)
        {
            var child = area.GetChild(index).SceneObject;
            child.SetActive(true);
            image = child.GetComponent<Image>()!;
        }
        else
        {
            var made = new SceneObject("Q");
            made.Transform.SetParent(area, worldPositionStays: false);
            image = made.AddComponent<Image>();
            image.RaycastTarget = false;
        }

        image.Color = color;
        var t = image.Transform;
        // Whole cells overlap their neighbours a little, so no seam of the background shows between rows.
        var overlap = part >= 1f ? 1f : 0f;
        t.Size = new Vector2(((run - 1) * cell) + (cell * part) + overlap, (cell * part) + overlap);
        t.LocalPosition = origin + new Vector2((x + (run / 2f)) * cell, (y + 0.5f) * cell);
    }
}
