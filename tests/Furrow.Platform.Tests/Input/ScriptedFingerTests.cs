/*
 * Queues plans on a ScriptedFinger and steps the World to play them, checking the frame and
 * position of each action. Plans are chained calls that do nothing until a step runs; IsIdle tells
 * when the queue is used up.
 */
using System.Numerics;
using Furrow.Platform.Input;

namespace Furrow.Platform.Tests.Input;

public sealed class ScriptedFingerTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_drag_moves_at_even_speed_along_the_path_and_ends_on_the_last_point()
    {
        var world = new World(seed: 1);
        var finger = new ScriptedFinger(world.Input);
        // The path is 200 long, so four frames give 50 each: one stop halfway along the first leg,
        // one on the corner, and two on the second leg.
        finger.Press(Vector2.Zero).DragThrough(new[] { new Vector2(100, 0), new Vector2(100, 100) }, frames: 4);

        var positions = new List<Vector2>();
        // This step plays the press alone, so the list starts with the first drag frame.
        world.Step(Frame);
        while (!finger.IsIdle)
        {
            world.Step(Frame);
            positions.Add(world.Input.PrimaryPosition);
        }

        Assert.Equal(new[] { new Vector2(50, 0), new Vector2(100, 0), new Vector2(100, 50), new Vector2(100, 100) }, positions);
        // The plan has no Release, so the finger stays down once idle.
        Assert.True(world.Input.IsFingerDown());
    }

    [Theory]
    [InlineData(0, "down@1 up@1")]
    [InlineData(1, "down@1 up@2")]
    [InlineData(3, "down@1 up@4")]
    public void A_tap_presses_and_releases_the_given_frames_apart(int holdFrames, string expected)
    {
        var world = new World(seed: 1);
        var journal = new List<string>();
        world.Input.FingerDown += _ => journal.Add($"down@{world.Clock.FrameCount}");
        world.Input.FingerUp += _ => journal.Add($"up@{world.Clock.FrameCount}");
        var finger = new ScriptedFinger(world.Input).Tap(new Vector2(5, 5), holdFrames);

        // Six frames outlast the longest case, which lifts on frame 4.
        for (var i = 0; i < 6; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(expected, string.Join(" ", journal));
        Assert.True(finger.IsIdle);
    }

    [Fact]
    public void Plans_that_make_no_sense_are_refused()
    {
        var world = new World(seed: 1);
        var finger = new ScriptedFinger(world.Input);
        Assert.Throws<InvalidOperationException>(() => finger.Release());
        Assert.Throws<InvalidOperationException>(() => finger.DragTo(Vector2.One, 3));
        // From here the finger is down, so the drag below is refused for its zero frames alone.
        finger.Press(Vector2.Zero);
        Assert.Throws<InvalidOperationException>(() => finger.Press(Vector2.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => finger.DragTo(Vector2.One, 0));
    }
}
