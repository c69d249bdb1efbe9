/*
 * Checks the fill-amount tween: when it ends, how it eases, and what stops it. The tests start a
 * tween on an Image, advance the host's clock by frames or seconds, and read FillAmount and the
 * completion callback. The frame counts assume 60 frames per second.
 */
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;
using Cratewise.Engine.Tweening;
using Cratewise.Engine.UI;

namespace Cratewise.Engine.Tests;

public sealed class TweenTests
{
    /// <summary>
    /// Frames are the duration times 60, for example 0.3 × 60 = 18. The value must still be short
    /// of the target one frame earlier, so rounding in the summed frame times may not shift the end
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 15)]
    [InlineData(0.3f, 18)]
    [InlineData(1f, 60)]
    [InlineData(2.7f, 162)]
    public void AFillAmountReachesItsTargetOnTheFrameItsDurationEndsAndCompletesOnce(float duration, int frames)
    {
        using var host = TestHost.Start();
        var image = Build.Object("Bar").AddComponent<Image>();
        image.FillAmount = 1f;
        var completions = 0;
        Tween.FillAmount(image, 0.2f, duration).OnComplete(() => completions++);

        host.Step(frames - 1);
        Assert.True(image.FillAmount > 0.2f, $"{image.FillAmount} is already at the target");
        Assert.Equal(0, completions);

        host.Step();
        // Compared without tolerance: the last frame has to land on the target itself, not close
        // to it.
        Assert.Equal(0.2f, image.FillAmount);
        Assert.Equal(1, completions);

        host.AdvanceSeconds(1);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AFillAmountEasesOutByDefaultAndStandsStillAtTimeScaleZero()
    {
        using var host = TestHost.Start();
        var image = Build.Object("Bar").AddComponent<Image>();
        image.FillAmount = 0f;
        var tween = Tween.FillAmount(image, 1f, 1f);
        host.Step();

        host.AdvanceSeconds(0.5);
        // Easing out quadratically gives 1 - (1 - 0.5)² = 0.75 at half time, where a linear tween
        // would give 0.5. The tolerance covers the extra frame stepped before.
        Assert.Equal(0.75f, image.FillAmount, 0.02f);
        Time.TimeScale = 0f;
        // Three real seconds are far more than the tween has left, so any progress in unscaled
        // time would finish it.
        host.AdvanceRealSeconds(3);
        Assert.Equal(0.75f, image.FillAmount, 0.02f);
        Assert.False(tween.IsComplete);
    }

    [Theory]
    [InlineData("killed")]
    [InlineData("image destroyed")]
    public void AStoppedTweenLeavesTheValueAndNeverCompletes(string how)
    {
        using var host = TestHost.Start();
        var image = Build.Object("Bar").AddComponent<Image>();
        var completed = false;
        var tween = Tween.FillAmount(image, 0f, 1f).OnComplete(() => completed = true);
        host.AdvanceSeconds(0.5);
        var reached = image.FillAmount;

        if (how == "killed")
        {
            tween.Kill();
        }
        else
        {
            SceneObject.Destroy(image.SceneObject);
        }

        // Runs past the half second that was left, when a tween still alive would have completed.
        // Destroying the image must also stop it without logging an error.
        host.AdvanceSeconds(1);
        Assert.False(completed);
        Assert.Equal(reached, image.FillAmount, 0.02f);
        Assert.Empty(host.Errors);
    }
}
