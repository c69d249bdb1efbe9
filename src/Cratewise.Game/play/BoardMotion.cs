using System.Numerics;
using Cratewise.Engine;
using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// How the board moves on screen, layered over a board whose state has already changed: the figure and a
/// pushed crate slide from cell to cell, a refused request nudges the figure toward what stopped it, a crate
/// that reaches a goal pulses, and a won board lights its crates one after another. Moving pictures are drawn
/// on this object, which lies over the board; the cells they came from and go to are drawn without them meanwhile.
/// Nothing here changes the board or waits for anything: a new request finishes the running slide at once.
/// </summary>
public sealed class BoardMotion : Component
{
    /// <summary>How long a slide from one cell to the next takes, in seconds of game time.</summary>
    public const float SlideSeconds = 0.11f;

    public const float NudgeSeconds = 0.12f;

    public const float PulseSeconds = 0.24f;

    /// <summary>How long the won board is shown, its crates lit in turn, before anything covers it.</summary>
    public const float CelebrationSeconds = 1.0f;

    private const float NudgeDepth = 0.16f;
    private const float PulseScale = 0.18f;

    private readonly List<(int X, int Y)> lit = [];
    private BoardView? view;
    private Image? figure;
    private Image? crate;
    private Grid? figureCell;
    private Grid? crateCell;
    private Vector2 figureFrom;
    private Vector2 crateFrom;
    private Vector2 direction;
    private float elapsed;
    private Kind kind;
    private (int X, int Y)? pulseCell;
    private float pulseElapsed;
    private float celebrationElapsed = -1f;
    private Action? onGoal;
    private Action? onCelebration;
    private bool celebrationPending;

    private enum Kind
    {
        None,
        Slide,
        Nudge,
    }

    /// <summary>True while a slide or a nudge is under way.</summary>
    public bool IsMoving => kind != Kind.None;

    /// <summary>True while the won board is being celebrated.</summary>
    public bool IsCelebrating => celebrationPending || celebrationElapsed >= 0f;

    /// <summary>Makes the layer over <paramref name="gameArea"/> (same place, size and scale) as the last child of its parent.</summary>
    public static BoardMotion Create(Transform gameArea)
    {
        var root = new SceneObject("Movers");
        root.Transform.SetParent(gameArea.Parent, worldPositionStays: false);
        root.Transform.LocalPosition = gameArea.LocalPosition;
        root.Transform.LocalScale = gameArea.LocalScale;
        root.Transform.Size = gameArea.Size;
        var motion = root.AddComponent<BoardMotion>();
        motion.figure = motion.MakeImage("Figure");
        motion.crate = motion.MakeImage("Crate");
        return motion;
    }

    /// <summary>Starts over for a newly built board: nothing moves, nothing is lit.</summary>
    public void Reset(BoardView boardView)
    {
        Finish();
        EndPulse();
        lit.Clear();
        celebrationElapsed = -1f;
        celebrationPending = false;
        onCelebration = null;
        view = boardView;
        SceneObject.Transform.SetAsLastSibling();
    }

    /// <summary>Shows what <paramref name="result"/> did: a slide for a step, a nudge for a refusal.</summary>
    public void Show(MoveResult result, Action? crateOnGoal)
    {
        Finish();
        if (view is null)
        {
            return;
        }

        direction = new Vector2(result.Direction.Dx, result.Direction.Dy);
        elapsed = 0f;
        onGoal = null;
        if (!result.Moved)
        {
            figureCell = view[result.From.X, result.From.Y];
            figureFrom = view.CellPosition(result.From.X, result.From.Y);
            Lift(figure!, figureCell, figureFrom);
            kind = Kind.Nudge;
            return;
        }

        figureCell = view[result.To.X, result.To.Y];
        figureFrom = view.CellPosition(result.From.X, result.From.Y);
        Lift(figure!, figureCell, figureFrom);
        if (result.Pushed)
        {
            crateCell = view[result.BoxTo.X, result.BoxTo.Y];
            crateFrom = view.CellPosition(result.To.X, result.To.Y);
            Lift(crate!, crateCell, crateFrom);
            if (crateCell.gridType == GridType.BoxAndEnd)
            {
                onGoal = crateOnGoal;
            }
        }

        kind = Kind.Slide;
        Advance(0f);
    }

    /// <summary>Ends the running slide or nudge at once, with every picture back in its cell.</summary>
    public void Finish()
    {
        if (kind == Kind.None)
        {
            return;
        }

        var arrived = kind == Kind.Slide ? crateCell : null;
        kind = Kind.None;
        Drop(figure!, figureCell);
        Drop(crate!, crateCell);
        figureCell = null;
        crateCell = null;
        if (arrived is { gridType: GridType.BoxAndEnd })
        {
            StartPulse((arrived.X, arrived.Y));
            var arrive = onGoal;
            onGoal = null;
            arrive?.Invoke();
        }

        if (celebrationPending)
        {
            StartCelebration();
        }
    }

    /// <summary>
    /// Lights the crates of a won board one after another over <see cref="CelebrationSeconds"/>, once the running
    /// slide has arrived; <paramref name="onStart"/> runs when the lights start.
    /// </summary>
    public void Celebrate(Action? onStart)
    {
        lit.Clear();
        if (view is null)
        {
            return;
        }

        for (var x = 0; x < view.Width; x++)
        {
            for (var y = 0; y < view.Height; y++)
            {
                if (view[x, y].gridType == GridType.BoxAndEnd)
                {
                    lit.Add((x, y));
                }
            }
        }

        // Left to right, bottom to top, as the eye reads a board drawn from its lower left.
        lit.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        onCelebration = onStart;
        celebrationPending = true;
        if (kind == Kind.None)
        {
            StartCelebration();
        }
    }

    private void StartCelebration()
    {
        celebrationPending = false;
        celebrationElapsed = 0f;
        var start = onCelebration;
        onCelebration = null;
        start?.Invoke();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (kind != Kind.None)
        {
            Advance(dt);
        }

        if (pulseCell is not null)
        {
            pulseElapsed += dt;
            SetPulse(pulseElapsed >= PulseSeconds ? 1f : PulseCurve(pulseElapsed / PulseSeconds));
            if (pulseElapsed >= PulseSeconds)
            {
                EndPulse();
            }
        }

        if (celebrationElapsed >= 0f)
        {
            var before = celebrationElapsed;
            celebrationElapsed += dt;
            var step = lit.Count == 0 ? CelebrationSeconds : (CelebrationSeconds - PulseSeconds) / lit.Count;
            for (var i = 0; i < lit.Count; i++)
            {
                var at = i * step;
                if (before <= at && celebrationElapsed > at)
                {
                    StartPulse(lit[i]);
                }
            }

            if (celebrationElapsed >= CelebrationSeconds)
            {
                celebrationElapsed = -1f;
            }
        }
    }

    protected override void OnDestroy()
    {
        kind = Kind.None;
        pulseCell = null;
    }

    private void Advance(float dt)
    {
        elapsed += dt;
        var size = view!.CellSize;
        if (kind == Kind.Slide)
        {
            var t = Math.Clamp(elapsed / SlideSeconds, 0f, 1f);
            var eased = 1f - ((1f - t) * (1f - t));
            var offset = direction * size * eased;
            figure!.SceneObject.Transform.LocalPosition = figureFrom + offset;
            if (crateCell is not null)
            {
                crate!.SceneObject.Transform.LocalPosition = crateFrom + offset;
            }

            if (t >= 1f)
            {
                Finish();
            }

            return;
        }

        var n = Math.Clamp(elapsed / NudgeSeconds, 0f, 1f);
        var depth = (n < 0.4f ? n / 0.4f : (1f - n) / 0.6f) * NudgeDepth;
        figure!.SceneObject.Transform.LocalPosition = figureFrom + (direction * size * depth);
        if (n >= 1f)
        {
            Finish();
        }
    }

    // Takes a cell's content picture onto this layer at a position, and draws the cell without it meanwhile.
    private void Lift(Image image, Grid cell, Vector2 at)
    {
        var model = cell.model;
        image.Sprite = model?.Sprite;
        image.Color = model?.Color ?? Color.White;
        image.SceneObject.Transform.Size = view!.CellSize;
        image.SceneObject.Transform.LocalPosition = at;
        image.SceneObject.SetActive(true);
        model?.Color = model.Color with { A = 0f };
    }

    private static void Drop(Image image, Grid? cell)
    {
        image.SceneObject.SetActive(false);
        if (cell?.model is { } model && cell.gridType != GridType.ROAD && cell.gridType != GridType.NULL)
        {
            model.Color = Color.White;
        }
    }

    private void StartPulse((int X, int Y) cell)
    {
        EndPulse();
        pulseCell = cell;
        pulseElapsed = 0f;
    }

    private void EndPulse()
    {
        if (pulseCell is { } cell && view is not null && cell.X < view.Width && cell.Y < view.Height)
        {
            pulseCell = null;
            SetScale(view[cell.X, cell.Y], 1f);
        }

        pulseCell = null;
    }

    private void SetPulse(float scale)
    {
        if (pulseCell is { } cell && view is not null && cell.X < view.Width && cell.Y < view.Height)
        {
            SetScale(view[cell.X, cell.Y], scale);
        }
    }

    private static void SetScale(Grid cell, float scale)
    {
        if (cell.model is { } model)
        {
            model.SceneObject.Transform.LocalScale = new Vector2(scale);
        }
    }

    // Up and back: 1 at both ends, 1 + PulseScale in the middle.
    private static float PulseCurve(float t) => 1f + (PulseScale * MathF.Sin(t * MathF.PI));

    private Image MakeImage(string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(SceneObject.Transform, worldPositionStays: false);
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        obj.SetActive(false);
        return image;
    }
}
