/*
 * Checks the start screen's hints on the first levels. The layout test resizes the window and
 * measures the active cards against the window, the field and one another, in pixels. The text
 * test reads each level's tutorial label and then touches the field, which must remove the hint.
 */
using Furrow.Game.Lessons;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Lessons;

/// <summary>The start screen's hint cards stand clear of the field, inside the window, on every window shape.</summary>
public sealed class StartHintPlacementTests
{
    public static TheoryData<int, int, int> Shapes => new()
    {
        // width, height, stored level (the first shows the drag hint and a tutorial)
        { 1280, 720, 0 }, { 800, 600, 0 }, { 1920, 1080, 0 }, { 720, 1280, 0 }, { 1024, 768, 1 }, { 1366, 768, 2 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_hint_cards_keep_off_the_field_and_inside_the_window(int width, int height, int level)
    {
        using var game = GameHarness.Start(storedLevel: level);
        // The window changes after the start, so the cards have to be placed again; the two steps
        // give the layout time to do so before it is measured.
        game.World.Screen.Resize(width, height);
        game.Step(2);
        var placement = game.World.FindObjectOfType<StartHintPlacement>()!;
        var ui = game.World.Ui;
        var scale = ui.PrimaryScale!.Value;
        var field = placement.FieldRect()!.Value;
        // The field comes in canvas units, while the card rectangles are in pixels.
        var fieldOnScreen = new ScreenRect(field.X * scale, field.Y * scale, field.Width * scale, field.Height * scale);
        var shown = placement.t_Cards.Where(c => c.Owner.ActiveInHierarchy).ToList();

        // Without this the loops below would pass with no card at all, and the overlap check needs
        // at least two.
        Assert.True(shown.Count >= 2, $"{shown.Count} hint cards show");
        foreach (var card in shown)
        {
            var r = ui.ComputeRect(card);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width && r.Bottom <= height, $"{card.Owner.Name} {r} leaves the window");
            Assert.False(r.X < fieldOnScreen.Right && fieldOnScreen.X < r.Right && r.Y < fieldOnScreen.Bottom && fieldOnScreen.Y < r.Bottom, $"{card.Owner.Name} {r} covers the field {fieldOnScreen}");
        }
        for (var i = 0; i < shown.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a card with itself; three cards
            // give the pairs 0-1, 0-2 and 1-2.
            for (var j = i + 1; j < shown.Count; j++)
            {
                var a = ui.ComputeRect(shown[i]);
                var b = ui.ComputeRect(shown[j]);
                Assert.False(a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom, $"{shown[i].Owner.Name} and {shown[j].Owner.Name} overlap");
            }
        }
    }

    [Theory]
    [InlineData(0, "Dig from the crowd\nthrough every flag")]
    [InlineData(1, "Pass the green gate\nto multiply your crowd")]
    [InlineData(2, "Beat the red group:\na bigger crowd wins")]
    public void The_first_levels_teach_with_their_own_hint(int level, string text)
    {
        using var game = GameHarness.Start(storedLevel: level);
        // Single also fails if a level shows two tutorials or none.
        var tutorial = game.World.FindObjectsOfType<TutorialHint>().Single();
        Assert.Equal(text, tutorial.Owner.GetComponentInChildren<UiLabel>()!.Text);
        game.TouchField();
        // The search must come back empty: the first touch takes the hint away with the start
        // screen.
        Assert.Empty(game.World.FindObjectsOfType<TutorialHint>());
    }
}
