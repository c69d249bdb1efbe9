using System.Numerics;
using Cratewise.Engine.Testing;
using Cratewise.Engine.Tests.Support;
using Cratewise.Engine.UI;

namespace Cratewise.Engine.Tests;

public sealed class GridLayoutGroupTests
{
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

        Assert.Equal([new Vector2(-50, 50), new Vector2(50, 50)], cells.Select(c => c.Transform.WorldRect.Center));
    }
}
