/*
 * Feeds scripted host reports to a World between frames and checks the order, position and frame
 * of what comes out. Each row of Reports is replayed by the first theory, which turns its strings
 * into SetPointer calls and steps the world at each bar. The second theory does the same for keys,
 * reading the pressed state after each step.
 */
using System.Numerics;
using Furrow.Platform.Input;

namespace Furrow.Platform.Tests.Input;

/// <summary>What the host reports between two frames reaches the game in order, each event with its own position and frame.</summary>
public sealed class InputEventOrderTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The replay adds a last step itself, so a row does not end with a bar. In the last row the
    /// first step takes the press, the second has nothing new, the third takes the release and the
    /// closing step takes the second press, which gives frames 1, 3 and 4.
    /// </summary>
    public static TheoryData<string, string[], string[]> Reports => new()
    {
        // name; reports per frame ("d x y" down, "u x y" up, "m x y" move while held, "|" ends a frame); the events seen
        { "press and release inside one frame", ["d 10 20", "u 12 20"], ["down 10,20 @1", "up 12,20 @1"] },
        { "a move before the first frame after the press", ["d 10 20", "m 200 300"], ["down 10,20 @1", "move 200,300 @1"] },
        { "moves inside a frame merge, the press keeps its place", ["d 10 20", "m 50 20", "m 90 20", "|", "m 95 20", "u 99 20"], ["down 10,20 @1", "move 90,20 @1", "move 95,20 @2", "up 99,20 @2"] },
        { "press, drag and release inside one frame", ["d 10 20", "m 50 60", "u 50 60"], ["down 10,20 @1", "move 50,60 @1", "up 50,60 @1"] },
        { "two clicks inside one frame", ["d 10 20", "u 10 20", "d 30 40", "u 30 40"], ["down 10,20 @1", "up 10,20 @1", "down 30,40 @1", "up 30,40 @1"] },
        { "a release and a press on later frames", ["d 1 1", "|", "|", "u 2 2", "|", "d 3 3"], ["down 1,1 @1", "up 2,2 @3", "down 3,3 @4"] },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Finger_reports_become_events_in_order_with_their_own_positions_and_frames(string name, string[] reports, string[] expected)
    {
        var world = new World(seed: 1);
        var seen = new List<string>();
        world.Input.Reported += r =>
        {
            // Reported also carries presses and releases; those are logged from the finger events
            // below, so taking them here would list them twice.
            if (r.Kind == FingerReportKind.Move)
            {
                seen.Add($"move {r.Position.X},{r.Position.Y} @{world.Clock.FrameCount}");
            }
        };
        world.Input.FingerDown += f => seen.Add($"down {f.ScreenPosition.X},{f.ScreenPosition.Y} @{world.Clock.FrameCount}");
        world.Input.FingerUp += f => seen.Add($"up {f.ScreenPosition.X},{f.ScreenPosition.Y} @{world.Clock.FrameCount}");

        foreach (var report in reports)
        {
            if (report == "|")
            {
                world.Step(Frame);
                continue;
            }
            var parts = report.Split(' ');
            var at = new Vector2(float.Parse(parts[1]), float.Parse(parts[2]));
            // "d" and "m" make the same call: a report with the pointer down is a press or a move
            // depending on whether the finger was already held.
            world.Input.SetPointer(at, down: parts[0] != "u");
        }
        world.Step(Frame);

        // Compared by hand so that a failure can name the row and show what was seen.
        Assert.True(expected.SequenceEqual(seen), $"{name}: got [{string.Join("; ", seen)}]");
    }

    [Theory]
    // keys pressed before frame 1, before frame 2; the frames on which P reads pressed
    [InlineData(new[] { "P" }, new string[0], new[] { 1 })]
    [InlineData(new[] { "P", "E" }, new[] { "P" }, new[] { 1, 2 })]
    [InlineData(new string[0], new[] { "P" }, new[] { 2 })]
    public void A_key_tap_reads_pressed_on_exactly_the_next_frame(string[] beforeFirst, string[] beforeSecond, int[] framesWithP)
    {
        var world = new World(seed: 1);
        var pressedOn = new List<int>();
        // The empty third batch runs one more frame, on which a key pressed before frame 2 must no
        // longer read as pressed.
        foreach (var batch in new[] { beforeFirst, beforeSecond, Array.Empty<string>() })
        {
            foreach (var key in batch)
            {
                // A name that is not a Key member throws here, so a misspelt row cannot pass
                // unnoticed.
                world.Input.PressKey(Enum.Parse<Key>(key));
            }
            world.Step(Frame);
            if (world.Input.IsKeyPressed(Key.P))
            {
                pressedOn.Add((int)world.Clock.FrameCount);
            }
        }

        Assert.Equal(framesWithP, pressedOn);
    }
}
