using System.Globalization;
using System.Numerics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;

namespace Cratewise.Benchmarks.Game;

/// <summary>
/// The game through the test host, drawing into a renderer that only counts its calls: an empty engine, the
/// level selection of a first run (sixty levels), or the play panel on the shipped level with the most cells.
/// </summary>
internal sealed class PlayHost : IDisposable
{
    private const string Works = "UIRoot/WorksStation/";

    private PlayHost(TestHost test)
    {
        Test = test;
    }

    public TestHost Test { get; }

    public GameHost Host => Test.Host;

    public PanelGame? Game { get; private set; }

    /// <summary>Two pointer positions over different buttons of the screen, for frames in which only the pointer moves.</summary>
    public InputSnapshot[] Pointers { get; private set; } = [InputSnapshot.Empty, InputSnapshot.Empty];

    /// <summary>An engine with nothing in it.</summary>
    public static PlayHost Empty()
    {
        var play = new PlayHost(TestHost.Start(new TestHostOptions { RecordDrawCalls = false }));
        play.Settle();
        return play;
    }

    /// <summary>The level selection, reached from the start panel of the scene "Enter".</summary>
    public static PlayHost OnLevelSelection()
    {
        var play = Empty();
        play.Test.Restart("Enter");
        play.Test.Step();
        play.Test.Click(Works + "PanelStart/StartBtn");
        var group = play.Test.Find(Works + "PanelLevel/LevelGroup") ?? throw new InvalidOperationException("the level selection did not open");
        var centre = group.Transform.WorldRect.Center;
        play.Pointers = [new() { Pointer = centre + new Vector2(-200f, 150f) }, new() { Pointer = centre + new Vector2(200f, -150f) }];
        play.Settle();
        return play;
    }

    /// <summary>The play panel on the shipped level with the most cells, opened from the level selection.</summary>
    public static PlayHost OnLargestLevel()
    {
        var play = OnLevelSelection();
        var index = LargestLevel();
        GameManager.Instance.IsOpenBtnSound = 0;
        GameManager.Instance.LoadIndex = index;
        WindowManager.Instance.Close<PanelLevel>();
        var game = WindowManager.Instance.Open<PanelGame>() ?? throw new InvalidOperationException("the play panel did not open");
        game.Load(index);
        for (var i = 0; i < 600 && game.PlayingLevel is null; i++)
        {
            play.Test.Step();
        }

        if (game.PlayingLevel is null)
        {
            throw new InvalidOperationException("level " + index.ToString(CultureInfo.InvariantCulture) + " did not load");
        }

        play.Game = game;
        play.Pointers =
        [
            new() { Pointer = play.Test.Find(Works + "PanelGame/Controls/Up")!.Transform.WorldRect.Center },
            new() { Pointer = play.Test.Find(Works + "PanelGame/Controls/Restart")!.Transform.WorldRect.Center },
        ];
        play.Settle();
        return play;
    }

    /// <summary>The number of the shipped level whose board has the most cells.</summary>
    public static int LargestLevel()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "Level");
        return Directory.GetFiles(folder, "level_*.json")
            .Select(f => GameRecords.FromJson<Level>(File.ReadAllText(f))!)
            .OrderByDescending(l => l.xAxis * l.yAxis)
            .ThenByDescending(l => l.levelIndex)
            .First()
            .levelIndex;
    }

    /// <summary>One frame: update and draw.</summary>
    public void Frame()
    {
        Test.Step();
        Host.Draw();
    }

    // The first frames run Start and settle the layout; measure the steady state.
    private void Settle()
    {
        for (var i = 0; i < 10; i++)
        {
            Frame();
        }
    }

    public void Dispose() => Test.Dispose();
}
