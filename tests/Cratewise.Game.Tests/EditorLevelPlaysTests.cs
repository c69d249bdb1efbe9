using System.Globalization;
using Cratewise.Engine.Input;
using Cratewise.Engine.Storage;
using Cratewise.Engine.UI;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Verification;

namespace Cratewise.Game.Tests;

public sealed class EditorLevelPlaysTests
{
    /// <summary>
    /// A level drawn in the editor, checked, saved and moved into the game's level folder passes the level verifier,
    /// is won by replaying the solver's moves on the game's own read of it, and is opened from the level selection
    /// and won by keys in the play panel in the computer's best count.
    /// </summary>
    [Fact]
    public void ALevelMadeInTheEditorPassesTheVerifierAndIsWonThroughTheSelectionPreviewAndPlayPanel()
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
        var level = GameRecords.FromJson<Level>(text!)!;
        Assert.Equal(61, level.levelIndex);
        var board = BoardOf(level);
        Assert.Equal((level.playerPoint.x, level.playerPoint.y), (board.PlayerX, board.PlayerY));

        var solution = new MoveSolver(board).Solve();
        Assert.Equal((level.bestCount, level.AI), (solution.Moves, solution.Pushes));
        Assert.False(board.IsSolved);
        Assert.True(MoveReplay.Apply(board, solution.Solution).IsSolved);

        // Into the game, for a player whose progress has reached the new level: the level selection, the
        // preview and the play panel, won by keys in the computer's best count.
        var host = editor.Host;
        var progress = new PlayerInfo();
        for (var i = 1; i <= 61; i++)
        {
            progress.levelDatas.Add(new LevelData(i, i < 61 ? 9 : 0, i < 61 ? 1 : 2));
        }

        File.WriteAllText(MenuGame.ProgressPath(host), GameRecords.ToJson(progress));
        host.Restart("Enter");
        MenuAdRecorder.Install();
        host.Step();
        host.Click(MenuGame.Works + "PanelStart/StartBtn");
        host.Step();
        host.Click(MenuGame.Works + "PanelLevel/LevelGroup/Levels/level_61");
        host.StepUntil(() => host.Get<Text>(MenuGame.Works + "PanelPreview/BestCount") is { } best && best.Content.Contains(level.bestCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Assert.Equal("LEVEL 61", host.Get<Text>(MenuGame.Works + "PanelPreview/LevelTitel")!.Content);

        host.Click(MenuGame.Works + "PanelPreview/Buttons/StartBtn");
        var game = WindowManager.Instance.Get<PanelGame>()!;
        host.StepUntil(() => game.PlayingLevel is not null);
        Assert.Equal(61, game.PlayingLevel!.levelIndex);
        foreach (var move in solution.Solution)
        {
            PlayFixture.PressKeys(host, KeyOf(move));
        }

        Assert.True(game.IsWin);
        Assert.True(MenuGame.IsOpen(host, "PanelWin"));
        var shown = level.bestCount.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(shown, host.Get<Text>(MenuGame.Works + "PanelWin/WinInfo/MoveCount")!.Content);
        Assert.Equal(shown, host.Get<Text>(MenuGame.Works + "PanelWin/WinInfo/HistoryCount")!.Content);
        Assert.Equal((1, level.bestCount), MenuGame.StoredStates(host)[60]);
    }

    private static Key KeyOf(char move) => char.ToLowerInvariant(move) switch
    {
        'u' => Key.W,
        'd' => Key.DownArrow,
        'l' => Key.A,
        _ => Key.RightArrow,
    };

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
