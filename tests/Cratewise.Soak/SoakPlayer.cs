/*
 * Drives the game headlessly as a random player and gathers the outcome in a SoakReport. Run
 * launches the game and then alternates two steps: Act looks at what is on screen and does one
 * thing there, and Account turns the frames that passed into simulated time, drains the log and
 * starts whatever has come due, such as a memory sample, a new ad profile or a relaunch. Helpers
 * throw when a button or a screen is missing; during Act, Run records that as a player fault and
 * relaunches. Choices are drawn from one seeded Random, so an added or removed draw changes all
 * that follows it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Cratewise.AdSdk;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;

namespace Cratewise.Soak;

/// <summary>
/// Plays the real game through the test host at accelerated time: launches it at its loading screen and goes
/// on as a restless player would, with moves by key and by button, undos, restarts, won levels (replayed
/// solutions), paging in the preview, level changes, the settings menu and its switches, rewarded ads watched
/// to the end or skipped, interstitials, the banner's close button, changes of how the ad network answers, and
/// now and then a quit and a new launch on the same data. Every error line and exception is counted, and
/// managed memory is sampled after a full collection once a simulated minute.
/// </summary>
public sealed class SoakPlayer : IDisposable
{
    /// <summary>
    /// Find puts this before each panel path. The ad layer is looked up through the host directly,
    /// without it.
    /// </summary>
    private const string Works = "UIRoot/WorksStation/";
    /// <summary>
    /// Simulated time is frames times this, so the frame limits below are game time: 1800 frames
    /// are 30 seconds and 600 are 10.
    /// </summary>
    private const double FrameSeconds = 1.0 / 60.0;
    private const int LaunchFrames = 60 * 30;
    private const int LoadFrames = 60 * 10;

    /// <summary>
    /// Normal is listed three times to weight the draw: 3 in 7, against 1 in 7 for each of the
    /// others.
    /// </summary>
    private static readonly NetworkProfile[] Profiles =
        [NetworkProfile.Normal, NetworkProfile.Normal, NetworkProfile.Normal, NetworkProfile.Flaky, NetworkProfile.Slow, NetworkProfile.NoFill, NetworkProfile.Offline];

    private readonly SoakOptions options;
    private readonly SoakReport report;
    private readonly Random random;
    private readonly SolutionBook solutions;
    private readonly Stopwatch wall = new();
    private readonly TestHost host;
    /// <summary>
    /// The frame count up to which time has been booked; Account adds what lies beyond it.
    /// </summary>
    private long lastFrame;
    private int launches;
    /// <summary>
    /// In simulated seconds, like the four due times below, which are compared with the report's
    /// clock and not with the wall clock.
    /// </summary>
    private double launchedAt;
    private double nextSample;
    private double nextRelaunch;
    private double nextProfileChange;
    private double nextProgressLine;

    public SoakPlayer(SoakOptions options)
    {
        this.options = options;
        report = new SoakReport(options);
        random = new Random(options.Seed);
        solutions = new SolutionBook(Path.Combine(AppContext.BaseDirectory, "assets", "Level"));
        // The host runs from here on, so the player must be disposed even when Run is never
        // called.
        host = TestHost.Start();
    }

    public SoakReport Report => report;

    /// <summary>Plays until the wall time or the simulated time of the options has passed.</summary>
    public SoakReport Run()
    {
        // Both events are process-wide. The finally block takes the handlers off again, so that a
        // finished player is not kept alive or told of later failures.
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
        try
        {
            wall.Start();
            // Outside the loop's try: if the game does not open the first time, the exception ends
            // the run.
            Launch();
            // Taken before the first Account, so it is filed at 0 simulated seconds although the
            // launch has already stepped frames.
            Sample();
            nextSample = 60;
            nextRelaunch = options.RelaunchEveryMinutes * 60;
            nextProfileChange = 300;
            nextProgressLine = 600;
            while (!TimeIsUp())
            {
                try
                {
                    Act();
                }
                catch (Exception e) when (e is InvalidOperationException or TimeoutException or NullReferenceException or ArgumentException)
                {
                    report.PlayerFault(e.Message);
                    // A fresh launch gets the player out of whatever state confused it. If that
                    // launch fails too, its exception leaves the loop and ends the run.
                    Relaunch();
                }

                Account();
            }

            // A closing sample, so the last one reflects the end of the run whatever part of a
            // minute has passed.
            Sample();
            report.WallSeconds = wall.Elapsed.TotalSeconds;
            return report;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
            TaskScheduler.UnobservedTaskException -= OnUnobserved;
        }
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With neither limit set the time counts as up at once, so a run without options launches,
    /// takes its two samples and stops instead of playing for ever.
    /// </summary>
    private bool TimeIsUp() =>
        (options.WallTime is { } time && wall.Elapsed >= time) ||
        (options.SimulatedMinutes is { } minutes && report.SimulatedSeconds >= minutes * 60) ||
        (options.WallTime is null && options.SimulatedMinutes is null);

    private void Act()
    {
        // Panels can be open on top of each other, such as the win panel over the game, so the
        // order of these tests matters: what lies on top is asked for first. Testing PanelGame
        // earlier would have the player press buttons under a win panel.
        if (FullScreenAd() is { } ad)
        {
            OnFullScreenAd(ad);
        }
        else if (IsOpen("PanelWin"))
        {
            OnWinPanel();
        }
        else if (IsOpen("PanelMenu"))
        {
            OnMenu();
        }
        else if (IsOpen("PanelPreview"))
        {
            OnPreview();
        }
        else if (IsOpen("PanelGame"))
        {
            OnPlay();
        }
        else if (IsOpen("PanelLevel"))
        {
            OnLevelSelection();
        }
        else if (IsOpen("PanelStart"))
        {
            Click("PanelStart", "StartBtn", "start");
        }
        else
        {
            report.Add("wait for a screen");
            // Half a second of game time. Stepping is needed here, because simulated time moves
            // only with frames and the run could otherwise wait for ever.
            host.Step(30);
        }
    }

    // Launching -------------------------------------------------------------------------------------------

    private void Launch()
    {
        host.Restart("Loading");
        launches++;
        // The report's clock must be up to date at this point, which is why Relaunch calls Account
        // first; samples give their age since launch from it.
        launchedAt = report.SimulatedSeconds;
        report.Add("launch");
        if (!StepUntil(() => IsOpen("PanelStart"), LaunchFrames))
        {
            throw new TimeoutException("the start panel did not open after the loading screen");
        }
    }

    /// <summary>Quits and launches again on the same data: what was saved, and the sound settings, must come back.</summary>
    private void Relaunch()
    {
        // Books the old launch's frames and log before the restart. Account can call Relaunch in
        // turn, but moves its due time on beforehand.
        Account();
        var stored = StoredAdvances();
        var sounds = (GameManager.Instance.IsOpenBgm, GameManager.Instance.IsOpenBtnSound);
        Launch();
        // Skips the frames spent on launching, so a relaunch adds no simulated time.
        lastFrame = host.Host.FrameCount;
        var restored = StoredAdvances();
        // More advances than before are accepted; only a loss is a fault.
        if (restored < stored)
        {
            report.PersistenceFault(string.Create(CultureInfo.InvariantCulture, $"{stored} levels passed or skipped before a new launch, {restored} after"));
        }

        if ((GameManager.Instance.IsOpenBgm, GameManager.Instance.IsOpenBtnSound) != sounds)
        {
            report.PersistenceFault("the sound settings changed over a new launch");
        }
    }

    /// <summary>Levels the stored progress shows passed or skipped by an ad.</summary>
    private int StoredAdvances()
    {
        var path = Path.Combine(host.UserDataDirectory, "PlayerInfo.json");
        // No file simply means that nothing has been saved yet.
        if (!File.Exists(path))
        {
            return 0;
        }

        var info = GameRecords.FromJson<PlayerInfo>(File.ReadAllText(path));
        // Types 1 and 3 are the ones counted as passed or skipped. Content that yields no record
        // counts as 0, which Relaunch reports as a loss if there was progress before.
        return info?.levelDatas.Count(d => d.levelType is 1 or 3) ?? 0;
    }

    // Screens -------------------------------------------------------------------------------------------

    private void OnLevelSelection()
    {
        var group = Find("PanelLevel/LevelGroup");
        var info = GameManager.Instance.PlayerInfo;
        var levels = Find("PanelLevel/LevelGroup/Levels");
        if (group is null || levels is null || info is null)
        {
            throw new InvalidOperationException("the level selection has no level list");
        }

        var view = group.Transform.WorldRect;
        if (random.NextDouble() < 0.2)
        {
            // The upper bound is exclusive, so the scroll is between -3 and 3, and may be 0.
            host.Scroll(view.Center, random.Next(-3, 4));
            report.Add("scroll the levels");
            return;
        }

        var visible = new List<(SceneObject Button, int Index)>();
        foreach (var child in levels.Transform.Children)
        {
            var button = child.SceneObject;
            var centre = child.WorldRect.Center;
            // Keeps buttons whose centre lies in the middle 90% of the view: with a height of
            // 1000, at most 450 from its centre. Those nearer the edge may be cut off, and a click
            // could miss them.
            if (button.IsAlive && button.ActiveInHierarchy && button.Name.StartsWith("level_", StringComparison.Ordinal) &&
                centre.Y < view.Center.Y + (view.Size.Y * 0.45f) && centre.Y > view.Center.Y - (view.Size.Y * 0.45f))
            {
                // Level numbers in names start at 1, hence the Index - 1 when the level data is
                // looked up.
                visible.Add((button, int.Parse(button.Name["level_".Length..], CultureInfo.InvariantCulture)));
            }
        }

        // Buttons numbered beyond the stored levels, and levels of type 4, count as not open.
        var open = visible.Where(v => v.Index <= info.levelDatas.Count && info.levelDatas[v.Index - 1].levelType != 4).ToList();
        var current = open.Where(v => info.levelDatas[v.Index - 1].levelType == 2).ToList();
        if (open.Count == 0 || random.NextDouble() < 0.03)
        {
            // Nothing open in view, or now and then a locked one, which must do nothing.
            if (visible.Count > 0)
            {
                host.ClickAt(visible[random.Next(visible.Count)].Button.Transform.WorldRect.Center);
                report.Add("click any level");
            }
            else
            {
                host.Scroll(view.Center, random.Next(2) == 0 ? -2 : 2);
                report.Add("scroll the levels");
            }

            return;
        }

        // The current level is favoured so that the run makes progress; the rest of the time it is
        // one open level among the others.
        var pick = current.Count > 0 && random.NextDouble() < 0.6 ? current[0] : open[random.Next(open.Count)];
        host.ClickAt(pick.Button.Transform.WorldRect.Center);
        report.Add("open a preview");
    }

    private void OnPreview()
    {
        var preview = WindowManager.Instance.Get<PanelPreview>();
        if (preview?.ShownLevel is null)
        {
            // Also ends when the preview closes. Nothing more is done in this turn, and the next
            // Act judges the screen afresh.
            WaitFor(() => WindowManager.Instance.Get<PanelPreview>()?.ShownLevel is not null || !IsOpen("PanelPreview"), "the preview's level");
            return;
        }

        var roll = random.NextDouble();
        // One roll decides, against rising bounds: 50% start, 12% each for next, previous and
        // close, and the last 14% for the escape, or for closing when there is none.
        if (roll < 0.5)
        {
            Click("PanelPreview", "StartBtn", "start a level");
            // The click need not lead straight to the game, so the board is awaited only if its
            // panel has opened.
            if (IsOpen("PanelGame"))
            {
                WaitForBoard();
            }
        }
        else if (roll < 0.62)
        {
            Click("PanelPreview", "NextLevelBtn", "page to the next level");
        }
        else if (roll < 0.74)
        {
            Click("PanelPreview", "LastLevelBtn", "page to the previous level");
        }
        else if (roll < 0.86)
        {
            Click("PanelPreview", "CloseBtn", "close the preview");
        }
        else if (Named("PanelPreview", "EscapeBtn") is not null)
        {
            // The escape is offered only for the current level.
            Click("PanelPreview", "EscapeBtn", "ask for the escape ad");
        }
        else
        {
            Click("PanelPreview", "CloseBtn", "close the preview");
        }
    }

    private void OnPlay()
    {
        var game = WindowManager.Instance.Get<PanelGame>();
        if (game?.PlayingLevel is null)
        {
            WaitForBoard();
            return;
        }

        var roll = random.NextDouble();
        // The shares are 30% solving, 30% random moves, 12% undos, 8% restart, 10% menu and 10%
        // idling.
        if (roll < 0.3)
        {
            Solve(game);
        }
        else if (roll < 0.6)
        {
            var moves = random.Next(1, 16);
            // A random move can win the level, so the panels are checked before each one;
            // otherwise the rest would be played into the win panel.
            for (var i = 0; i < moves && IsOpen("PanelGame") && !IsOpen("PanelWin"); i++)
            {
                Move("udlr"[random.Next(4)], random.NextDouble() < 0.7);
            }
        }
        else if (roll < 0.72)
        {
            var undos = random.Next(1, 6);
            for (var i = 0; i < undos && game.PlayingLevel is not null; i++)
            {
                Undo();
            }
        }
        else if (roll < 0.8)
        {
            Click("PanelGame", "Restart", "restart by button");
            WaitForBoard();
        }
        else if (roll < 0.9)
        {
            Click("PanelGame", "MenuBtn", "open the menu");
        }
        else
        {
            // The player thinks, the pointer wanders.
            host.Platform.Held = new InputSnapshot { Pointer = new Vector2(random.Next(-540, 540), random.Next(-960, 960)) };
            // Between 10 and 119 frames, up to about two seconds of game time, with the pointer
            // held at the chosen spot.
            host.Step(random.Next(10, 120));
            report.Add("think");
        }
    }

    /// <summary>Restarts the level and plays its solution, with an undo and the move again now and then.</summary>
    private void Solve(PanelGame game)
    {
        var index = GameManager.Instance.LoadIndex;
        var solution = solutions.For(index);
        if (solution is null)
        {
            report.Add("level without a solution");
            return;
        }

        // A solution counts from the level's first position, so any moves made so far have to go.
        Click("PanelGame", "Restart", "restart by button");
        WaitForBoard();
        // WaitForBoard also returns when the panel has closed or been replaced. Playing on would
        // then send the moves to another screen and report a false replay failure.
        if (!ReferenceEquals(WindowManager.Instance.Get<PanelGame>(), game) || game.PlayingLevel is null)
        {
            return;
        }

        // Drawn once, so a whole replay goes by keys or by buttons.
        var byKeys = random.NextDouble() < 0.8;
        for (var i = 0; i < solution.Length; i++)
        {
            // Taking back move i - 1 and making it again leaves the position as it was, so the
            // solution still fits: at i = 5, move 4 is undone and repeated. A failed undo
            // therefore shows up as a failed replay.
            if (i >= 2 && random.NextDouble() < 0.03)
            {
                // Take the last move back and make it again.
                Undo();
                Move(solution[i - 1], byKeys);
            }

            Move(solution[i], byKeys);
        }

        report.Add("replay a solution");
        if (game.IsWin && IsOpen("PanelWin"))
        {
            report.Add("win");
        }
        else
        {
            // A solution that ends without a win counts against the game and is filed under the
            // level's number.
            report.ReplayFailed(index);
        }
    }

    private void Move(char letter, bool byKey)
    {
        // Solutions write pushes in capitals, so case is dropped. Anything other than u, d or l is
        // taken as right. A key is drawn even when a button is then used.
        var (key, button) = char.ToLowerInvariant(letter) switch
        {
            'u' => (random.Next(2) == 0 ? Key.W : Key.UpArrow, "Up"),
            'd' => (random.Next(2) == 0 ? Key.S : Key.DownArrow, "Down"),
            'l' => (random.Next(2) == 0 ? Key.A : Key.LeftArrow, "Left"),
            _ => (random.Next(2) == 0 ? Key.D : Key.RightArrow, "Right"),
        };
        if (byKey)
        {
            host.PressKey(key);
            report.Add("move by key");
        }
        else
        {
            Click("PanelGame", button, "move by button");
        }
    }

    private void Undo()
    {
        if (random.NextDouble() < 0.5)
        {
            Click("PanelGame", "LastStep", "undo by button");
        }
        else
        {
            host.PressKey(random.Next(3) switch { 0 => Key.Backspace, 1 => Key.Escape, _ => Key.Space });
            report.Add("undo by key");
        }

        // An undo can leave the panel without a level in play; the next action needs the board
        // back.
        if (WindowManager.Instance.Get<PanelGame>() is { PlayingLevel: null })
        {
            WaitForBoard();
        }
    }

    private void OnMenu()
    {
        var roll = random.NextDouble();
        if (roll < 0.25)
        {
            Click("PanelMenu", "BgMusicSwitch", "switch the music");
        }
        else if (roll < 0.5)
        {
            // The spelling has to stay as it is, because Named compares names exactly and Click
            // throws when it finds nothing.
            Click("PanelMenu", "BtnMusciSwitch", "switch the button sound");
        }
        else if (roll < 0.8)
        {
            Click("PanelMenu", "CloseBtn", "close the menu");
        }
        else if (roll < 0.9)
        {
            Click("PanelMenu", "RestartBtn", "restart from the menu");
            WaitForBoard();
        }
        else
        {
            Click("PanelMenu", "ReturnBtn", "return from the menu");
        }
    }

    private void OnWinPanel()
    {
        // The won board is celebrated before the panel's card comes in.
        for (var i = 0; i < 180 && WindowManager.Instance.Get<PanelWin>() is { IsShown: false }; i++)
        {
            // At most 180 frames, or three seconds; the loop also ends when the panel is gone.
            host.Step();
        }

        var next = Named("PanelWin", "NextRoundBtn");
        var roll = random.NextDouble();
        // Without an active next button, rolls below 0.6 fall through to the replay, whose share
        // rises from 20% to 80%.
        if (roll < 0.6 && next is { ActiveInHierarchy: true })
        {
            Click("PanelWin", "NextRoundBtn", "next level");
            if (IsOpen("PanelGame"))
            {
                WaitForBoard();
            }
        }
        else if (roll < 0.8)
        {
            Click("PanelWin", "RestartBtn", "replay the level");
            WaitForBoard();
        }
        else
        {
            Click("PanelWin", "ReturnBtn", "return after a win");
        }
    }

    // Ads -------------------------------------------------------------------------------------------------

    private SceneObject? FullScreenAd()
    {
        if (host.Find("TestAds") is not { IsAlive: true } layer)
        {
            return null;
        }

        foreach (var child in layer.Transform.Children)
        {
            var ad = child.SceneObject;
            // The name prefix leaves out the banner, called TestBanner, and the close button is
            // required because OnFullScreenAd needs something to click.
            if (ad.IsAlive && ad.ActiveInHierarchy && ad.Name.StartsWith("TestAd", StringComparison.Ordinal) && ad.Transform.Find("Card/Close") is not null)
            {
                return ad;
            }
        }

        return null;
    }

    private void OnFullScreenAd(SceneObject ad)
    {
        string action;
        if (ad.Name.Contains("Rewarded", StringComparison.Ordinal))
        {
            var watch = random.NextDouble() < 0.5;
            // Either 5.5 seconds, counted as watched to the end, or 0.5 to 3.5 seconds for a skip.
            host.AdvanceRealSeconds(watch ? 5.5 : 0.5 + (random.NextDouble() * 3));
            action = watch ? "watch a rewarded ad" : "skip a rewarded ad";
        }
        else
        {
            host.AdvanceRealSeconds(0.3 + (random.NextDouble() * 2));
            action = "close an interstitial";
        }

        // Looked up only after the wait, since the ad may have gone in the meantime; then there is
        // nothing to click or to count.
        var close = ad.Transform.Find("Card/Close");
        if (close is null || !ad.IsAlive)
        {
            return;
        }

        host.ClickAt(close.WorldRect.Center);
        host.Step(2);
        report.Add(action);
    }

    private void MaybeCloseBanner()
    {
        var layer = host.Find("TestAds");
        var banner = layer?.Transform.Children.FirstOrDefault(c => c.SceneObject.Name == "TestBanner" && c.SceneObject.ActiveInHierarchy);
        // Left alone while a full-screen ad is up, which Act deals with first.
        if (banner?.Find("CloseX") is { } close && FullScreenAd() is null)
        {
            host.ClickAt(close.WorldRect.Center);
            report.Add("close the banner");
        }
    }

    // Bookkeeping -------------------------------------------------------------------------------------------

    private void Account()
    {
        var frame = host.Host.FrameCount;
        // The host's count can start over with a launch. Counting from 0 then adds the new frames
        // alone: after 5000, a count of 40 adds 40 and not -4960.
        if (frame < lastFrame)
        {
            lastFrame = 0;
        }

        report.Frames += frame - lastFrame;
        report.SimulatedSeconds += (frame - lastFrame) * FrameSeconds;
        lastFrame = frame;
        report.WallSeconds = wall.Elapsed.TotalSeconds;

        var log = host.Log;
        if (log.Count > 0)
        {
            foreach (var entry in log)
            {
                if (entry.Level == LogLevel.Error)
                {
                    // A line starting with "   at " is how .NET prints a stack trace, so the flag
                    // tells errors that carry an exception from plain ones.
                    report.Error(entry.Message, entry.Message.Contains("\n   at ", StringComparison.Ordinal));
                }
            }

            report.Add("log lines", log.Count);
            // Clearing keeps entries from being counted twice and the log from growing into the
            // memory samples.
            host.ClearLog();
        }

        // The test host records every sound played, like every log line; a long run lets go of both.
        host.Platform.HeadlessAudio.ForgetEnded();

        if (report.SimulatedSeconds >= nextSample)
        {
            Sample();
            // One sample is enough however many minutes a single action took: at 190 seconds with
            // 60 due, the next becomes 240.
            while (nextSample <= report.SimulatedSeconds)
            {
                nextSample += 60;
            }
        }

        if (report.SimulatedSeconds >= nextProfileChange)
        {
            nextProfileChange += 300;
            // The draw may repeat the present profile, so a change is not certain.
            AdService.Network.Profile = Profiles[random.Next(Profiles.Length)];
            report.Add("ad network " + AdService.Network.Profile.ToString().ToLowerInvariant());
            if (random.NextDouble() < 0.5)
            {
                MaybeCloseBanner();
            }
        }

        if (report.SimulatedSeconds >= nextRelaunch && !TimeIsUp())
        {
            // Moved on before the call, because Relaunch calls Account again and would otherwise
            // find itself still due.
            nextRelaunch += options.RelaunchEveryMinutes * 60;
            Relaunch();
        }

        if (options.Progress is { } progress && report.SimulatedSeconds >= nextProgressLine)
        {
            nextProgressLine += 600;
            var last = report.Samples.Count > 0 ? report.Samples[^1].ManagedBytes / (1024.0 * 1024.0) : 0;
            progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{report.WallSeconds / 60:F1} wall min, {report.SimulatedSeconds / 60:F0} simulated min, {report.Count("win")} wins, {report.ErrorLogs} errors, {report.UnhandledExceptions} exceptions, {last:F2} MiB managed"));
        }
    }

    private void Sample()
    {
        var samples = report.Samples;
        // The list is grown by hand before measuring, so that Add does not allocate afterwards and
        // the array's size is known when it is subtracted.
        if (samples.Count == samples.Capacity)
        {
            samples.Capacity = Math.Max(64, samples.Capacity * 2);
        }

        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        // The first collection queues dead objects that have finalizers. Once those have run, the
        // second can free them, so the figure holds only what is still reachable.
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        // Capacity counts, not Count, since the unused slots take memory too: 64 slots of 48 bytes
        // are 3072.
        var own = (long)samples.Capacity * Unsafe.SizeOf<MemorySample>();
        using var process = Process.GetCurrentProcess();
        samples.Add(new MemorySample(launches, report.SimulatedSeconds - launchedAt, report.SimulatedSeconds, wall.Elapsed.TotalSeconds, GC.GetTotalMemory(forceFullCollection: false) - own, process.WorkingSet64));
    }

    /// <summary>
    /// Only records the failure; the handler does not stop the runtime from ending the process.
    /// </summary>
    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e) => report.Unhandled("unhandled: " + e.ExceptionObject);

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        // Raised when a faulted task that nobody looked at is finalized, so the forced collections
        // in Sample help to bring these out.
        report.Unhandled("unobserved task: " + e.Exception);
        e.SetObserved();
    }

    // Helpers -------------------------------------------------------------------------------------------

    private bool IsOpen(string panel) => Find(panel) is { IsAlive: true, ActiveInHierarchy: true };

    private SceneObject? Find(string path) => host.Find(Works + path);

    /// <summary>The first active object named <paramref name="name"/> below a panel.</summary>
    private SceneObject? Named(string panel, string name) => Find(panel) is { } root ? Named(root, name) : null;

    private static SceneObject? Named(SceneObject root, string name)
    {
        // Depth first: a child is tested before what lies below it, and the root itself is not
        // tested.
        foreach (var child in root.Transform.Children)
        {
            var obj = child.SceneObject;
            if (obj.Name == name && obj.IsAlive && obj.ActiveInHierarchy)
            {
                return obj;
            }

            if (Named(obj, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void Click(string panel, string name, string action)
    {
        // A missing or inactive button throws, which Run turns into a player fault and a relaunch
        // when the click came from Act.
        var target = Named(panel, name) ?? throw new InvalidOperationException($"no {name} on {panel}");
        host.ClickAt(target.Transform.WorldRect.Center);
        report.Add(action);
    }

    private void WaitForBoard() =>
        WaitFor(() => WindowManager.Instance.Get<PanelGame>() is not { } game || game.PlayingLevel is not null || !IsOpen("PanelGame"), "the level's board");

    private void WaitFor(Func<bool> done, string what)
    {
        // Since the limit is in frames, a slow machine does not cause a timeout.
        if (!StepUntil(done, LoadFrames))
        {
            throw new TimeoutException(what + " did not arrive");
        }
    }

    private bool StepUntil(Func<bool> done, int frames)
    {
        // The condition is tested before each step, so nothing is stepped when it already holds,
        // and once more after the loop, so success on the last frame still counts.
        for (var i = 0; i < frames && !done(); i++)
        {
            host.Step();
        }

        return done();
    }
}
