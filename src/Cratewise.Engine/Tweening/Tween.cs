using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.UI;

namespace Cratewise.Engine.Tweening;

/// <summary>
/// A value animated over scaled game time. Each frame sets the eased value; at the end it sets the
/// final value and calls the completion callback once.
/// </summary>
public sealed class Tween
{
    private readonly Func<float> getter;
    private readonly Action<float> setter;
    private readonly Func<bool> targetAlive;
    private float from;
    private bool begun;
    private Action? onComplete;

    private Tween(Func<float> getter, Action<float> setter, Func<bool> targetAlive, float to, float duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.targetAlive = targetAlive;
        To = to;
        Duration = Math.Max(0f, duration);
    }

    public float To { get; }

    public float Duration { get; }

    public Easing Easing { get; } = Easing.OutQuad;

    public double Elapsed { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Animates an image's fill amount from its current value to <paramref name="to"/>.</summary>
    public static Tween FillAmount(Image image, float to, float duration)
    {
        var tween = new Tween(() => image.FillAmount, v => image.FillAmount = v, () => image.IsAlive, to, duration);
        EngineRuntime.Current.Tweens.Add(tween);
        return tween;
    }

    /// <summary>Sets the callback run once when the tween completes.</summary>
    public Tween OnComplete(Action action)
    {
        onComplete = action;
        return this;
    }

    /// <summary>Stops the tween where it is; the completion callback does not run.</summary>
    public void Kill() => IsKilled = true;

    internal bool Advance(double delta)
    {
        if (IsKilled || IsComplete)
        {
            return false;
        }

        if (!targetAlive())
        {
            IsKilled = true;
            return false;
        }

        if (!begun)
        {
            from = getter();
            begun = true;
        }

        Elapsed += delta;
        var t = Elapsed >= Duration - EngineClock.EndTolerance ? 1.0 : Elapsed / Duration;
        if (t < 1.0)
        {
            setter(from + ((To - from) * (float)Ease(Easing, t)));
            return true;
        }

        // Exactly the target, not the eased sum, which can miss it by a rounding step.
        setter(To);
        IsComplete = true;
        try
        {
            onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "tween completion");
        }

        return false;
    }

    internal static double Ease(Easing easing, double t) => easing switch
    {
        Easing.Linear => t,
        Easing.InQuad => t * t,
        Easing.InOutQuad => t < 0.5 ? 2 * t * t : 1 - (Math.Pow((-2 * t) + 2, 2) / 2),
        _ => 1 - ((1 - t) * (1 - t)),
    };
}
