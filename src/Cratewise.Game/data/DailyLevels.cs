using Ad.Tool;
using System.Globalization;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Levels.Collections;
using Cratewise.Levels.Generation;

/// <summary>
/// The level of the day and the days before it, as one collection the game makes itself, newest first: today's is
/// made off the main thread at start, the other days when the collections are first looked at, each joining the
/// list as it is made. Each day's level is <see cref="DailyLevel"/> of its date in UTC, the same the level tool's
/// "daily" prints, kept in memory and played and recorded like any collection level (by its key). A game running
/// past midnight (UTC) starts on the new day's list.
/// </summary>
public sealed class DailyLevels : SingletonClass<DailyLevels>
{
    /// <summary>How many days are playable, today included.</summary>
    public const int Days = 30;

    /// <summary>The collection's title, one of the game's texts.</summary>
    public const string Title = "每日一关";

    static DailyLevels() => EngineStatics.RegisterReset(static () => Clock = TimeProvider.System);

    private LoadedCollection? collection;
    private DateOnly day;
    private Task making = Task.CompletedTask;
    private bool restAsked;

    /// <summary>The clock the day is read from; tests set their own.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Raised on the main thread when a day's level has been made.</summary>
    public event Action? Changed;

    /// <summary>Today in UTC.</summary>
    public static DateOnly Today => DailyLevel.DayOf(Clock.GetUtcNow());

    /// <summary>The days' levels made so far, today's first; the list of a new day once the date has changed.</summary>
    public LoadedCollection Collection
    {
        get
        {
            Start();
            return collection!;
        }
    }

    /// <summary>Whether today's level is made.</summary>
    public bool TodayReady => Collection.Levels.Count > 0;

    /// <summary>Starts making today's level unless it is made or being made.</summary>
    public void Start()
    {
        var today = Today;
        if (collection is not null && day == today)
        {
            return;
        }

        day = today;
        collection = new LoadedCollection("daily", Title, null, null) { IsBuiltIn = true };
        restAsked = false;
        making = Make(collection, today, 0, 1);
    }

    /// <summary>Starts making the days before today as well, once per day.</summary>
    public void MakeRest()
    {
        Start();
        if (restAsked)
        {
            return;
        }

        restAsked = true;
        making = Make(collection!, day, 1, Days - 1);
    }

    private Task Make(LoadedCollection into, DateOnly today, int first, int count)
    {
        var queue = MainThread.Queue;
        var frame = Cratewise.Engine.Time.FrameCount;

        // Announced, so the test host takes each day's level in the frame after it is made.
        for (var i = 0; i < count; i++)
        {
            queue.ExpectPost();
        }

        // One day after another, so the list fills in order even when asked twice in a row.
        return making.ContinueWith(
            _ =>
            {
                for (var back = first; back < first + count; back++)
                {
                    var date = today.AddDays(-back);
                    var clock = System.Diagnostics.Stopwatch.StartNew();
                    var posted = false;
                    try
                    {
                        var made = DailyLevel.Make(date);
                        var level = CollectionReader.ReadText(DailyLevel.ToText(date, made), "daily").Levels[0] with { Number = back + 1 };
                        var ms = clock.ElapsedMilliseconds;
                        queue.PostAfterFrame(frame, () => Arrive(into, level, date, ms));
                        posted = true;
                    }
                    catch (Exception e) when (e is InvalidOperationException or CollectionFileException)
                    {
                        queue.PostAfterFrame(frame, () => Log.Error("每日一关无法生成：" + DailyLevel.Name(date) + "（" + e.Message + "）"));
                        posted = true;
                    }
                    finally
                    {
                        if (!posted)
                        {
                            queue.Settle();
                        }
                    }
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    private void Arrive(LoadedCollection into, CollectionLevel level, DateOnly date, long milliseconds)
    {
        into.Add([level]);
        if (into.Levels.Count == Days)
        {
            into.Finish();
        }

        Log.Info("每日一关已生成：" + DailyLevel.Name(date) + "，" + milliseconds.ToString(CultureInfo.InvariantCulture) + " ms");
        Changed?.Invoke();
    }
}
