/*
 * Checks what reaches the analytics and app event clients, using the harness's recordings of both.
 * Outcomes enter through the static queue of GameAnalytic, either directly or through a finished
 * level, and leave it in batches while the game is stepped. The start event is recorded as soon as
 * the game has started, so later checks skip it or count it as the first entry. Because the queue
 * is static, the last test covers entries left over from before a game starts.
 */
using Furrow.Game.Flow;
using Furrow.Game.Tests.Fixtures;
using Furrow.Platform.Services;
using Furrow.Testing;

namespace Furrow.Game.Tests.Flow;

/// <summary>The start event and the level outcomes, sent in batches every 0.2 s of real time.</summary>
public sealed class AnalyticsTests
{
    [Fact]
    public void The_app_start_initialises_both_clients_and_reports_startTheGame()
    {
        using var game = GameHarness.Start();
        Assert.Equal(1, game.Analytics.InitializeCount);
        Assert.Equal(string.Empty, game.Analytics.CustomUserId);
        Assert.Equal(1, game.AppEvents.InitializeCount);
        Assert.Equal(1, game.AppEvents.ActivateCount);
        var start = Assert.Single(game.Analytics.Progressions);
        Assert.Equal((ProgressionStatus.Start, "startTheGame"), (start.Status, start.Name));
        var appEvent = Assert.Single(game.AppEvents.Events);
        Assert.Equal("startTheGame", appEvent.Name);
        Assert.Null(appEvent.Parameters);
    }

    [Fact]
    public void The_app_is_activated_only_when_the_app_event_client_reports_ready()
    {
        // Deferring holds back the ready report until CompleteInitialization, so the two states
        // can be checked apart.
        using var game = GameHarness.Start(configure: w => ((RecordingAppEvents)w.Services.Get<IAppEvents>()).DeferInitialization = true);
        Assert.Equal(0, game.AppEvents.ActivateCount);
        game.AppEvents.CompleteInitialization();
        Assert.Equal(1, game.AppEvents.ActivateCount);
    }

    [Fact]
    public void Outcomes_queued_within_one_interval_go_out_in_one_batch_in_queue_order()
    {
        using var game = GameHarness.Start();
        game.StepSeconds(0.5f);
        // Both are queued with no step in between, so one batch must pick up the pair.
        GameAnalytic.AddProgression(new LevelProgression(ProgressionStatus.Complete, "Level 0"));
        GameAnalytic.AddProgression(new LevelProgression(ProgressionStatus.Fail, "Level 0"));
        // Three entries are the start event and the two outcomes.
        game.RunUntil(() => game.Analytics.Progressions.Count == 3, 20);

        var sent = game.Analytics.Progressions.Skip(1).ToArray();
        Assert.Equal([(ProgressionStatus.Complete, "Level 0"), (ProgressionStatus.Fail, "Level 0")], sent.Select(p => (p.Status, p.Name)));
        // An equal frame number shows that both went out together rather than in two batches.
        Assert.Equal(sent[0].Frame, sent[1].Frame);
        var events = game.AppEvents.Events.Skip(1).ToArray();
        Assert.Equal(["Completed", "Faild"], events.Select(e => e.Name));
        Assert.All(events, e => Assert.Equal("Level 0", e.Parameters!["LevelName"]));
        Assert.Equal(sent[0].Frame, events[1].Frame);
        Assert.Empty(GameAnalytic.v_LevelsProgressions);
    }

    [Fact]
    public void A_win_reaches_the_services_within_one_interval_and_a_frame_with_the_zero_based_level_name()
    {
        using var content = PlayableContent.Create();
        using var game = GameHarness.Start(storedLevel: 2, contentRoot: content.Root);
        game.StartPlaying();
        game.DefeatEnemies();
        // Taken just before the outcome is queued, to measure the delay in frames.
        var queuedAt = game.Harness.Frame;
        game.Manager.GameFinished();
        game.RunUntil(() => game.Analytics.Progressions.Count == 2, 30);

        var win = game.Analytics.Progressions[^1];
        // The stored index 2 is reported as it is, while the screen label for the same index would
        // read one higher.
        Assert.Equal((ProgressionStatus.Complete, "Level 2"), (win.Status, win.Name));
        Assert.InRange(win.Frame - queuedAt, 1, 14);   // 0.2 s is 12 frames, plus the frame of the batch
    }

    [Fact]
    public void An_empty_queue_sends_nothing_and_outcomes_wait_for_the_next_batch()
    {
        using var game = GameHarness.Start();
        game.StepSeconds(2f);
        Assert.Single(game.Analytics.Progressions);
        Assert.Single(game.AppEvents.Events);

        // Batches run every 0.2 s whatever is queued: an outcome queued now waits for the next one.
        game.Step();
        GameAnalytic.AddProgression(new LevelProgression(ProgressionStatus.Fail, "Level 7"));
        Assert.Single(game.Analytics.Progressions);
        // 0.22 s is just over one interval, so a batch falls within it wherever the last one ran.
        game.StepSeconds(0.22f);
        Assert.Equal(2, game.Analytics.Progressions.Count);
    }

    [Fact]
    public void Outcomes_left_queued_by_an_earlier_world_are_not_sent_by_a_new_game()
    {
        // A world that queued outcomes and went without its reporter leaves them in the app-wide queue.
        GameAnalytic.AddProgression(new LevelProgression(ProgressionStatus.Complete, "Level 9"));
        // Leaves a haptic request behind in the same way; the empty haptics list at the end covers
        // it.
        GameManager.VIB_Heavy();

        using var game = GameHarness.Start();
        game.StepSeconds(1f);
        Assert.Equal(["startTheGame"], game.Analytics.Progressions.Select(p => p.Name));
        Assert.Empty(game.Haptics.Played);
    }
}
