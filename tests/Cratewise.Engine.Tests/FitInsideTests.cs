using System.Numerics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;
using Cratewise.Engine.UI;

namespace Cratewise.Engine.Tests;

/// <summary>A UI scale gives the canvas fewer units; a screen that no longer fits is shrunk as a whole, as large as fits.</summary>
public sealed class FitInsideTests
{
    // A stretched screen holding a 700-unit-high card with a button over its top corner (reaching 380 above the
    // middle) and a button on the screen's right edge, in a 1920x1080 window.
    [Theory]
    [InlineData(1f, 1080f, 1f)]
    [InlineData(0.8f, 1350f, 1f)]
    [InlineData(1.25f, 864f, 1f)]
    [InlineData(1.5f, 720f, 360f / 380f)]
    public void AScreenGrowsWithTheScaleAsFarAsItsContentFits(float scale, float canvasHeight, float factor)
    {
        using var host = TestHost.Start();
        host.Platform.ScreenSize = (1920, 1080);
        var (screen, card, corner, edge) = Screen(host);
        Cratewise.Engine.Platform.Screen.UiScale = scale;
        host.Step();

        Assert.Equal(canvasHeight, Cratewise.Engine.Platform.Screen.CanvasSize.Y);
        Assert.Equal(factor, screen.GetComponent<FitInside>()!.Factor, 3);
        var canvas = new Rect(Vector2.Zero, Cratewise.Engine.Platform.Screen.CanvasSize);
        foreach (var r in new[] { card.Transform.WorldRect, corner.Transform.WorldRect, edge.Transform.WorldRect })
        {
            Assert.True(r.Top <= canvas.Top + 0.01f && r.Bottom >= canvas.Bottom - 0.01f && r.Right <= canvas.Right + 0.01f, $"{r} leaves {canvas}");
        }

        // The screen still covers the canvas, and what is anchored to its edge stays on that edge.
        Assert.Equal(canvas.Size, screen.Transform.WorldRect.Size);
        Assert.Equal(canvas.Right, edge.Transform.WorldRect.Right, 2);

        // In pixels the card grows with the scale, as far as it fits.
        Assert.Equal(700f * scale * factor, card.Transform.WorldRect.Size.Y * Cratewise.Engine.Platform.Screen.PixelsPerUnit, 1);
    }

    [Fact]
    public void AShrunkScreenKeepsAboveAStripAlongTheBottomAndComesBackWhenTheScaleDoes()
    {
        using var host = TestHost.Start();
        host.Platform.ScreenSize = (1920, 1080);
        var (screen, card, _, _) = Screen(host);
        var strip = Build.Rect("Strip", Vector2.Zero, new Vector2(600, 100));
        strip.Transform.AnchorMin = strip.Transform.AnchorMax = new Vector2(0.5f, 0f);
        strip.Transform.LocalPosition = new Vector2(0, 50);
        Cratewise.Engine.Platform.Screen.BottomBar = strip.Transform;
        host.Step();
        Assert.Equal(1f, screen.GetComponent<FitInside>()!.Factor);

        Cratewise.Engine.Platform.Screen.UiScale = 1.5f;
        host.Step();
        Assert.True(card.Transform.WorldRect.Bottom >= strip.Transform.WorldRect.Top - 0.01f, $"{card.Transform.WorldRect} under {strip.Transform.WorldRect}");

        Cratewise.Engine.Platform.Screen.UiScale = Cratewise.Engine.Platform.Screen.FitScale;
        host.Step();
        Assert.Equal(1f, screen.GetComponent<FitInside>()!.Factor);
        Assert.Equal(new Vector2(1920, 1080), screen.Transform.WorldRect.Size);
    }

    private static (SceneObject Screen, SceneObject Card, SceneObject Corner, SceneObject Edge) Screen(TestHost host)
    {
        var screen = Build.Object("Screen");
        screen.Transform.AnchorMin = Vector2.Zero;
        screen.Transform.AnchorMax = Vector2.One;
        screen.AddComponent<FitInside>();
        var card = Build.Rect("Card", Vector2.Zero, new Vector2(600, 700), screen);
        var corner = Build.Rect("Corner", new Vector2(280, 330), new Vector2(100, 100), card);
        var edge = Build.Rect("Edge", new Vector2(-60, 0), new Vector2(120, 120), screen);
        edge.Transform.AnchorMin = edge.Transform.AnchorMax = new Vector2(1f, 0.5f);
        host.Step();
        return (screen, card, corner, edge);
    }
}
