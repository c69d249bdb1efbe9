/*
 * Checks where a grid layout puts its children and when it works the places out again. Each test
 * builds a container and cells, sets the grid, steps the host so that the layout runs, and then
 * reads world rectangles. World y grows upwards and a container is placed by its centre, so the
 * rows start at the centre plus half the height and go down.
 */
using System.Numerics;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;
using Cratewise.Engine.UI;

namespace Cratewise.Engine.Tests;

public sealed class GridLayoutGroupTests
{
    /// <summary>
    /// A constraint of 0 leaves the column count to the width, which gives the same three columns
    /// here. The inactive third cell takes no place, so five cells fill a row of three and a row of
    /// two.
    /// </summary>
    [Theory]
    [InlineData(3, 0f)]
    [InlineData(0, 0f)]
    [InlineData(3, 30f)]
    public void AGridPlacesActiveChildrenRowByRowFromTheTopCentredAcross(int constraintCount, float paddingTop)
    {
        using var host = TestHost.Start();
        var container = Build.Rect("Levels", new Vector2(0, 100), new Vector2(400, 300));
        var grid = container.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.ConstraintCount = constraintCount;
        grid.PaddingTop = paddingTop;
        var cells = Enumerable.Range(0, 6).Select(i => Build.Object("Cell" + i, container)).ToList();
        cells[2].SetActive(false);

        host.Step();

        // 400 wide fits three cells of 100 with 10 between: 320 in all, centred, so columns at -110, 0, 110.
        var top = 100 + 150 - paddingTop;
        Vector2[] expected =
        [
            new(-110, top - 25), new(0, top - 25), new(110, top - 25),
            new(-110, top - 85), new(0, top - 85),
        ];
        Assert.Equal(expected, cells.Where(c => c.ActiveSelf).Select(c => c.Transform.WorldRect.Center));
        Assert.All(cells.Where(c => c.ActiveSelf), c => Assert.Equal(new Vector2(100, 50), c.Transform.WorldRect.Size));
        // Three columns need 3 x 100 + 2 x 10 = 320, two rows need 2 x 50 + 10 = 110, and the top
        // padding adds to the height only.
        Assert.Equal(new Vector2(320, 110 + paddingTop), grid.PreferredSize);
    }

    [Fact]
    public void AGridWithFewerChildrenThanColumnsCentresThem()
    {
        using var host = TestHost.Start();
        var container = Build.Rect("Row", Vector2.Zero, new Vector2(600, 200));
        var grid = container.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.ConstraintCount = 5;
        var cells = Enumerable.Range(0, 2).Select(i => Build.Object("Cell" + i, container)).ToList();

        host.Step();

        // The two cells take 200 units without spacing and are centred as a pair. The three unused
        // columns reserve no room, or the cells would sit further left.
        Assert.Equal([new Vector2(-50, 50), new Vector2(50, 50)], cells.Select(c => c.Transform.WorldRect.Center));
    }

    /// <summary>
    /// The numbers are x and y pairs, cell by cell. Cells of 120 still fit three across (380 of
    /// 400) at a pitch of 130, while a width of 250 holds only two cells (210), giving columns at
    /// -55 and 55.
    /// </summary>
    [Theory]
    [InlineData("activate", new[] { -110f, 225f, 0f, 225f, 110f, 225f, -110f, 165f, 0f, 165f })]
    [InlineData("add", new[] { -110f, 225f, 0f, 225f, 110f, 225f, -110f, 165f, 0f, 165f })]
    [InlineData("destroy", new[] { -110f, 225f, 0f, 225f, 110f, 225f })]
    [InlineData("cell size", new[] { -130f, 225f, 0f, 225f, 130f, 225f, -130f, 165f })]
    [InlineData("resize", new[] { -55f, 225f, 55f, 225f, -55f, 165f, 55f, 165f })]
    public void AGridLaysOutAgainWhenItsChildrenOrSettingsChangeAfterSteadyFrames(string change, float[] centres)
    {
        using var host = TestHost.Start();
        var container = Build.Rect("Levels", new Vector2(0, 100), new Vector2(400, 300));
        var grid = container.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 4).Select(i => Build.Object("Cell" + i, container)).ToList();
        var hidden = Build.Object("Hidden", container, active: false);
        // The steady frames let the layout settle first, so the new places can only come from the
        // change made below.
        host.Step(3);
        host.Draw();

        switch (change)
        {
            case "activate":
                hidden.SetActive(true);
                cells.Add(hidden);
                break;
            case "add":
                cells.Add(Build.Object("Added", container));
                break;
            case "destroy":
                Scenes.SceneObject.Destroy(cells[0]);
                break;
            case "cell size":
                grid.CellSize = new Vector2(120, 50);
                break;
            case "resize":
                container.Transform.Size = new Vector2(250, 300);
                break;
        }

        // A destroyed object still lives through part of the next frame, so the second step gives
        // the grid a frame without it.
        host.Step(2);

        var placed = cells.Where(c => c.IsAlive && c.ActiveSelf).SelectMany(c => new[] { c.Transform.WorldRect.Center.X, c.Transform.WorldRect.Center.Y });
        Assert.Equal(centres, placed);
    }
}
