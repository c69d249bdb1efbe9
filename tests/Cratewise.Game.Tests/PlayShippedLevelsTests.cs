/*
 * Solves the 60 shipped levels up front, then plays them in order in one host, going through the
 * preview, the play panel and the win panel as a player would. Progress carries over from level to
 * level, so the rounds depend on each other and cannot be reordered. Loading and the win panel
 * take frames, so each click or key press waits until the panel it needs is ready. After each
 * round the saved progress file is compared with the level's best count.
 */
using System.Globalization;
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;
using Cratewise.Levels.Files;
using Cratewise.Levels.Solving;
using Cratewise.Testing.Shared;

namespace Cratewise.Game.Tests;

/// <summary>The game's rules agree with the solver: a move-optimal solution of every shipped level, played by keys, wins in exactly its best count.</summary>
public sealed class PlayShippedLevelsTests
{
    private const string Works = "UIRoot/WorksStation/";

    [Fact]
    public void EveryShippedLevelIsWonByKeysInItsBestCountFromThePreviewsStartButton()
    {
        var solutions = SolveAll();
        using var host = TestHost.Start();

        for (var index = 1; index <= solutions.Length; index++)
        {
            var (bestCount, solution) = solutions[index - 1];
            // The best count stored in the level file must equal the solver's length, so the count
            // checks below hold for both.
            Assert.Equal(bestCount, solution.Length);

            WindowManager.Instance.CloseAll();
            WindowManager.Instance.Open<PanelLevel>();
            // A level whose entry is still 4 must not be reached here; the rounds before it have
            // to have changed that entry.
            Assert.NotEqual(4, GameManager.Instance.PlayerInfo!.levelDatas[index - 1].levelType);
            var preview = WindowManager.Instance.Open<PanelPreview>()!;
            preview.BuildPreview(index);
            host.StepUntil(() => preview.ShownLevel is not null);
            host.Click(Works + "PanelPreview/Buttons/StartBtn");
            var game = WindowManager.Instance.Get<PanelGame>()!;
            host.StepUntil(() => game.PlayingLevel is not null);

            // WASD on odd levels, arrows on even ones.
            foreach (var letter in solution)
            {
                // Checked before each key, so together with the check after the loop the win must
                // come on the very last move.
                Assert.False(game.IsWin, $"level {index} won before the end of its solution");
                host.PressKey(KeyFor(letter, index % 2 == 1));
            }

            Assert.True(game.IsWin, $"level {index} not won by its solution {solution}");
            Assert.Equal(bestCount, game.MoveCount);
            var shown = host.Get<Text>(Works + "PanelWin/WinInfo/MoveCount")!.Content;
            Assert.Equal(bestCount.ToString(CultureInfo.InvariantCulture), shown);

            host.StepUntil(() => WindowManager.Instance.Get<PanelWin>()!.IsShown);
            host.Click(Works + "PanelWin/WinInfo/NextRoundBtn");
            // On the last level the click above only hides the button, so the panel has to be
            // closed by ReturnBtn instead.
            if (index == solutions.Length)
            {
                // There is no next round after the last level; its progress is saved when the win panel closes.
                Assert.False(host.Find(Works + "PanelWin/WinInfo/NextRoundBtn")!.ActiveSelf);
                host.Click(Works + "PanelWin/WinInfo/ReturnBtn");
            }

            // Read from disk rather than from memory, so this also proves that the round was
            // saved.
            var stored = GameRecords.FromJson<PlayerInfo>(File.ReadAllText(Path.Combine(host.UserDataDirectory, "PlayerInfo.json")))!;
            Assert.Equal((1, bestCount), (stored.levelDatas[index - 1].levelType, stored.levelDatas[index - 1].historyCount));
        }

        Assert.Empty(host.Errors);
    }

    private static (int BestCount, string Solution)[] SolveAll()
    {
        var files = Enumerable.Range(1, 60)
            .Select(i => Path.Combine(Repository.LevelFolder, "level_" + i.ToString(CultureInfo.InvariantCulture) + ".json"))
            .ToArray();
        var results = new (int, string)[files.Length];
        // Uses half the processors but at least two workers: 8 processors give 4, and 1 gives 2.
        // Each worker writes only its own slot of results, so no lock is needed and the order
        // matches the level numbers.
        Parallel.For(0, files.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, i =>
        {
            var file = LevelFileFormat.ReadFile(files[i]);
            var solved = new MoveSolver(file.ToBoard()).Solve();
            if (!solved.Solved)
            {
                throw new InvalidOperationException("the solver found no solution for " + files[i]);
            }

            results[i] = (file.BestCount, solved.Solution);
        });
        return results;
    }

    /// <summary>
    /// Case is ignored, so 'R' and 'r' press the same key: D with letters, RightArrow without.
    /// </summary>
    private static Key KeyFor(char letter, bool letters) => char.ToLowerInvariant(letter) switch
    {
        'u' => letters ? Key.W : Key.UpArrow,
        'd' => letters ? Key.S : Key.DownArrow,
        'l' => letters ? Key.A : Key.LeftArrow,
        'r' => letters ? Key.D : Key.RightArrow,
        _ => throw new ArgumentException($"'{letter}' is not a move letter", nameof(letter)),
    };
}
