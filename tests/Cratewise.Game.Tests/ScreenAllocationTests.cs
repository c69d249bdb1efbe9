using System.Numerics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

/// <summary>Steady frames of the real level selection and play screen make no garbage, idle or with the pointer moving.</summary>
public sealed class ScreenAllocationTests
{
    private const string Works = "UIRoot/WorksStation/";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SteadyFramesOfTheLevelSelectionAllocateNothing(bool pointerMoves)
    {
        using var host = StartAtSelection();
        var group = host.Find(Works + "PanelLevel/LevelGroup")!.Transform.WorldRect;
        AssertFramesAllocateNothing(host, pointerMoves, group.Center + new Vector2(-200f, 150f), group.Center + new Vector2(200f, -150f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SteadyFramesOfThePlayScreenOnTheLargestBoardAllocateNothing(bool pointerMoves)
    {
        using var host = StartAtSelection();
        var game = MenuGame.Play(host, 52);
        Assert.Equal((7, 12), (game.PlayingLevel!.xAxis, game.PlayingLevel.yAxis));
        var up = host.Find(PlayFixture.PanelPath + "/Controls/Up")!.Transform.WorldRect.Center;
        var restart = host.Find(PlayFixture.PanelPath + "/Controls/Restart")!.Transform.WorldRect.Center;
        AssertFramesAllocateNothing(host, pointerMoves, up, restart);
    }

    // A first run: sixty levels, the first one current.
    private static TestHost StartAtSelection()
    {
        var host = TestHost.Start(new TestHostOptions { RecordDrawCalls = false });
        host.Restart("Enter");
        MenuAdRecorder.Install();
        host.Step();
        host.Click(Works + "PanelStart/StartBtn");
        host.Step(5);
        Assert.True(MenuGame.IsOpen(host, "PanelLevel"));
        return host;
    }

    // The pointer moves between two points over different buttons, so hover changes between them.
    private static void AssertFramesAllocateNothing(TestHost host, bool pointerMoves, Vector2 a, Vector2 b)
    {
        InputSnapshot[] pointers = [new() { Pointer = a }, new() { Pointer = b }];
        host.Platform.Held = pointers[0];
        Frames(host, 60, pointerMoves ? pointers : null);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(host, 60, pointerMoves ? pointers : null);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(host.Platform.HeadlessRenderer.CallCount > 40, $"the screen drew only {host.Platform.HeadlessRenderer.CallCount} calls");
        Assert.Equal(0, allocated);
        Assert.Empty(host.Errors);
    }

    private static void Frames(TestHost host, int count, InputSnapshot[]? pointers)
    {
        for (var i = 0; i < count; i++)
        {
            if (pointers is not null)
            {
                host.Platform.Held = pointers[i % pointers.Length];
            }

            host.Step();
            host.Host.Draw();
        }
    }
}
