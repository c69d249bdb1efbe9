using System.Globalization;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Hosting.Headless;

namespace Cratewise.Benchmarks.Game;

/// <summary>A headless engine on the game's resources and shipped levels, with the play panel open on a level.</summary>
internal sealed class PlayHost : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly string userData;

    private PlayHost(GameHost host, string userData)
    {
        Host = host;
        this.userData = userData;
    }

    public GameHost Host { get; }

    public PanelGame? Game { get; private set; }

    /// <summary>An engine with nothing in it.</summary>
    public static PlayHost Empty()
    {
        var userData = Path.Combine(Path.GetTempPath(), "cratewise-bench-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(userData);
        var host = new GameHost(
            new EngineOptions
            {
                ResourceRoots = [Path.Combine(AppContext.BaseDirectory, "resources")],
                PackageDataDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
                UserDataDirectory = userData,
                LogToConsole = false,
                LogToFile = false,
            },
            new HeadlessPlatform());
        var play = new PlayHost(host, userData);
        play.Settle();
        return play;
    }

    /// <summary>An engine showing the play panel on the shipped level with the most cells.</summary>
    public static PlayHost OnLargestLevel()
    {
        var play = Empty();
        var index = LargestLevel();
        GameManager.Instance.IsOpenBtnSound = 0;
        GameManager.Instance.LoadIndex = index;
        var game = WindowManager.Instance.Open<PanelGame>() ?? throw new InvalidOperationException("the play panel did not open");
        game.Load(index);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (game.PlayingLevel is null)
        {
            if (DateTime.UtcNow > until)
            {
                throw new InvalidOperationException("level " + index.ToString(CultureInfo.InvariantCulture) + " did not load");
            }

            play.Host.RunFrame(FrameSeconds);
        }

        play.Game = game;
        play.Settle();
        return play;
    }

    /// <summary>The number of the shipped level whose board has the most cells.</summary>
    public static int LargestLevel()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "Level");
        return Directory.GetFiles(folder, "level_*.json")
            .Select(f => Cratewise.Engine.Json.JsonMapper.FromJson<Level>(File.ReadAllText(f))!)
            .OrderByDescending(l => l.xAxis * l.yAxis)
            .ThenBy(l => l.levelIndex)
            .First()
            .levelIndex;
    }

    // The first frames run Start and settle the layout; measure the steady state.
    private void Settle()
    {
        for (var i = 0; i < 3; i++)
        {
            Host.RunFrame(FrameSeconds);
            Host.Draw();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(userData, recursive: true);
    }
}
