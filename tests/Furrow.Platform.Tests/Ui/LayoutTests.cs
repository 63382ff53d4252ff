/*
 * Checks canvas layout with numbers worked out by hand. Each test builds a UiFixture, whose canvas
 * starts on a 1280x720 window, then changes a rect, the canvas or the window size and reads the
 * result back through ComputeRect or Scale. No frame is stepped between a change and its check, so
 * the new values must be visible immediately.
 */
using System.Numerics;
using Furrow.Platform.Ui;

namespace Furrow.Platform.Tests.Ui;

public sealed class LayoutTests
{
    // A 200x80 bar anchored to the top-right corner, 20 px in from both edges, on a 1280x720 design
    // matched by height: the scale is height / 720, and the bar keeps to the corner at every size.
    [Theory]
    [InlineData(1280, 720, 1060, 20, 200, 80)]
    [InlineData(1920, 1080, 1590, 30, 300, 120)]
    [InlineData(1000, 720, 780, 20, 200, 80)]
    [InlineData(640, 720, 420, 20, 200, 80)]
    [InlineData(2560, 720, 2340, 20, 200, 80)]
    public void An_anchored_rect_follows_the_window(int width, int height, float x, float y, float w, float h)
    {
        var ui = new UiFixture();
        var bar = ui.World.CreateObject("Bar", ui.Canvas).AddComponent<UiRect>();
        bar.Place(new Vector2(1, 0), new Vector2(200, 80), new Vector2(-20, 20));

        // At the starting window size the scale is 1, so x is 1280 - 20 - 200 = 1060 and exact
        // equality holds.
        Assert.Equal(new ScreenRect(1060, 20, 200, 80), ui.Ui.ComputeRect(bar));
        ui.World.Screen.Resize(width, height);

        // At 1920x1080 the scale is 1.5: the bar is 300 wide with a 30 px margin, so x is 1920 -
        // 30 - 300 = 1590.
        AssertRect(new ScreenRect(x, y, w, h), ui.Ui.ComputeRect(bar));
    }

    [Fact]
    public void Stretched_children_nest_and_changes_to_any_link_show_at_once()
    {
        var ui = new UiFixture();
        var card = ui.World.CreateObject("Card", ui.Canvas).AddComponent<UiRect>();
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        var inner = ui.World.CreateObject("Inner", card.Owner).AddComponent<UiRect>().Stretch(inset: 10);

        // The centred card spans 440 to 840 by 210 to 510; an inset of 10 on each side leaves
        // 380x280 at (450, 220).
        AssertRect(new ScreenRect(450, 220, 380, 280), ui.Ui.ComputeRect(inner));

        card.AnchoredPosition = new Vector2(100, 0);
        AssertRect(new ScreenRect(550, 220, 380, 280), ui.Ui.ComputeRect(inner));

        // A pop-in tween scales the card about its centre; the inset scales with it.
        card.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The card's centre is now (740, 360). Half size makes it 200x150 at (640, 285), and the
        // inset shrinks to 5.
        AssertRect(new ScreenRect(645, 290, 190, 140), ui.Ui.ComputeRect(inner));

        inner.Owner.SetParent(ui.Canvas, worldPositionStays: false);
        AssertRect(new ScreenRect(10, 10, 1260, 700), ui.Ui.ComputeRect(inner));
    }

    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1.2247449f)]
    public void The_canvas_scale_blends_width_and_height(float match, float expected)
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas.GetComponent<UiCanvas>()!;
        canvas.MatchWidthOrHeight = match;
        // The width ratio is 1.5 and the height ratio 1. Halfway gives 1.2247, the square root of
        // 1.5, so the blend is geometric; an arithmetic mean would give 1.25.
        ui.World.Screen.Resize(1920, 720);

        Assert.Equal(expected, canvas.Scale, 4);
    }

    [Theory]
    [InlineData(1280, 720, 1000f, 1f)]
    [InlineData(720, 1280, 1000f, 0.72f)]
    [InlineData(800, 600, 1000f, 0.8f)]
    [InlineData(720, 1280, 0f, 1.7777778f)]
    [InlineData(720, 1280, float.NaN, 1.7777778f)]
    public void A_minimum_layout_width_shrinks_the_screens_of_a_narrow_window(int width, int height, float minimum, float expected)
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas.GetComponent<UiCanvas>()!;
        canvas.MinimumLayoutWidth = minimum;
        ui.World.Screen.Resize(width, height);

        // The expected scale is the smaller of height / 720 and width / minimum: 800x600 gives
        // 0.833 and 0.8, hence 0.8. A minimum of 0 or NaN sets no limit.
        Assert.Equal(expected, canvas.Scale, 4);
        Assert.Equal(expected, ui.World.Ui.PrimaryScale!.Value, 4);
        // A widget as wide as the minimum layout stays inside the window.
        Assert.True(canvas.Scale * (float.IsFinite(minimum) && minimum > 0f ? minimum : 0f) <= width + 0.01f);
    }

    /// <summary>
    /// Compares to three decimals, since scaled float coordinates need not match exactly.
    /// </summary>
    private static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
