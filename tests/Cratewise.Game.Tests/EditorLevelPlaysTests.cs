using Cratewise.Engine.Json;
using Cratewise.Engine.Storage;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Verification;

namespace Cratewise.Game.Tests;

public sealed class EditorLevelPlaysTests
{
    /// <summary>
    /// A level drawn in the editor, checked, saved and moved into the game's level folder passes the level verifier
    /// and, read back by the game's level reader, is won by replaying the solver's moves.
    /// </summary>
    [Fact]
    public void ALevelMadeInTheEditorPassesTheVerifierAndIsWonFromTheGamesOwnRead()
    {
        using var editor = EditorSession.Start();
        editor.Draw(
            "_#######",
            "_#.  $ #",
            "##  #  #",
            "#  @ $.#",
            "########");
        editor.CheckAndWait();
        Assert.True(editor.Status.StartsWith("可解", StringComparison.Ordinal), editor.Status);
        editor.Type("Index", "61");
        editor.Press("Build");

        var saved = Application.PackageDataPath + "/level_61.json";
        var inLevels = Application.PackageDataPath + "/Level/level_61.json";
        File.Move(saved, inLevels);

        var report = LevelVerifier.VerifyFile(inLevels);
        Assert.True(report.Problems.Count == 0, string.Join("\n", report.Problems));

        string? text = null;
        Tools.Instance.LoadJsonToInit("level_61", t => text = t);
        editor.Host.StepUntil(() => text is not null);
        var level = JsonMapper.FromJson<Level>(text!)!;
        Assert.Equal(61, level.levelIndex);
        var board = BoardOf(level);
        Assert.Equal((level.playerPoint.x, level.playerPoint.y), (board.PlayerX, board.PlayerY));

        var solution = new MoveSolver(board).Solve();
        Assert.Equal((level.bestCount, level.AI), (solution.Moves, solution.Pushes));
        Assert.False(board.IsSolved);
        Assert.True(MoveReplay.Apply(board, solution.Solution).IsSolved);
    }

    /// <summary>The board the game builds from a level record: every cell from the points, the later entry winning.</summary>
    private static Board BoardOf(Level level)
    {
        var grid = new CellType[level.xAxis, level.yAxis];
        foreach (var p in level.points)
        {
            if (p.x >= 0 && p.y >= 0 && p.x < level.xAxis && p.y < level.yAxis)
            {
                grid[p.x, p.y] = (CellType)(int)p.type;
            }
        }

        return Board.FromGrid(grid);
    }
}
