/*
 * Covers the finger and key state that TouchInput shows to a game: events, counts, positions and
 * the over-widget flag. The tests share one pattern: the host's calls only queue a report,
 * World.Step plays it, and the state or a journal filled by handlers is then compared. The widget
 * test goes through UiFixture and a ScriptedFinger instead, because it needs something on screen
 * to hit.
 */
using System.Numerics;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Input;
using Furrow.Platform.Tests.Ui;
using Furrow.Platform.Ui;

namespace Furrow.Platform.Tests.Input;

public sealed class TouchInputTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_press_and_release_in_one_frame_give_down_then_up_in_that_frame()
    {
        var world = new World(seed: 1);
        var journal = new List<string>();
        // FingerCount is read inside the handlers to show that it is already updated when the
        // event fires: 1 at the down, 0 at the up.
        world.Input.FingerDown += f => journal.Add($"down {f.ScreenPosition} count={world.Input.FingerCount} frame={world.Clock.FrameCount}");
        world.Input.FingerUp += f => journal.Add($"up {f.ScreenPosition} count={world.Input.FingerCount} frame={world.Clock.FrameCount}");

        world.Step(Frame);
        // The host reports a quick click between two frames.
        world.Input.SetPointer(new Vector2(10, 20), down: true);
        world.Input.SetPointer(new Vector2(12, 20), down: false);
        // Reports raise nothing when they are made; events wait for the next step.
        Assert.Empty(journal);
        world.Step(Frame);

        Assert.Equal(new[] { "down <10, 20> count=1 frame=2", "up <12, 20> count=0 frame=2" }, journal);
        Assert.False(world.Input.IsFingerDown());
        // The primary position outlasts the finger and stays where it lifted.
        Assert.Equal(new Vector2(12, 20), world.Input.PrimaryPosition);
    }

    [Fact]
    public void Held_finger_gives_one_down_and_follows_the_pointer_until_it_lifts()
    {
        var world = new World(seed: 1);
        var downs = 0;
        var ups = new List<Finger>();
        world.Input.FingerDown += _ => downs++;
        world.Input.FingerUp += ups.Add;

        world.Input.SetPointer(new Vector2(100, 100), down: true);
        world.Step(Frame);
        // Five more reports with the pointer down must move the same finger, not press a new one.
        for (var x = 110; x <= 150; x += 10)
        {
            world.Input.SetPointer(new Vector2(x, 100), down: true);
            world.Step(Frame);
            Assert.Equal(new Vector2(x, 100), world.Input.PrimaryPosition);
            Assert.Equal(1, world.Input.FingerCount);
        }
        world.Input.SetPointer(new Vector2(150, 100), down: false);
        world.Step(Frame);

        Assert.Equal(1, downs);
        var up = Assert.Single(ups);
        // The finger keeps where it was pressed apart from where it is now, so a handler can
        // measure a drag at the lift.
        Assert.Equal(new Vector2(100, 100), up.StartScreenPosition);
        Assert.Equal(new Vector2(150, 100), up.ScreenPosition);
        Assert.Equal(0, world.Input.FingerCount);
    }

    [Fact]
    public void Two_fingers_are_counted_and_lift_independently()
    {
        var world = new World(seed: 1);
        var journal = new List<string>();
        world.Input.FingerDown += f => journal.Add($"down {f.Index}");
        world.Input.FingerUp += f => journal.Add($"up {f.Index}");

        world.Input.SetFinger(0, new Vector2(1, 1), true);
        world.Input.SetFinger(1, new Vector2(2, 2), true);
        world.Step(Frame);
        Assert.Equal(2, world.Input.FingerCount);
        // Lifting finger 0 must not renumber finger 1, so the index is checked as well as the
        // count.
        world.Input.SetFinger(0, new Vector2(1, 1), false);
        world.Step(Frame);

        Assert.Equal(1, world.Input.FingerCount);
        Assert.True(world.Input.IsFingerDown(1));
        Assert.Equal(new[] { "down 0", "down 1", "up 0" }, journal);
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_the_next_handler_still_runs()
    {
        var world = new World(seed: 1);
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var reached = false;
        // Subscribed before the handler that sets the flag: an ordinary multicast call would stop
        // at this exception and never reach the second one.
        world.Input.FingerDown += _ => throw new InvalidOperationException("boom");
        world.Input.FingerDown += _ => reached = true;

        world.Input.SetPointer(Vector2.Zero, true);
        world.Step(Frame);

        Assert.True(reached);
        // The failure is counted once and logged with its message, and it does not escape from
        // Step.
        Assert.Equal(1, world.ErrorCount);
        Assert.True(log.Contains("boom"));
    }

    [Theory]
    [InlineData(640, 360, true)] // on the button
    [InlineData(100, 100, false)] // empty screen
    [InlineData(1000, 100, false)] // on a panel that is not a raycast target
    [InlineData(1000, 600, true)] // on a panel flagged as a raycast target
    public void The_over_widget_flag_comes_from_the_hit_test_at_the_press(float x, float y, bool expected)
    {
        var ui = new UiFixture();
        ui.Add<UiButton>("Play", new Vector2(540, 310), new Vector2(200, 100));
        ui.Add<UiPanel>("Card", new Vector2(900, 50), new Vector2(200, 200));
        // Both panels are hit by a press at x 1000; they differ in this flag, which decides
        // whether a press there counts as over a widget.
        ui.Add<UiPanel>("Blocker", new Vector2(900, 500), new Vector2(200, 200)).RaycastTarget = true;
        var seen = new List<(bool Down, bool Up)>();
        bool? down = null;
        ui.World.Input.FingerDown += f => down = f.IsOverGui;
        // The flag at the lift is paired with the one remembered from the press, so the final
        // check covers both and also proves there was exactly one lift.
        ui.World.Input.FingerUp += f => seen.Add((down!.Value, f.IsOverGui));

        var finger = new ScriptedFinger(ui.World.Input);
        // Slide far off the widgets before lifting: the flag stays what it was at the press.
        finger.Press(new Vector2(x, y)).DragTo(new Vector2(5, 700), frames: 3).Release();
        // Five steps are enough for the press, the three drag frames and the release.
        ui.Step(5);

        Assert.Equal(new[] { (expected, expected) }, seen);
    }

    [Fact]
    public void Keys_are_pressed_for_one_frame()
    {
        var world = new World(seed: 1);
        world.Input.PressKey(Key.P);
        // Like fingers, a key press is queued: it shows after the next step and is gone after the
        // one that follows.
        Assert.False(world.Input.IsKeyPressed(Key.P));
        world.Step(Frame);
        Assert.True(world.Input.IsKeyPressed(Key.P));
        Assert.False(world.Input.IsKeyPressed(Key.E));
        world.Step(Frame);
        Assert.False(world.Input.IsKeyPressed(Key.P));
    }

    [Fact]
    public void Bad_reports_are_refused_with_the_reason()
    {
        var world = new World(seed: 1);
        // Indices run from 0, so MaxFingers is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Input.SetFinger(TouchInput.MaxFingers, Vector2.Zero, true));
        Assert.Throws<ArgumentException>(() => world.Input.SetPointer(new Vector2(float.NaN, 0), true));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Input.PressKey(Key.None));
    }
}
