using System.Numerics;
using Furrow.Game.Props;
using Furrow.Game.Screens;
using Furrow.Game.Tests.Levels;
using Furrow.Game.Tests.Tools;
using Furrow.Game.Tools;
using Furrow.Platform.Rendering;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Screens;

/// <summary>The failed card keeps the place of the loss in sight: beside the broken bridge, not over it.</summary>
public sealed class FailedCardPlacementTests
{
    private static readonly Vector2 Card = new(520f, 420f);

    private const float Banner = 96f;

    [Theory]
    // canvas, where the loss happened (canvas pixels), whether the card stays at full size
    [InlineData(1280f, 720f, 555f, 370f, true)]    // the middle of a wide window: beside it
    [InlineData(1280f, 720f, 900f, 300f, true)]    // right of the middle: the card goes left
    [InlineData(960f, 1707f, 330f, 900f, true)]    // a tall window: room above or below
    [InlineData(1067f, 800f, 533f, 400f, false)]   // 4:3, the middle: beside it, a little smaller
    [InlineData(700f, 560f, 350f, 330f, false)]    // too small to keep clear at full size: smaller, still readable
    public void The_card_keeps_clear_of_the_place_and_inside_the_window(float w, float h, float x, float y, bool full)
    {
        var canvas = new Vector2(w, h);
        var focus = new Vector2(x, y);

        var p = FailedCardPlacement.Arrange(canvas, Banner, Card, focus);
        var rect = Rect(p, canvas);

        Assert.True(p.Scale >= FailedCardPlacement.MinScale, $"scale {p.Scale}");
        Assert.Equal(full, p.Scale >= 1f - 1e-4f);
        Assert.True(rect.X >= ResultCardLayout.Margin - 0.01f && rect.Right <= w - ResultCardLayout.Margin + 0.01f, $"card {rect} leaves the {w} wide canvas");
        Assert.True(rect.Y >= Banner + ResultCardLayout.Margin - 0.01f && rect.Bottom <= h - ResultCardLayout.Margin + 0.01f, $"card {rect} leaves the {h} high canvas or covers the banner");
        Assert.False(rect.Contains(focus), $"card {rect} covers the place {focus}");
        if (full)
        {
            Assert.True(Distance(rect, focus) >= FailedCardPlacement.Clearance - 0.01f, $"card {rect} comes within {Distance(rect, focus)} of {focus}");
        }
    }

    [Theory]
    [InlineData(false, 0f, 0f)]         // no place noted (a loss forced by a tool)
    [InlineData(true, 60f, 690f)]       // a place the centred card leaves in sight
    [InlineData(true, 640f, 40f)]       // a place under the banner
    public void Without_a_place_in_the_way_the_card_stands_centred_as_before(bool noted, float x, float y)
    {
        var canvas = new Vector2(1280f, 720f);

        var p = FailedCardPlacement.Arrange(canvas, Banner, Card, noted ? new Vector2(x, y) : null);

        Assert.Equal(ResultCardLayout.ArrangeAlone(canvas, Banner, Card), p);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    public void On_a_broken_bridge_the_card_leaves_the_bridge_in_sight_and_its_button_stays_put(int width, int height)
    {
        const int BridgeLevel = 11;
        using var game = ShippedCatalogue.StartLoaded(BridgeLevel);
        game.World.Screen.Resize(width, height);
        var root = game.LevelRoot!;
        ShippedCatalogue.RouteThrough(root, BridgeLevel, ["Side Marker 1", "Marker 3"]);
        var bridge = root.GetComponentInChildren<Bridge>()!;
        var autoplay = new Autoplay(game.World);
        using var watch = new RunWatch(game.World, limitSeconds: 30);
        game.RunToResult(watch);
        Assert.StartsWith($"result: lost level={BridgeLevel} ", watch.ResultLine);
        game.RunUntil(() => GameHarness.IsShown(game.Ui.fail_Panel), 60 * 3, "the failed card");
        game.Step(2);

        var ui = game.World.Ui;
        var layout = game.World.FindObjectOfType<ResultCardLayout>()!;
        var card = ui.ComputeRect(layout.t_FailedCard!);
        var button = game.Button(game.Ui.fail_Panel, "Restart Button");
        var shown = ui.ComputeRect(button.Rect!);
        Assert.True(Camera.GetMain(game.World)!.TryWorldToScreen(bridge.Transform.Position, out var at));
        Assert.False(card.Contains(at), $"the card {card} covers the bridge at {at} on {width}x{height}");
        Assert.Same(button, ui.HitTest(shown.Center));

        game.StepSeconds(1.5f);
        Assert.Equal(shown, ui.ComputeRect(button.Rect!));
    }

    // The card with its ribbon, in canvas pixels.
    private static ScreenRect Rect(ResultCardPlacement p, Vector2 canvas)
    {
        var centre = p.Card + (canvas / 2f);
        var half = Card * p.Scale / 2f;
        var ribbon = ResultCardLayout.RibbonOverhang * p.Scale;
        return new ScreenRect(centre.X - half.X, centre.Y - half.Y - ribbon, Card.X * p.Scale, (Card.Y * p.Scale) + ribbon);
    }

    private static float Distance(ScreenRect r, Vector2 p)
    {
        var dx = MathF.Max(0f, MathF.Max(r.X - p.X, p.X - r.Right));
        var dy = MathF.Max(0f, MathF.Max(r.Y - p.Y, p.Y - r.Bottom));
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }
}
