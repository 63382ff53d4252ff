/*
 * Checks tweens created through world.Tweens: when they advance, what value they leave behind and
 * when their callbacks run. Each test makes a fresh World, usually with one box at the origin,
 * starts tweens on it and steps fixed 1/60 s frames, so a duration converts directly to a frame
 * count. Results are read from the box's transform, the tween's IsActive and IsComplete flags, and
 * counters captured by callbacks. Several tests step well past the end to show that nothing fires
 * a second time.
 */
using System.Numerics;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Tweening;

namespace Furrow.Platform.Tests.Tweening;

public sealed class TweenTests
{
    private const float Frame = 1f / 60f;

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    private static (World World, Transform Box) NewWorld()
    {
        var world = new World();
        return (world, world.CreateObject("box").Transform);
    }

    /// <summary>
    /// Rows without a suffix rely on each tween kind's default clock: delayed calls ignore the time
    /// scale, moves follow it. Half a second is 30 frames, or 60 at half scale, and the delayed
    /// move needs 15 + 30 = 45.
    /// </summary>
    public static TheoryData<string, float, long> TimingTable => new()
    {
        // tween, time scale, frame it completes on (-1: not within 200 frames)
        { "delayed call", 1f, 30 },
        { "delayed call", 0.5f, 30 },
        { "delayed call", 0f, 30 },
        { "delayed call on scaled time", 0.5f, 60 },
        { "delayed call on scaled time", 0f, -1 },
        { "move", 1f, 30 },
        { "move", 0.5f, 60 },
        { "move", 0f, -1 },
        { "move on real time", 0f, 30 },
        { "move with 0.25 s delay", 1f, 45 },
    };

    [Theory]
    [MemberData(nameof(TimingTable))]
    public void Delayed_calls_run_on_real_time_and_transform_tweens_on_scaled_time(string kind, float timeScale, long expectedFrame)
    {
        var (world, box) = NewWorld();
        world.Clock.TimeScale = timeScale;
        // Keeps -1 until the callback runs, so the loop can stop at the first completion and a
        // stalled tween reports -1.
        long completedAt = -1;
        void Done() => completedAt = world.Clock.FrameCount;
        var target = new Vector3(3, 0, 0);
        _ = kind switch
        {
            "delayed call" => world.Tweens.DelayedCall(0.5f, Done),
            "delayed call on scaled time" => world.Tweens.DelayedCall(0.5f, Done).SetUpdate(unscaled: false),
            "move" => world.Tweens.Move(box, target, 0.5f).OnComplete(Done),
            "move on real time" => world.Tweens.Move(box, target, 0.5f).SetUpdate(unscaled: true).OnComplete(Done),
            "move with 0.25 s delay" => world.Tweens.Move(box, target, 0.5f).SetDelay(0.25f).OnComplete(Done),
            _ => throw new ArgumentException(kind),
        };

        for (var i = 0; i < 200 && completedAt < 0; i++)
        {
            world.Step(Frame);
        }

        Assert.Equal(expectedFrame, completedAt);
        // Delayed calls have no target to move. A move that never completes has scale 0, so the
        // box must still be at its starting origin.
        if (kind.StartsWith("move", StringComparison.Ordinal))
        {
            Assert.Equal(expectedFrame < 0 ? Vector3.Zero : target, box.Position);
        }
    }

    /// <summary>
    /// The 0.1 s tween lasts 6 frames. The first recorded value is 10/6 and not 0, so the tween
    /// reports nothing for the frame it was made after, and the sixth following frame lands on 10.
    /// </summary>
    [Fact]
    public void A_tween_made_during_a_frame_starts_counting_on_the_next_one()
    {
        var world = new World();
        var values = new List<float>();
        world.Step(Frame);
        world.Tweens.Float(0f, 10f, 0.1f, values.Add).SetEase(Ease.Linear);

        Step(world, 6);

        Assert.Equal(new[] { 10f / 6, 20f / 6, 30f / 6, 40f / 6, 50f / 6, 10f }, values.ToArray(), new FloatTolerance(1e-3f));
    }

    /// <summary>
    /// Three hops over 60 frames take 20 frames each, so the tops fall at frames 10, 30 and 50, at
    /// indexes 9, 29 and 49 of the list.
    /// </summary>
    [Fact]
    public void Jump_makes_the_given_hops_at_the_given_height_and_lands_exactly_on_the_target()
    {
        var (world, box) = NewWorld();
        box.Position = new Vector3(0, 1, 0);
        var to = new Vector3(6, 1, 3);
        var completions = 0;
        world.Tweens.Jump(box, to, jumpPower: 2f, numJumps: 3, duration: 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        var heights = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            world.Step(Frame);
            // Height above the straight line from start to target (both at y = 1).
            heights.Add(box.Position.Y - 1f);
        }

        // Indexes run from 1 to Count - 2 so that both neighbours exist. The strict test on the
        // left and the loose one on the right count a flat top of two equal samples once.
        var peaks = Enumerable.Range(1, heights.Count - 2).Where(i => heights[i] > heights[i - 1] && heights[i] >= heights[i + 1]).ToArray();
        Assert.Equal(3, peaks.Length);
        Assert.All(peaks, i => Assert.Equal(2f, heights[i], 3));
        // Between hops it touches the line: at 1/3 and 2/3 of the way (frames 20 and 40).
        Assert.Equal(0f, heights[19], 3);
        Assert.Equal(0f, heights[39], 3);
        Assert.Equal(to, box.Position);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// OutElastic swings past its target, so an exact match inside the callback shows that the end
    /// value is written before the callback runs. The tween ends at frame 18, and the remaining 22
    /// frames would expose a repeated callback.
    /// </summary>
    [Fact]
    public void Completion_applies_the_exact_end_value_then_the_callback_once()
    {
        var (world, box) = NewWorld();
        var seenAtCompletion = new List<Vector3>();
        var scale = world.Tweens.Scale(box, new Vector3(2, 3, 4), 0.3f).SetEase(Ease.OutElastic)
            .OnComplete(() => seenAtCompletion.Add(box.LocalScale));

        Step(world, 40);

        Assert.Equal(new[] { new Vector3(2, 3, 4) }, seenAtCompletion);
        Assert.False(scale.IsActive);
        Assert.True(scale.IsComplete);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    /// <summary>
    /// After 30 of 60 linear frames the box is at 1.5. A plain kill leaves it there with no
    /// callback, while a completing kill jumps to 3 and calls back once.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f, 0)]
    [InlineData(true, 3f, 1)]
    public void Kill_stops_where_it_is_or_finishes_at_once(bool complete, float expectedX, int expectedCallbacks)
    {
        var (world, box) = NewWorld();
        var callbacks = 0;
        var tween = world.Tweens.MoveLocal(box, new Vector3(3, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => callbacks++);
        Step(world, 30);

        tween.Kill(complete);
        // Killing a dead tween must do nothing: in the first case this would otherwise move the
        // box to 3 and raise the callback.
        tween.Kill(complete: true);
        Step(world, 60);

        Assert.Equal(expectedX, box.LocalPosition.X, 4);
        Assert.Equal(expectedCallbacks, callbacks);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Killing_by_target_touches_only_that_transform()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b").Transform;
        world.Tweens.Move(a.Transform, Vector3.One, 1f);
        world.Tweens.Scale(a.Transform, Vector3.Zero, 1f);
        var other = world.Tweens.Move(b, Vector3.One, 1f);
        // A float tween has no transform of its own, so it belongs to an object only through
        // SetTarget. It is the third tween counted by Kill(a), next to the move and the scale on
        // a's transform.
        var tagged = world.Tweens.Float(0, 1, 1f, _ => { }).SetTarget(a);

        Assert.Equal(3, world.Tweens.Kill(a));
        Assert.True(other.IsActive);
        Assert.False(tagged.IsActive);
        Assert.Equal(1, world.Tweens.Kill(b));
    }

    /// <summary>
    /// IsComplete staying false tells a tween that lost its target apart from one that finished.
    /// The 60 extra frames go well past the 30 it needed, so a late callback or an error from
    /// touching the destroyed box would show.
    /// </summary>
    [Fact]
    public void A_tween_on_a_destroyed_object_stops_silently()
    {
        var (world, box) = NewWorld();
        var callbacks = 0;
        var tween = world.Tweens.Move(box, Vector3.One, 0.5f).OnComplete(() => callbacks++);
        Step(world, 5);

        world.DestroyImmediate(box.Owner);
        Step(world, 60);

        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, callbacks);
        Assert.Equal(0, world.ErrorCount);
    }

    /// <summary>
    /// The throwing call falls due at frame 6 and the other at frame 12, so the second proves that
    /// the tweens are still being updated after the failure.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_reported_and_other_tweens_go_on()
    {
        var world = new World();
        var sink = new MemoryLogSink();
        world.Log.AddSink(sink);
        var later = false;
        world.Tweens.DelayedCall(0.1f, () => throw new InvalidOperationException("bad callback"));
        world.Tweens.DelayedCall(0.2f, () => later = true);

        Step(world, 20);

        Assert.True(later);
        Assert.Equal(1, world.ErrorCount);
        Assert.True(sink.Contains("bad callback"));
    }

    /// <summary>
    /// The box is moved at frame 10, during the 30-frame delay. At frame 45 it is halfway from 4 to
    /// 10, which is 7; a start value read at creation would give 5.
    /// </summary>
    [Fact]
    public void Start_values_are_read_when_the_delay_ends()
    {
        var (world, box) = NewWorld();
        world.Tweens.Move(box, new Vector3(10, 0, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        Step(world, 10);
        box.Position = new Vector3(4, 0, 0);

        Step(world, 35);

        // Halfway (15 of 30 frames) from where it stood when the delay ended.
        Assert.Equal(7f, box.Position.X, 3);
    }

    /// <summary>
    /// Bad arguments throw from the creating call itself, with no Step needed: a negative delay,
    /// zero jumps, a NaN coordinate and a null setter.
    /// </summary>
    [Fact]
    public void Arguments_are_checked()
    {
        var (world, box) = NewWorld();

        Assert.Throws<ArgumentOutOfRangeException>(() => world.Tweens.DelayedCall(-1f, () => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Tweens.Jump(box, Vector3.One, 1f, 0, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Tweens.Move(box, new Vector3(float.NaN, 0, 0), 1f));
        Assert.Throws<ArgumentNullException>(() => world.Tweens.Float(0, 1, 1, null!));
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance any two nearby
        /// floats may be equal, so one constant is the only simple choice that keeps that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
