/*
 * Exercises the two static queues on GameManager, FrameFireFuntions for deferred actions and
 * vibrates for haptics, inside a running game. Each test starts its own GameHarness, fills a queue
 * directly or through the VIB_ methods, and advances the game by frames. It then compares what
 * ran, and in which frame, with the expected order and pace. The immediate haptics are the
 * contrast: they must reach the haptics service without a frame passing and without touching the
 * queue.
 */
using Furrow.Game.Flow;
using Furrow.Platform.Services;
using Furrow.Testing;

namespace Furrow.Game.Tests.Flow;

/// <summary>The frame work queue (at most 51 entries a frame) and the haptic queue (one per 0.02 s of frame time).</summary>
public sealed class QueueTests
{
    [Fact]
    public void Queued_work_runs_51_entries_a_frame_in_queue_order()
    {
        using var game = GameHarness.Start();
        // The level's own groups queue their first refresh when they are created: let that drain first.
        game.Step();
        var ran = new List<(int Entry, long Frame)>();
        for (var i = 0; i < 120; i++)
        {
            // A for loop has one i for all its passes and the lambda captures the variable, so
            // without this copy every entry would record 120.
            var entry = i;
            GameManager.FrameFireFuntions.Add(() => ran.Add((entry, game.Harness.Frame)));
        }
        // 120 entries at 51 a frame take 51 + 51 + 18, so the fourth step finds nothing to do and
        // would expose an entry that ran twice.
        game.Step(4);

        Assert.Equal(Enumerable.Range(0, 120), ran.Select(r => r.Entry));
        Assert.Equal([51, 51, 18], ran.GroupBy(r => r.Frame).Select(g => g.Count()));
    }

    [Fact]
    public void A_failing_or_empty_entry_is_dropped_and_counts_while_the_entries_behind_it_still_run()
    {
        using var game = GameHarness.Start();
        var ran = new List<string>();
        GameManager.FrameFireFuntions.Add(() => ran.Add("first"));
        GameManager.FrameFireFuntions.Add(() => throw new InvalidOperationException("broken crowd"));
        GameManager.FrameFireFuntions.Add(null);
        GameManager.FrameFireFuntions.Add(() => ran.Add("after"));
        // The four entries above and these 48 put 52 ahead of the last one, yet only 50 of them
        // add to the list. If the failing and the null entry did not count, the last one would be
        // the 51st of this test's entries and could run in the first frame.
        for (var i = 0; i < 48; i++)
        {
            GameManager.FrameFireFuntions.Add(() => ran.Add("filler"));
        }
        GameManager.FrameFireFuntions.Add(() => ran.Add("next frame"));
        // The exception has to stay inside the step, or this call would end the test before the
        // entries behind it are checked.
        game.Step();

        Assert.Equal(["first", "after"], ran.Take(2));
        Assert.DoesNotContain("next frame", ran);
        game.Step();
        Assert.Equal("next frame", ran[^1]);
        Assert.Empty(GameManager.FrameFireFuntions);
    }

    [Fact]
    public void Work_appended_while_the_step_runs_may_run_in_the_same_frame()
    {
        using var game = GameHarness.Start();
        var frames = new List<long>();
        // The outer entry appends the inner one while the queue is being worked through, so the
        // queue must tolerate growing during its own pass.
        GameManager.FrameFireFuntions.Add(() => GameManager.FrameFireFuntions.Add(() => frames.Add(game.Harness.Frame)));
        game.Step();
        Assert.Equal([game.Harness.Frame], frames);
    }

    [Fact]
    public void Work_whose_owner_was_destroyed_meanwhile_does_not_act()
    {
        using var game = GameHarness.Start();
        // The reference is taken before the load, because LevelRoot gives the new level's root
        // afterwards.
        var owner = game.LevelRoot!;
        var acted = false;
        GameManager.QueueFrameWork(owner, () => acted = true);
        game.Manager.LoadNextLevel();   // the level goes while its work waits out the load
        game.RunToStartScreen();
        game.Step();
        // Confirms the premise: the action stayed away because its owner is gone, after a step in
        // which the queue could have run it.
        Assert.True(owner.IsDestroyed);
        Assert.False(acted);
    }

    [Fact]
    public void Three_queued_haptics_play_two_frames_apart_starting_in_the_second_frame()
    {
        using var game = GameHarness.Start();
        var start = game.Harness.Frame;
        GameManager.VIB_Success();
        GameManager.VIB_Rigid();
        GameManager.VIB_Success();
        game.Step(8);

        // The gap of 0.02 s takes two frames to cover, hence offsets 2, 4 and 6 from the start.
        // Eight steps leave two spare frames in which a repeated haptic would show.
        Assert.Equal(
            [(HapticType.Success, 2L), (HapticType.Rigid, 4L), (HapticType.Success, 6L)],
            game.Haptics.Played.Select(h => (h.Type, h.Frame - start)));
    }

    [Fact]
    public void A_haptic_queued_while_a_level_loads_plays_only_after_the_load()
    {
        using var game = GameHarness.Start();
        game.Manager.Restart();
        GameManager.VIB_Meduime();
        GameManager.FrameFireFuntions.Add(() => game.Haptics.Play(HapticType.Heavy));
        // Zero means that the end of the load has not been seen yet; the condition below sets it
        // once, in the first check that finds isLoading false.
        var loadedAt = 0L;
        game.RunUntil(() =>
        {
            if (!game.Manager.isLoading && loadedAt == 0)
            {
                loadedAt = game.Harness.Frame;
            }
            return game.Haptics.Played.Count == 2;
        }, GameHarness.LoadFrames);

        // Medium comes from the haptic queue and Heavy from the frame work queue, so this shows
        // that both queues are held back during a load.
        Assert.All(game.Haptics.Played, h => Assert.True(h.Frame > loadedAt, $"{h.Type} played in frame {h.Frame}, the load ended in {loadedAt}"));
    }

    public static TheoryData<Action, HapticType> Immediate => new()
    {
        { GameManager.VIB_Success_Instance, HapticType.Success },
        { GameManager.VIB_Rigid_Instance, HapticType.Rigid },
        { GameManager.VIB_Warining_Instance, HapticType.Warning },
        { GameManager.VIB_Failure_Instance, HapticType.Failure },
        { GameManager.VIB_Meduime_Instance, HapticType.Medium },
        { GameManager.VIB_Soft_Instance, HapticType.Soft },
        { GameManager.VIB_Heavy_Instance, HapticType.Heavy },
        { GameManager.VIB_Light_Instance, HapticType.Light },
    };

    [Theory]
    [MemberData(nameof(Immediate))]
    public void An_immediate_haptic_plays_at_once_whatever_the_queue_holds(Action play, HapticType type)
    {
        using var game = GameHarness.Start();
        GameManager.VIB_Heavy();
        GameManager.VIB_Heavy();
        // No frame is stepped between this call and the check, so the haptic must play inside the
        // call itself, ahead of the two that still wait.
        play();
        Assert.Equal([type], game.Haptics.Played.Select(h => h.Type));
        Assert.Equal(2, GameManager.vibrates.Count);
    }

    public static TheoryData<Action, HapticType> Queued => new()
    {
        { GameManager.VIB_Success, HapticType.Success },
        { GameManager.VIB_Rigid, HapticType.Rigid },
        { GameManager.VIB_Warining, HapticType.Warning },
        { GameManager.VIB_Failure, HapticType.Failure },
        { GameManager.VIB_Meduime, HapticType.Medium },
        { GameManager.VIB_Soft, HapticType.Soft },
        { GameManager.VIB_Heavy, HapticType.Heavy },
        { GameManager.VIB_Light, HapticType.Light },
    };

    [Theory]
    [MemberData(nameof(Queued))]
    public void A_queued_haptic_waits_for_the_queue_and_plays_its_own_type(Action queue, HapticType type)
    {
        using var game = GameHarness.Start();
        queue();
        Assert.Empty(game.Haptics.Played);
        game.Step(2);
        Assert.Equal([type], game.Haptics.Played.Select(h => h.Type));
        Assert.Empty(GameManager.vibrates);
        // The timer is back at exactly zero once the queue has drained, so no left-over time is
        // carried to the next haptic.
        Assert.Equal(0f, game.Manager.VibrateTime);
    }
}
