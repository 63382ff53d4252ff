/*
 * Checks the short swell a counter label makes when its number changes. Each test builds a label
 * with a CounterPop beside it, changes the label's text and steps the world, reading the label's
 * scale and IsPopping. The pop watches the text itself, so no test starts it by a call.
 */
using Furrow.Game.Crowd;
using Furrow.Platform.Ui;
using Furrow.Testing;

namespace Furrow.Game.Tests.Crowd;

public sealed class CounterPopTests
{
    /// <summary>
    /// Sets the text before the first frame, so the pop meets it as the starting number. The caller
    /// must dispose the harness.
    /// </summary>
    private static (WorldHarness Harness, WorldLabel Label, CounterPop Pop) Counter(string text = "5")
    {
        var harness = new WorldHarness();
        var obj = harness.World.CreateObject("Count");
        var label = obj.AddComponent<WorldLabel>();
        label.Text = text;
        var pop = obj.AddComponent<CounterPop>();
        return (harness, label, pop);
    }

    [Fact]
    public void The_starting_number_does_not_pop_and_a_change_swells_and_settles_back()
    {
        var (harness, label, pop) = Counter();
        using var _ = harness;
        harness.Step(5);
        Assert.False(pop.IsPopping);
        Assert.Equal(1f, label.Scale);

        label.Text = "8";
        harness.Step();
        Assert.True(pop.IsPopping);
        // The largest scale is gathered over 20 frames, a third of a second, which is long enough
        // for the pop to finish as well.
        var peak = 1f;
        for (var frame = 0; frame < 20; frame++)
        {
            harness.Step();
            peak = MathF.Max(peak, label.Scale);
        }

        Assert.InRange(peak, 1.25f, 1.3f);
        Assert.False(pop.IsPopping);
        Assert.Equal(1f, label.Scale, 1e-5f);

        // The same number set again is no change.
        label.Text = "8";
        harness.Step();
        Assert.False(pop.IsPopping);
    }

    [Fact]
    public void A_paused_game_holds_the_pop_and_disabling_resets_the_size()
    {
        var (harness, label, pop) = Counter();
        using var _ = harness;
        harness.Step();
        label.Text = "12";
        // Four frames in, the pop is under way, so the pause below has a swollen label to hold.
        harness.Step(4);
        var held = label.Scale;
        Assert.True(held > 1f);

        harness.World.Clock.TimeScale = 0f;
        harness.Step(30);
        Assert.Equal(held, label.Scale);
        Assert.True(pop.IsPopping);

        pop.Enabled = false;
        // Checked without another step: disabling must restore the size at once, even while time
        // stands still.
        Assert.Equal(1f, label.Scale);
    }
}
