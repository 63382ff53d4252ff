/*
 * Steps a whole arena frame by frame to check when a Locker takes a key, how that key moves and
 * how often onLockerChanged fires. Each test places a key at an offset from LockerAt through
 * PropYard and hands it to a locker. A taken key shows as lockerIsOpen turning true and the key
 * sitting under keyContainer; the end shows as animationEnded and one report. Durations are
 * measured from the frame that took the key, so a step must come before that time is read.
 */
using System.Numerics;

namespace Furrow.Game.Tests.Props;

/// <summary>A locker takes its own held key within reach, glides it in, turns it and reports once.</summary>
public sealed class LockerTests
{
    private static readonly Vector3 LockerAt = new(3f, -0.2f, -1f);

    [Fact]
    public void The_key_glides_for_half_a_second_turns_for_half_a_second_and_the_locker_reports_once()
    {
        using var game = PropYard.Yard();
        // Exactly the reach away.
        var key = game.MakeKey(LockerAt + new Vector3(0f, 0f, -1f), held: true);
        // With this yaw left under the quarter turn, the key's X axis would end at Y = cos 0.8,
        // about 0.70, and fail the check at the end.
        key.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        var start = key.Transform.Position;
        var locker = game.MakeLocker(key, LockerAt);
        var reports = new List<bool>();
        locker.onLockerChanged += reports.Add;

        game.Step();
        var taken = game.Harness.Time;
        Assert.True(locker.lockerIsOpen);
        Assert.Same(locker.keyContainer, key.Owner.Parent);
        Assert.Equal(start.X, key.Transform.Position.X, 3);

        // Halfway through the glide: half the way (the ease is symmetric), and still unturned about z.
        game.StepSeconds(0.25f);
        var hole = locker.keyContainer!.Transform.Position;
        // The share of the way still to go: 1 at the start, 0 in the hole.
        var half = Vector3.Distance(key.Transform.Position, hole) / Vector3.Distance(start, hole);
        Assert.InRange(half, 0.4f, 0.6f);
        // Once parented to the keyhole, the key has arrived when its local position is zero.
        game.RunUntil(() => key.Transform.LocalPosition.Length() < 1e-4f, 30, "the end of the glide");
        Assert.InRange(game.Harness.Time - taken, 0.45, 0.6);
        Assert.Empty(reports);

        game.RunUntil(() => reports.Count > 0, 60, "the end of the turn");
        Assert.Equal([true], reports);
        Assert.True(locker.animationEnded);
        // X carried onto +Y means a quarter turn about z.
        var turned = Vector3.Transform(Vector3.UnitX, key.Transform.LocalRotation);
        Assert.Equal(0f, turned.X, 3);
        Assert.Equal(1f, turned.Y, 3);
        game.StepSeconds(1f);
        Assert.Equal([true], reports);
        // The holder is not told: the key stays held.
        Assert.True(key.isHolded);
    }

    [Fact]
    public void The_whole_sequence_takes_about_a_second_after_the_key_is_taken()
    {
        using var game = PropYard.Yard();
        var key = game.MakeKey(LockerAt + new Vector3(0.5f, 0f, 0f), held: true);
        var locker = game.MakeLocker(key, LockerAt);
        game.Step();
        var taken = game.Harness.Time;
        game.RunUntil(() => locker.animationEnded, 120, "the report");
        Assert.InRange(game.Harness.Time - taken, 0.95, 1.1);
    }

    /// <summary>
    /// Rows one to four each break a single condition; 1.05 lies just past the reach of 1.
    /// </summary>
    [Theory]
    // held, watching, distance, its own key
    [InlineData(false, true, 0.2f, true)]
    [InlineData(true, false, 0.2f, true)]
    [InlineData(true, true, 1.05f, true)]
    [InlineData(true, true, 0.2f, false)]
    public void A_key_not_held_not_watched_for_out_of_reach_or_not_its_own_is_ignored(bool held, bool watching, float distance, bool own)
    {
        using var game = PropYard.Yard();
        var key = game.MakeKey(LockerAt + new Vector3(distance, 0f, 0f), held);
        // In the last row this far-off key is the locker's own, so a locker that took just any
        // near key would open.
        var other = game.MakeKey(new Vector3(-3f, -0.2f, -4f), held: true);
        var locker = game.MakeLocker(own ? key : other, LockerAt, watching);
        game.StepSeconds(1.5f);
        Assert.False(locker.lockerIsOpen);
        Assert.NotSame(locker.keyContainer, key.Owner.Parent);

        if (!watching)
        {
            // Switched on by a level event, it takes the key on the next frame.
            locker.startDetectKey();
            game.Step();
            Assert.True(locker.lockerIsOpen);
        }
    }

    [Fact]
    public void A_locker_without_a_key_never_opens()
    {
        using var game = PropYard.Yard();
        var stray = game.MakeKey(LockerAt, held: true);
        var locker = game.MakeLocker(null, LockerAt);
        game.StepSeconds(1f);
        // Calls GetKey directly, past the detection, to show that a null key refuses this way in
        // too.
        locker.GetKey(stray);
        Assert.False(locker.lockerIsOpen);
    }
}
