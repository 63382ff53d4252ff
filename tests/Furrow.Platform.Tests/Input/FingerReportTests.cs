/*
 * Steps a World frame by frame and compares what its input phase raises with an exact journal. In
 * the first test all handlers write to one list, so the position of an entry shows which callback
 * ran first. In the second, a nested feed calls SetPointer from within the phase itself, and the
 * frame numbers show that its press is handled in that same frame.
 */
using System.Numerics;
using Furrow.Platform.Input;

namespace Furrow.Platform.Tests.Input;

/// <summary>The input phase's reports, which recordings of a run are made of, and feeds outside the engine.</summary>
public sealed class FingerReportTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Every_report_the_phase_takes_is_seen_in_order_with_its_kind_before_its_finger_event()
    {
        var world = new World(seed: 1);
        var journal = new List<string>();
        // Each report below has its own X, so an entry shows which call it came from.
        world.Input.Reported += r => journal.Add($"{r.Kind}{r.Index}@{world.Clock.FrameCount}({r.Position.X})");
        world.Input.FingerDown += f => journal.Add($"event-down{f.Index}");
        world.Input.FingerUp += f => journal.Add($"event-up{f.Index}");

        // A pointer that moves while up is still reported, as a Move with no finger event.
        world.Input.SetPointer(new Vector2(1, 0), down: false);
        world.Step(Frame);
        world.Input.SetPointer(new Vector2(2, 0), down: true);
        world.Input.SetPointer(new Vector2(3, 0), down: true);
        world.Input.SetFinger(1, new Vector2(9, 0), down: true);
        world.Step(Frame);
        world.Input.SetPointer(new Vector2(4, 0), down: false);
        world.Input.SetPointer(new Vector2(5, 0), down: true);
        world.Step(Frame);

        Assert.Equal(
            new[]
            {
                "Move0@1(1)",
                // The press keeps where it went down; the move after it follows in the same frame.
                "Down0@2(2)", "event-down0", "Move0@2(3)", "Down1@2(9)", "event-down1",
                "Up0@3(4)", "event-up0", "Down0@3(5)", "event-down0",
            },
            journal);
    }

    [Fact]
    public void A_feed_added_from_outside_reports_in_the_phase_of_the_frame_it_is_asked_for()
    {
        var world = new World(seed: 1);
        // The feed presses on frame 3 and does not lift, so frames 4 and 5 must add no second
        // down.
        var feed = new PressOnFrame(world, 3);
        world.Input.AddFeed(feed);
        var downs = new List<long>();
        world.Input.FingerDown += _ => downs.Add(world.Clock.FrameCount);

        for (var i = 0; i < 5; i++)
        {
            world.Step(Frame);
        }
        world.Input.RemoveFeed(feed);
        // This sixth frame shows that a removed feed is no longer asked.
        world.Step(Frame);

        Assert.Equal(new long[] { 3 }, downs);
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, feed.Asked);
        Assert.Throws<ArgumentNullException>(() => world.Input.AddFeed(null!));
    }

    private sealed class PressOnFrame(World world, long frame) : IInputFeed
    {
        public List<long> Asked { get; } = new();

        public void Feed(TouchInput input)
        {
            // Noted before the frame test, so that frames without a press are recorded too.
            Asked.Add(world.Clock.FrameCount);
            if (world.Clock.FrameCount == frame)
            {
                input.SetPointer(new Vector2(10, 10), down: true);
            }
        }
    }
}
