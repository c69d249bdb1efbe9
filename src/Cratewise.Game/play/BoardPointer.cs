using System.Numerics;
using Cratewise.Engine;
using Cratewise.Engine.Components;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// The mouse on the board of the play panel. A click on a floor or goal cell walks the figure there by a
/// shortest path; a click on a crate chooses it, and the next click on a cell pushes it there with the fewest
/// moves (searched off the main thread on large boards; a new click drops the search, and an answer for a
/// position that has changed since is dropped too). Every step is an ordinary move request. The cell under the
/// pointer is marked while the pointer is over the board; a cell that cannot be reached flashes briefly.
/// The left button only: the others keep their meaning for the screenshot tool.
/// </summary>
public sealed class BoardPointer : Component
{
    /// <summary>Boards with more cells than this are searched for push paths off the main thread.</summary>
    public const int OffThreadCells = 100;

    private const float RefusalSeconds = 0.35f;
    private const float NoteSeconds = 1.5f;

    private static readonly Color HoverColor = new(1f, 1f, 1f, 0.9f);
    private static readonly Color ChosenColor = new(1f, 0.78f, 0.23f, 1f);
    private static readonly Color RefusalColor = new(0.94f, 0.38f, 0.3f, 1f);

    private readonly StepWalker walker = new();
    private PanelGame? game;
    private Transform? gameArea;
    private Button? area;
    private Image? hoverMark;
    private Image? chosenMark;
    private Image? refusalMark;
    private BoardPlay? knownBoard;
    private (int X, int Y)? chosen;
    private (int X, int Y)? refused;
    private float refusedUntil;
    private string? note;
    private float noteUntil;
    private CancellationTokenSource? search;
    private int searchTicket;

    /// <summary>The crate chosen for a push, if any.</summary>
    public (int X, int Y)? ChosenCrate => chosen;

    /// <summary>The cell under the pointer while it is over the board.</summary>
    public (int X, int Y)? HoveredCell { get; private set; }

    /// <summary>The cell that flashed as unreachable, while it flashes.</summary>
    public (int X, int Y)? RefusedCell => refused;

    /// <summary>True while a push path is being searched.</summary>
    public bool IsSearching => search is not null;

    public StepWalker Walker => walker;

    /// <summary>Puts the board's pointer handling on <paramref name="panel"/>'s "GameArea".</summary>
    public static BoardPointer? Attach(PanelGame panel, Transform root)
    {
        if (root.Find("GameArea") is not { } gameArea)
        {
            return null;
        }

        var pointer = root.SceneObject.AddComponent<BoardPointer>();
        pointer.game = panel;
        pointer.gameArea = gameArea;

        // An invisible graphic over the whole area takes the pointer for this button (the cells' images do not
        // take it); a panel opened over the board takes the pointer from it.
        var catcher = gameArea.SceneObject.GetComponent<Image>() ?? gameArea.SceneObject.AddComponent<Image>();
        catcher.Color = Color.Clear;
        pointer.area = gameArea.SceneObject.AddComponent<Button>();
        pointer.area.HoverTint = Color.White;
        pointer.area.PressedTint = Color.White;
        pointer.area.OnClick.AddListener(pointer.OnClick);
        return pointer;
    }

    /// <summary>What a left click on cell (<paramref name="x"/>, <paramref name="y"/>) does.</summary>
    public void ClickCell(int x, int y)
    {
        if (game?.Board is not { } board || !CanPlay())
        {
            return;
        }

        FollowBoard();
        if (search is not null)
        {
            // A click while a push is searched drops the search and the choice; it counts as a first click.
            chosen = null;
        }

        CancelSearch();
        walker.Cancel();
        var cell = (x, y);
        if (chosen is { } crate)
        {
            chosen = null;
            if (cell == crate)
            {
                return;
            }

            if (!IsCrate(board[x, y]))
            {
                PushTo(board, crate, cell);
                return;
            }
        }

        if (IsCrate(board[x, y]))
        {
            chosen = cell;
            return;
        }

        if (board.PathTo(x, y) is not { } path)
        {
            Refuse(cell, HelpTexts.CannotWalkThere);
            return;
        }

        walker.Start(board, path);
    }

    protected override void Update()
    {
        if (game is null || gameArea is null)
        {
            return;
        }

        FollowBoard();
        walker.Tick(game);
        if (refused is not null && Time.RealSeconds >= refusedUntil)
        {
            refused = null;
        }

        if (note is not null && Time.RealSeconds >= noteUntil)
        {
            game.Help.HideBrief(note);
            note = null;
        }

        var playable = CanPlay();
        HoveredCell = playable && area is { State: SelectionState.Hovered or SelectionState.Pressed } && Mouse.Position is { } at ? CellAt(at) : null;
        // Nothing to do on a wall or outside the level: no mark invites a click there.
        if (HoveredCell is { } h && game.Board![h.X, h.Y] is GridType.NULL or GridType.WALL)
        {
            HoveredCell = null;
        }

        Show(ref hoverMark, "HoverMark", HoveredCell, HoverColor);
        Show(ref chosenMark, "ChosenMark", playable ? chosen : null, ChosenColor);
        Show(ref refusalMark, "RefusalMark", refused, RefusalColor);
    }

    protected override void OnDestroy() => CancelSearch();

    /// <summary>After a new board (start, restart, reload) nothing planned on the old one goes on.</summary>
    private void FollowBoard()
    {
        if (game!.Board != knownBoard)
        {
            knownBoard = game.Board;
            CancelSearch();
            walker.Cancel();
            chosen = null;
            refused = null;
        }
    }

    private static bool IsCrate(GridType type) => type is GridType.BOX or GridType.BoxAndEnd;

    private void OnClick()
    {
        if (Mouse.Position is { } at && CellAt(at) is { } cell)
        {
            ClickCell(cell.X, cell.Y);
        }
    }

    private bool CanPlay() =>
        game is { IsOpen: true, PlayingLevel: not null, IsWin: false, Board: not null } && !game.HasWindowAbove() && !Keyboard.IsCaptured;

    private (int X, int Y)? CellAt(Vector2 canvasPoint)
    {
        var rect = gameArea!.WorldRect;
        var scale = gameArea.WorldScale;
        var local = (canvasPoint - rect.Center) / scale;
        return game!.View.CellAtLocal(local);
    }

    private void PushTo(BoardPlay board, (int X, int Y) crate, (int X, int Y) target)
    {
        var position = board.ToBoard();
        var revision = board.Revision;
        var ticket = ++searchTicket;
        if (board.Width * board.Height <= OffThreadCells)
        {
            Pushed(ticket, board, revision, target, PushPath.Find(position, crate.X, crate.Y, target.X, target.Y));
            return;
        }

        var cancel = new CancellationTokenSource();
        search = cancel;
        chosen = crate;
        var queue = MainThread.Queue;
        var frame = Time.FrameCount;
        queue.ExpectPost();
        _ = Task.Run(() =>
        {
            List<(int Dx, int Dy)>? path = null;
            Exception? failure = null;
            try
            {
                path = PushPath.Find(position, crate.X, crate.Y, target.X, target.Y, cancel.Token);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                queue.PostAfterFrame(frame, () =>
                {
                    if (failure is not null)
                    {
                        Log.Exception(failure, "push path");
                    }

                    Pushed(ticket, board, revision, target, cancel.IsCancellationRequested ? null : path);
                });
            }
        });
    }

    private void Pushed(int ticket, BoardPlay board, int revision, (int X, int Y) target, List<(int Dx, int Dy)>? path)
    {
        if (ticket != searchTicket || !IsAlive)
        {
            return;
        }

        search = null;
        chosen = null;
        if (game?.Board != board || board.Revision != revision || !CanPlay())
        {
            return;
        }

        if (path is null)
        {
            Refuse(target, HelpTexts.CannotPushThere);
            return;
        }

        walker.Start(board, path);
    }

    private void CancelSearch()
    {
        searchTicket++;
        search?.Cancel();
        search = null;
    }

    private void Refuse((int X, int Y) cell, string why)
    {
        refused = cell;
        refusedUntil = Time.RealSeconds + RefusalSeconds;
        note = why;
        noteUntil = Time.RealSeconds + NoteSeconds;
        game?.Help.ShowBrief(why);
    }

    /// <summary>
    /// Places a mark over a cell, or hides it. A build clears the board's objects, marks included; a mark made
    /// afterwards comes after every cell, so it draws above them.
    /// </summary>
    private void Show(ref Image? mark, string name, (int X, int Y)? cell, Color color)
    {
        if (cell is not { } c || game!.View.Width == 0)
        {
            if (mark is { IsAlive: true, SceneObject.ActiveSelf: true })
            {
                mark.SceneObject.SetActive(false);
            }

            return;
        }

        if (mark is not { IsAlive: true })
        {
            var made = new SceneObject(name);
            made.Transform.SetParent(gameArea);
            mark = made.AddComponent<Image>();
            mark.Sprite = Resources.Load<Sprite>("Skin/CellMark");
            mark.RaycastTarget = false;
        }

        if (!mark.SceneObject.ActiveSelf)
        {
            mark.SceneObject.SetActive(true);
        }

        mark.Transform.Size = game.View.CellSize;
        mark.Transform.LocalPosition = game.View.CellPosition(c.X, c.Y);
        mark.Color = color;
    }
}
