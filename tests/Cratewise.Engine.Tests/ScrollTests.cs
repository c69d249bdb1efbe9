/*
 * Checks a scroll view that clips a grid of buttons: wheel and drag movement, the limits of the
 * offset, and which buttons pointer input can reach. Build instantiates the list from a template,
 * fills it with buttons that record their index when clicked, and returns the parts the tests
 * inspect. Each test steps a frame before it reads positions. World coordinates have y pointing up
 * with the viewport centred on zero, so its edges are at 200 and -200.
 */
using System.Numerics;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Engine.Tests;

public sealed class ScrollTests
{
    // A 600×400 viewport over a grid of 20 buttons of 100×100 in rows of five: 4 rows, 460 units high.
    private const string ListTemplate = """
        {
          "name": "List",
          "rect": { "size": [600, 400] },
          "components": [ { "type": "Image", "color": "#223344" }, { "type": "RectMask" }, { "type": "ScrollRect", "content": { "ref": "Content" } } ],
          "children": [
            { "name": "Content", "rect": { "anchor": "stretch" },
              "components": [ { "type": "GridLayoutGroup", "cellSize": [100, 100], "spacing": [20, 20], "constraintCount": 5 } ] }
          ]
        }
        """;

    private static (ScrollRect Scroll, List<Button> Buttons, List<int> Clicked) Build()
    {
        var list = Template.Parse("List", ListTemplate).Instantiate();
        var content = list.Transform.Find("Content")!;
        var buttons = new List<Button>();
        var clicked = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            var item = new SceneObject("Item" + i);
            item.Transform.SetParent(content);
            item.AddComponent<Image>();
            var button = item.AddComponent<Button>();
            // Copied because the loop variable is shared by all the listeners; without it every
            // button would report 20.
            var index = i;
            button.OnClick.AddListener(() => clicked.Add(index));
            buttons.Add(button);
        }

        return (list.GetComponent<ScrollRect>()!, buttons, clicked);
    }

    [Fact]
    public void WheelScrollsWithinTheContentAndStopsAtItsEnds()
    {
        using var host = TestHost.Start();
        var (scroll, buttons, _) = Build();
        host.Step();
        // Four rows of 100 with three gaps of 20 make 460, and 460 less the viewport's 400 leaves
        // 60 to scroll.
        Assert.Equal(60f, scroll.MaxOffset, 3);

        host.Scroll(Vector2.Zero, -1f);
        Assert.Equal(60f, scroll.Offset, 3);
        // The first button's centre starts half a button below the top edge, at 150, and scrolling
        // by 60 raises it to 210.
        Assert.Equal(200f - 50f + 60f, buttons[0].Transform.WorldRect.Center.Y, 3);

        // More wheel than is needed to return, so the offset must stop at 0.
        host.Scroll(Vector2.Zero, 5f);
        Assert.Equal(0f, scroll.Offset, 3);
    }

    [Fact]
    public void DragScrollsWithoutClickingButAShortPressStillClicks()
    {
        using var host = TestHost.Start();
        var (scroll, buttons, clicked) = Build();
        host.Step();

        var first = buttons[0].Transform.WorldRect.Center;
        // Dragging up by 50 stays below the limit of 60, so the offset equals the drag distance
        // unclamped. The drag starts on a button, which must not count as a click.
        host.Drag(first, first + new Vector2(0, 50));
        Assert.Equal(50f, scroll.Offset, 3);
        Assert.Empty(clicked);

        // Button 7 is in the second row, whose centre moved from 30 to 80 with the drag. Its
        // position is read after scrolling, so the click lands where the button now is.
        host.ClickAt(buttons[7].Transform.WorldRect.Center);
        Assert.Equal([7], clicked);
    }

    [Fact]
    public void MaskHidesAndShieldsWhatLiesOutsideIt()
    {
        using var host = TestHost.Start();
        var (_, buttons, clicked) = Build();
        host.Step();

        // The fourth row sits below the viewport's bottom edge (y = -200): clicks there do not reach it.
        var hidden = buttons[17].Transform.WorldRect.Center;
        // The fourth row's centre is at 150 - 3 × 120 = -210. The row's top 40 units are still
        // visible, so the click point has to be the centre, which is outside.
        Assert.True(hidden.Y < -200f);
        host.ClickAt(hidden);
        Assert.Empty(clicked);

        var calls = host.Draw();
        // Among the clip calls, the first opens a clip and the last closes one, so clipping does
        // not end the frame left open.
        Assert.Equal("clip", calls.First(c => c.Kind is "clip" or "unclip").Kind);
        Assert.Equal("unclip", calls.Last(c => c.Kind is "clip" or "unclip").Kind);
    }
}
