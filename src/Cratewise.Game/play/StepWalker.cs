/// <summary>
/// Walks a list of steps on the play panel, one move request per <see cref="Tick"/> (once a frame) once the board's
/// slide of the step before has ended, each a
/// <see cref="PanelGame.CheckMove"/> that is counted and sounded like a key press. The walk stops when a step is
/// refused, when anything else changes the board between two steps (a key, an undo, a restart, another board),
/// and after the win.
/// </summary>
public sealed class StepWalker
{
    private readonly Queue<(int Dx, int Dy)> steps = new();
    private BoardPlay? board;
    private int revision;

    public bool IsWalking => steps.Count > 0;

    /// <summary>The steps still to make.</summary>
    public int Remaining => steps.Count;

    /// <summary>Starts walking <paramref name="path"/> on <paramref name="on"/>, dropping any walk under way.</summary>
    public void Start(BoardPlay on, IEnumerable<(int Dx, int Dy)> path)
    {
        steps.Clear();
        board = on;
        revision = on.Revision;
        foreach (var step in path)
        {
            steps.Enqueue(step);
        }
    }

    public void Cancel() => steps.Clear();

    /// <summary>Makes the next step of the walk, if there is one and the board is still the one it was planned on.</summary>
    public void Tick(PanelGame game)
    {
        if (steps.Count == 0)
        {
            return;
        }

        if (game.Board is not { } now || now != board || now.Revision != revision || game.PlayingLevel is null || game.IsWin)
        {
            Cancel();
            return;
        }

        // The walk keeps the pace of the board's slides: the next step waits until the last one is shown.
        if (game.Motion is { IsMoving: true })
        {
            return;
        }

        var (dx, dy) = steps.Dequeue();
        game.CheckMove(dx, dy);
        if (now.Revision == revision || game.IsWin)
        {
            Cancel();
        }

        revision = now.Revision;
    }
}
