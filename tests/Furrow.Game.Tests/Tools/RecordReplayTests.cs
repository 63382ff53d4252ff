/*
 * Records autoplayed fixture levels and plays them back in a new world, expecting identical
 * results. RecordAutoplay and Replay each build a game, attach their helpers before the test's
 * first step, run until RunWatch is over and return a Run, which the tests compare. Frame lengths
 * come from a function of the frame number or, in a replay, from the recording itself. The last
 * two tests use bare worlds to check what the recorder stores and when recorder and player may be
 * created.
 */
using System.Numerics;
using Furrow.Game.Tests.Fixtures;
using Furrow.Game.Tools;
using Furrow.Platform.Input;
using Furrow.Testing;

namespace Furrow.Game.Tests.Tools;

/// <summary>Recording a run and playing it back in-process: the same result, time and state, exactly.</summary>
public sealed class RecordReplayTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so a scene rewritten by one test
    /// does not reach another.
    /// </summary>
    private readonly TestContent _content = RouteLevels.Create();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Holds copied results, not the world, because the game is disposed by the time two runs are
    /// compared.
    /// </summary>
    private sealed record Run(string Line, float Time, long OutcomeFrame, ulong Hash, InputRecording Recording);

    /// <summary>An autoplayed run, recorded, stepped by <paramref name="frameSeconds"/> (frame number to length).</summary>
    private Run RecordAutoplay(int level, int seed, Func<long, float> frameSeconds, int width = 1280, int height = 720)
    {
        using var game = ToolGames.Start(_content, level, seed, width, height);
        using var recorder = new InputRecorder(game.World, level);
        _ = new Autoplay(game.World);
        using var watch = new RunWatch(game.World);
        while (!watch.IsOver)
        {
            // The count is of frames already stepped, so adding one gives the number of the frame
            // about to run; the first is frame 1.
            game.World.Step(frameSeconds(game.World.Clock.FrameCount + 1));
        }
        Assert.Equal(0, game.World.ErrorCount);
        return new Run(watch.ResultLine!, watch.Outcome!.Value.Time, watch.OutcomeFrame!.Value, StateHash.Of(game.World), recorder.ToRecording());
    }

    /// <summary>A replayed run, built from the recording's seed, level and screen, stepped by its frame lengths unless told otherwise.</summary>
    private Run Replay(InputRecording recording, Func<long, float>? frameSeconds = null)
    {
        using var game = ToolGames.Start(_content, recording.Level, recording.Seed, recording.Width, recording.Height);
        using var player = new ReplayPlayer(game.World, recording);
        // The replay is recorded in turn, so the events it fed in can be compared with those of
        // the original.
        using var recorder = new InputRecorder(game.World, recording.Level);
        using var watch = new RunWatch(game.World);
        while (!watch.IsOver)
        {
            // With no function given, the player supplies the recorded length of the coming frame.
            // A function overrides the lengths but leaves the finger events on their frame
            // numbers.
            game.World.Step(frameSeconds?.Invoke(game.World.Clock.FrameCount + 1) ?? player.SecondsOfNextFrame);
        }
        Assert.Equal(0, game.World.ErrorCount);
        // A run that ends without an outcome yields NaN and frame -1 instead of failing on a null.
        return new Run(watch.ResultLine!, watch.Outcome?.Time ?? float.NaN, watch.OutcomeFrame ?? -1, StateHash.Of(game.World), recorder.ToRecording());
    }

    private static float Fixed(long frame) => 1f / 60f;

    // Window-like frames: uneven, between about 1/90 and 1/30 s.
    private static float Uneven(long frame) => (11 + (frame * 7919 % 23)) / 1000f;

    [Fact]
    public void A_recorded_autoplay_run_written_to_a_file_replays_to_the_same_result_time_frame_and_state()
    {
        var original = RecordAutoplay(level: 0, seed: 7, Fixed);
        // A new GUID in the name keeps parallel or repeated runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), "furrow-run-" + Guid.NewGuid().ToString("N") + ".json");
        InputRecording fromFile;
        try
        {
            ReplayFile.Write(path, original.Recording);
            fromFile = ReplayFile.Read(path);
        }
        finally
        {
            File.Delete(path);
        }

        var replayed = Replay(fromFile);

        Assert.StartsWith("result: won level=0 ", original.Line, StringComparison.Ordinal);
        Assert.Equal(original.Line, replayed.Line);
        Assert.Equal(BitConverter.SingleToInt32Bits(original.Time), BitConverter.SingleToInt32Bits(replayed.Time));
        Assert.Equal(original.OutcomeFrame, replayed.OutcomeFrame);
        Assert.Equal(original.Hash, replayed.Hash);
        // What the replay fed the input phase is what the recording holds.
        Assert.Equal(original.Recording.Events, replayed.Recording.Events);
        Assert.Equal((7, 0), (fromFile.Seed, fromFile.Level));
    }

    [Fact]
    public void Uneven_window_frames_replay_exactly_through_their_recorded_lengths_and_not_without_them()
    {
        // Uneven gives 18, 25, 32 and 16 ms for frames 1 to 4. Neighbouring frames differ, so they
        // cannot be folded and the recording holds many runs of lengths.
        var original = RecordAutoplay(level: 1, seed: 3, Uneven, width: 1000, height: 700);

        var replayed = Replay(original.Recording);
        var evenFrames = Replay(original.Recording, Fixed);

        Assert.True(original.Recording.FrameTimes.Count > 10, "the frames really were uneven");
        Assert.Equal((1000, 700), (original.Recording.Width, original.Recording.Height));
        Assert.Equal(original.Line, replayed.Line);
        Assert.Equal(BitConverter.SingleToInt32Bits(original.Time), BitConverter.SingleToInt32Bits(replayed.Time));
        Assert.Equal(original.Hash, replayed.Hash);
        // The same finger events on 1/60 s frames give another level time: the lengths belong in the file.
        Assert.NotEqual(original.Time, evenFrames.Time);
    }

    [Fact]
    public void A_lost_run_replays_as_lost()
    {
        var scene = File.ReadAllText(Path.Combine(_content.Root, "scenes", "Level 1.json"));
        // Swapping the first two ids makes the autoplayed run end as lost. The text must match to
        // the space: if it were not found, the scene would stay as it was and the check for a lost
        // result would fail. It has to be written before the game starts, and the replay then
        // loads the same changed scene.
        _content.WriteScene("Level 1", scene.Replace("\"@am1\", \"@am2\", \"@am3\"", "\"@am2\", \"@am1\", \"@am3\"", StringComparison.Ordinal));
        var original = RecordAutoplay(level: 0, seed: 1, Fixed);

        var replayed = Replay(original.Recording);

        Assert.StartsWith("result: lost level=0 ", original.Line, StringComparison.Ordinal);
        Assert.Equal(original.Line, replayed.Line);
        Assert.Equal(original.Hash, replayed.Hash);
    }

    [Fact]
    public void The_recorder_keeps_presses_lifts_hovers_and_real_moves_and_folds_equal_frames()
    {
        var world = new Platform.World(seed: 5);
        world.Screen.Resize(800, 600);
        using var recorder = new InputRecorder(world, level: 4);
        var finger = new ScriptedFinger(world.Input);
        // Each action takes one frame and Wait(2) takes two: moves fall on frames 1, 4, 6 and 7,
        // the press on 5 and the release on 8. That makes eight frames, matching the eight lengths
        // below.
        finger.MoveTo(new Vector2(1, 1)).Wait(2).MoveTo(new Vector2(2, 1)).Press(new Vector2(2, 1)).MoveTo(new Vector2(2, 1)).MoveTo(new Vector2(3, 4)).Release();
        var lengths = new[] { 0.02f, 0.02f, 0.02f, 0.01f, 0.01f, 0.03f, 0.02f, 0.02f };
        foreach (var seconds in lengths)
        {
            world.Step(seconds);
        }

        var recording = recorder.ToRecording();

        Assert.Equal((5, 4, 800, 600, 8L), (recording.Seed, recording.Level, recording.Width, recording.Height, recording.FrameCount));
        // Only neighbouring equal lengths are folded, so the closing pair of 0.02 stays a run of
        // its own instead of joining the first three.
        Assert.Equal(new[] { new FrameTimeRun(3, 0.02f), new FrameTimeRun(2, 0.01f), new FrameTimeRun(1, 0.03f), new FrameTimeRun(2, 0.02f) }, recording.FrameTimes);
        Assert.Equal(
            new[]
            {
                new RecordedFingerEvent(1, 0, FingerReportKind.Move, new Vector2(1, 1)),
                new RecordedFingerEvent(4, 0, FingerReportKind.Move, new Vector2(2, 1)),
                new RecordedFingerEvent(5, 0, FingerReportKind.Down, new Vector2(2, 1)),
                // Frame 6 moved the finger nowhere.
                new RecordedFingerEvent(7, 0, FingerReportKind.Move, new Vector2(3, 4)),
                new RecordedFingerEvent(8, 0, FingerReportKind.Up, new Vector2(3, 4)),
            },
            recording.Events);
    }

    [Fact]
    public void Recording_and_replaying_start_before_the_first_frame()
    {
        var world = new Platform.World();
        // One step is enough to make the world too late for both; the constructors themselves
        // throw, before any further frame.
        world.Step(1f / 60f);
        var empty = new InputRecording(1, 0, 640, 480, Array.Empty<FrameTimeRun>(), Array.Empty<RecordedFingerEvent>());

        Assert.Throws<InvalidOperationException>(() => new InputRecorder(world, 0));
        Assert.Throws<InvalidOperationException>(() => new ReplayPlayer(world, empty));
    }
}
