/*
 * Plays the shipped demo level from launch to result with Autoplay steering the finger and
 * RunWatch reporting the outcome. One test checks what happens on the way: where the press lands
 * and which markers are recorded. The other records a run, passes the recording through its JSON
 * form and steps a second game from it, comparing result line, time and state hash. Watchers,
 * recorder and player are attached before the test steps the game.
 */
using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Game.Tools;
using Furrow.Platform.Input;
using Furrow.Testing;

namespace Furrow.Game.Tests.Tools;

/// <summary>End to end on the shipped route demo level: autoplay wins it, and a recording of that run replays to the same result.</summary>
public sealed class DemoLevelAutoplayTests
{
    /// <summary>
    /// The expected result lines spell this index out as level=6, so they have to change along with
    /// it.
    /// </summary>
    private const int DemoLevelIndex = Crowd.DemoLevel.CatalogueIndex;

    private static GameHarness Start(int seed = 1) =>
        GameHarness.Start(seed: seed, launchLevel: DemoLevelIndex, runToStart: false, beforeFirstFrame: game =>
        {
            // Until the catalogue lists the demo level, give it an entry.
            while (game.Manager.Levels.Count <= DemoLevelIndex)
            {
                // Adds entries until the index is valid: with six entries and index 6, one is
                // added.
                game.Manager.Levels.Add(new LevelInfo { BestScore = 12f });
            }
        });

    [Fact]
    public void Autoplay_presses_on_the_players_start_point_records_every_marker_and_wins_the_demo_level()
    {
        using var game = Start();
        var autoplay = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);
        System.Numerics.Vector3? routeHeadAtPress = null;
        game.World.Input.Reported += r =>
        {
            if (r.Kind == FingerReportKind.Down)
            {
                // Copied at the moment of the press, because the route can change afterwards.
                // Without a press it stays null and the comparison with the plan fails.
                routeHeadAtPress = Player.Instance!.movementPositions[0].position;
            }
        };
        var added = new List<string>();
        game.RunUntil(() => game.LevelRoot is not null, GameHarness.LoadFrames);
        foreach (var marker in game.LevelRoot!.CurrentDesignedRoute())
        {
            // The markers exist once the level root does, so listening starts after that wait and
            // before the run. A marker added twice or out of order makes the name lists differ.
            marker.GetComponent<FollowPosition>()!.onAdded.AddListener(() => added.Add(marker.Name));
        }

        var line = game.RunToResult(watch);

        Assert.Matches(@"^result: won level=6 time=\d+\.\d stars=[0-3]$", line);
        Assert.Equal(game.LevelRoot.CurrentDesignedRoute().Select(m => m.Name), added);
        Assert.Equal(routeHeadAtPress, autoplay.Plan[0]);
        Assert.Equal(AutoplayPhase.Released, autoplay.Phase);
    }

    [Fact]
    public void A_recorded_autoplay_of_the_demo_level_replays_to_the_same_result_time_and_state()
    {
        InputRecording recording;
        string line;
        float time;
        ulong hash;
        using (var game = Start(seed: 4))
        {
            using var recorder = new InputRecorder(game.World, DemoLevelIndex);
            _ = new Autoplay(game.World);
            using var watch = new RunWatch(game.World);
            line = game.RunToResult(watch);
            time = watch.Outcome!.Value.Time;
            hash = StateHash.Of(game.World);
            // Going through the JSON text makes the replay depend on what the file format keeps,
            // not on objects shared with the first game.
            recording = ReplayFile.Parse("demo.json", ReplayFile.ToJson(recorder.ToRecording()));
        }

        using var replay = Start(seed: recording.Seed);
        using var player = new ReplayPlayer(replay.World, recording);
        using var replayWatch = new RunWatch(replay.World);
        while (!replayWatch.IsOver)
        {
            replay.World.Step(player.SecondsOfNextFrame);
        }

        Assert.StartsWith("result: won level=6 ", line, StringComparison.Ordinal);
        Assert.Equal(line, replayWatch.ResultLine);
        // The result line shows one decimal, so the bits are compared to catch smaller drift.
        Assert.Equal(BitConverter.SingleToInt32Bits(time), BitConverter.SingleToInt32Bits(replayWatch.Outcome!.Value.Time));
        Assert.Equal(hash, StateHash.Of(replay.World));
        Assert.Equal(0, replay.World.ErrorCount);
    }
}
