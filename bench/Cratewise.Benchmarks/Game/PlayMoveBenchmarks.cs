using BenchmarkDotNet.Attributes;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.UI;

namespace Cratewise.Benchmarks.Game;

/// <summary>
/// One move request on the largest shipped board (with its win test and its redraw of every cell), the redraw
/// alone, and the floor they are compared with: a bare loop that writes the same widget fields of every cell
/// (two colours, two sprites) with the sprites looked up beforehand.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PlayMoveBenchmarks
{
    private static readonly (int X, int Y)[] Directions = [(0, 1), (0, -1), (1, 0), (-1, 0)];

    private PlayHost play = null!;
    private PanelGame game = null!;
    private (int X, int Y) blocked;
    private (int X, int Y) open;
    private Image[] floors = [];
    private Image[] contents = [];
    private Sprite[] floorSprites = [];
    private Sprite[] contentSprites = [];

    [GlobalSetup]
    public void Setup()
    {
        play = PlayHost.OnLargestLevel();
        game = play.Game!;
        var level = game.PlayingLevel!;
        var (px, py) = game.PlayerPosition;
        blocked = Directions.First(d => Cell(px + d.X, py + d.Y) is GridType.WALL or GridType.NULL or null);
        open = Directions.First(d => Cell(px + d.X, py + d.Y) is GridType.ROAD or GridType.END);

        // The first request records the start; a refused request from there on adds nothing to the history.
        game.CheckMove(blocked.X, blocked.Y);

        // That request's nudge showed the sliding layer for the first time; frames start its components and end
        // the nudge, as they do in play.
        for (var i = 0; i < 30; i++)
        {
            play.Frame();
        }

        // The board's cells; the area also holds the layer that carries sliding pictures.
        var cells = game.GetTransform()!.Find("GameArea")!.Children.Where(c => c.Find("Bg") is not null).ToList();
        floors = [.. cells.Select(c => c.Find("Bg")!.SceneObject.GetComponent<Image>()!)];
        contents = [.. cells.Select(c => c.Find("Model")!.SceneObject.GetComponent<Image>()!)];
        floorSprites = [.. floors.Select(f => f.Sprite!)];
        contentSprites = [.. contents.Select(m => m.Sprite!)];
        if (floors.Length != level.xAxis * level.yAxis)
        {
            throw new InvalidOperationException("the board has not every cell");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => play.Dispose();

    [Benchmark(Baseline = true)]
    public void BareLoopOverTheSameFields()
    {
        for (var i = 0; i < floors.Length; i++)
        {
            floors[i].Color = Color.White;
            contents[i].Color = Color.White;
            floors[i].Sprite = floorSprites[i];
            contents[i].Sprite = contentSprites[i];
        }
    }

    [Benchmark]
    public void RefusedMoveRequest() => game.CheckMove(blocked.X, blocked.Y);

    [Benchmark]
    public void RedrawEveryCell() => game.RenderAllPictures();

    /// <summary>A step, the step back (which records a snapshot) and the undo of it: three requests, the history stays empty.</summary>
    [Benchmark]
    public void StepStepBackAndUndo()
    {
        game.CheckMove(open.X, open.Y);
        game.CheckMove(-open.X, -open.Y);
        game.BackStep();
        open = (-open.X, -open.Y);
    }

    private GridType? Cell(int x, int y)
    {
        var level = game.PlayingLevel!;
        return x >= 0 && y >= 0 && x < level.xAxis && y < level.yAxis ? game.CellAt(x, y) : null;
    }
}
