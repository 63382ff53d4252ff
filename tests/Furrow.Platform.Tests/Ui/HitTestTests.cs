/*
 * Checks which widget the UI finds at a point and the order in which widgets are drawn. Both tests
 * build a small hierarchy with a UiFixture and query it directly, without stepping a frame.
 * Stacking follows hierarchy order within a canvas and sort order between canvases.
 */
using System.Numerics;
using Furrow.Platform.Ui;

namespace Furrow.Platform.Tests.Ui;

public sealed class HitTestTests
{
    [Fact]
    public void Later_siblings_children_and_higher_canvases_are_on_top()
    {
        var ui = new UiFixture();
        var back = ui.Add<UiPanel>("Back", new Vector2(0, 0), new Vector2(400, 400));
        back.RaycastTarget = true;
        var child = ui.Add<UiButton>("Child", new Vector2(50, 50), new Vector2(100, 100), back.Owner);
        var front = ui.Add<UiButton>("Front", new Vector2(300, 300), new Vector2(200, 200));
        // Covers the whole 1280 by 720 area and comes after the other widgets, yet it is never the
        // one hit. The null result at (700, 600) depends on that.
        ui.Add<UiLabel>("Caption", new Vector2(0, 0), new Vector2(1280, 720));

        var overlay = ui.World.CreateObject("Overlay");
        overlay.AddComponent<UiCanvas>().SortOrder = 1;
        var popup = ui.Add<UiButton>("Popup", new Vector2(1000, 0), new Vector2(200, 200), overlay);
        // The overlay comes first in the hierarchy, yet its sort order puts it above the canvas.
        overlay.SetSiblingIndex(0);
        var under = ui.Add<UiButton>("Under", new Vector2(1000, 0), new Vector2(200, 200));

        Assert.Same(child, ui.Ui.HitTest(new Vector2(60, 60)));
        Assert.Same(back, ui.Ui.HitTest(new Vector2(10, 10)));
        Assert.Same(front, ui.Ui.HitTest(new Vector2(350, 350)));
        Assert.Same(popup, ui.Ui.HitTest(new Vector2(1100, 100)));
        Assert.Null(ui.Ui.HitTest(new Vector2(700, 600)));

        // From here the top widgets are removed one at a time to expose what lies beneath. An
        // inactive object and a disabled widget both drop out, and deactivating Back also takes
        // out its child, which was the hit at (60, 60).
        popup.Owner.SetActive(false);
        Assert.Same(under, ui.Ui.HitTest(new Vector2(1100, 100)));
        front.Enabled = false;
        Assert.Same(back, ui.Ui.HitTest(new Vector2(350, 350)));
        back.Owner.SetActive(false);
        Assert.Null(ui.Ui.HitTest(new Vector2(60, 60)));
    }

    /// <summary>
    /// A parent comes before its children, and those before the parent's next sibling, hence A, A1,
    /// B. Widgets on inactive objects are left out.
    /// </summary>
    [Fact]
    public void The_draw_list_is_in_draw_order()
    {
        var ui = new UiFixture();
        var a = ui.Add<UiPanel>("A", Vector2.Zero, new Vector2(10, 10));
        ui.Add<UiLabel>("A1", Vector2.Zero, new Vector2(10, 10), a.Owner);
        ui.Add<UiButton>("B", Vector2.Zero, new Vector2(10, 10));
        var hidden = ui.Add<UiImage>("Hidden", Vector2.Zero, new Vector2(10, 10));
        hidden.Owner.SetActive(false);

        var list = new List<UiWidget>();
        ui.Ui.CollectDrawList(list);

        Assert.Equal(new[] { "A", "A1", "B" }, list.Select(w => w.Name));
    }
}
