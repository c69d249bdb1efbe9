/*
 * Solves a copy of the editor's grid on a worker thread, so painting can go on meanwhile.
 * StartCheck copies the cell kinds and starts the task, which posts its result to the main
 * thread's queue, where FinishCheck compares the live grid with the copy before filling in the
 * counts. checkCancel doubles as the running flag: a cancelled check still counts as running until
 * FinishCheck clears it.
 */
using System.Globalization;
using Cratewise.Engine;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.UI;

/// <summary>The editor's solver check: runs off the main thread, can be cancelled, and fills in its counts.</summary>
public partial class MapMaker
{
    /// <summary>What a cancelled check says; it tells nothing of the grid.</summary>
    private const string CheckCancelled = "已取消求解";

    private Button? checkButton;
    private Button? cancelButton;
    private CancellationTokenSource? checkCancel;
    private float checkStarted;
    /// <summary>
    /// Number of the latest check; FinishCheck drops a result that carries another number.
    /// </summary>
    private int checkNumber;
    private GridType[,]? checkedCells;
    private List<Cube>? checkedGrid;
    private bool showProgress;
    /// <summary>
    /// The last uncancelled check whose grid stayed the same throughout; SaveConfirmed saves
    /// without asking when it is solved and still matches.
    /// </summary>
    private GridSnapshot? lastChecked;

    /// <summary>Whether a solver check is running.</summary>
    public bool IsChecking => checkCancel is not null;

    /// <summary>Starts the solver on the current grid on a worker thread; its result comes back on the main thread.</summary>
    public void StartCheck()
    {
        if (IsChecking)
        {
            return;
        }

        // A typed size such as 0×5 builds an empty list, so a missing grid is not the only case to
        // refuse.
        if (cubes is null || cubes.Count == 0)
        {
            Say("没有可检查的网格：先按“生成网格”");
            return;
        }

        var cells = new GridType[gridWidth, gridHeight];
        foreach (var cube in cubes)
        {
            cells[cube.x, cube.y] = cube.type;
        }

        var cancel = new CancellationTokenSource();
        var number = ++checkNumber;
        var queue = MainThread.Queue;
        checkCancel = cancel;
        checkStarted = Time.RealSeconds;
        checkedCells = cells;
        checkedGrid = cubes;
        SetCheckButtons(running: true);
        Say("求解中…");
        // Must follow Say, which clears this flag; set earlier, Update would not show the elapsed
        // seconds.
        showProgress = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"关卡检查开始：{gridWidth}×{gridHeight}"));
        _ = Task.Run(() =>
        {
            LevelCheckResult result;
            try
            {
                result = LevelCheck.Run(cells, cancel.Token);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The task is not awaited, so a failure has to become a result: otherwise
                // FinishCheck would not run and the check would seem to go on.
                result = new LevelCheckResult(false, -1, -1, "", "检查出错：" + e.Message);
            }

            queue.Post(() => FinishCheck(number, result));
        });
    }

    /// <summary>Asks a running solver check to stop.</summary>
    public void CancelCheck()
    {
        if (checkCancel is { } cancel && !cancel.IsCancellationRequested)
        {
            cancel.Cancel();
            Say("正在取消求解…");
        }
    }

    private void FinishCheck(int number, LevelCheckResult result)
    {
        if (!IsAlive || number != checkNumber)
        {
            return;
        }

        checkCancel?.Dispose();
        checkCancel = null;
        SetCheckButtons(running: false);
        // Compared before the two fields are cleared below, as a null in either counts as changed.
        var changed = GridChangedSince(checkedGrid, checkedCells);
        if (!changed && checkedGrid is not null && checkedCells is not null && result.Message != CheckCancelled)
        {
            lastChecked = new GridSnapshot(checkedGrid, checkedCells, result.Solved, result.Message);
        }

        checkedCells = null;
        checkedGrid = null;
        if (result.Solved && !changed)
        {
            input_best?.Content = result.Moves.ToString(CultureInfo.InvariantCulture);
            input_ai?.Content = result.Pushes.ToString(CultureInfo.InvariantCulture);
        }

        // The solver's message may say the counts were filled in, which is untrue for a changed
        // grid, so that part is cut out.
        var message = changed && result.Solved ? result.Message.Replace("（已填入 BestMove 和 AI）", "", StringComparison.Ordinal) + "；检查开始后网格改动过，这是改动前的结果，步数没有填入" : result.Message;
        Log.Info("关卡检查：" + message + (result.Solved ? "，解法：" + result.Solution : ""));
        Say(message);
    }

    /// <summary>
    /// BuildEnvironment makes a new list, so a rebuilt grid counts as changed even with equal
    /// cells, while a cell painted over and then back does not.
    /// </summary>
    private bool GridChangedSince(List<Cube>? grid, GridType[,]? cells) =>
        grid is null || cells is null || !ReferenceEquals(grid, cubes) || grid.Any(c => !c.IsAlive || c.type != cells[c.x, c.y]);

    private void SetCheckButtons(bool running)
    {
        checkButton?.Interactable = !running;
        checkButton?.Transform.Find("Label")?.SceneObject.GetComponent<Text>()?.Content = running ? "求解中…" : "求解检查";
        cancelButton?.Interactable = running;
    }
}
