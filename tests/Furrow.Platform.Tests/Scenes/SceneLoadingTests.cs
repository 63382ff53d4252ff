/*
 * Checks on which frame scene loads take effect as a World is stepped, and what unloading or
 * moving does to objects. LoadSceneAdditive only queues a request: a later Step loads the scene,
 * runs Awake and calls back, and Start follows one frame after that. The tests therefore assert,
 * step and assert again, so the number and place of the Step calls are part of what is tested.
 * LoadScene, UnloadScene and MoveToScene have taken effect by the time they return.
 */
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

public sealed class SceneLoadingTests
{
    private const float Frame = SceneFixtures.Frame;

    [Fact]
    public void An_additive_load_finishes_on_the_next_frame_with_values_in_Awake_and_Start_a_frame_later()
    {
        var world = SceneFixtures.NewWorld();
        // Uses up frame 1, so the load finishes on frame 2 and Start runs on frame 3, the numbers
        // asserted below.
        world.Step(Frame);
        Scene? done = null;
        var calls = 0;

        var operation = world.LoadSceneAdditive("Probe", s =>
        {
            done = s;
            calls++;
        });

        Assert.False(operation.IsDone);
        Assert.Null(world.FindScene("Probe"));
        Assert.Null(world.Find("A"));

        world.Step(Frame);

        Assert.True(operation.IsDone);
        Assert.Null(operation.Error);
        Assert.Equal(1, calls);
        Assert.Same(world.FindScene("Probe"), done);
        Assert.Same(done, operation.Scene);
        Assert.Same(done, world.Scenes[^1]);
        var a = world.Find("A")!.GetComponent<FixtureProbe>()!;
        var b = world.Find("B")!.GetComponent<FixtureProbe>()!;
        // Awake ran on this frame and already saw designer values and references, of its own object and the next root.
        Assert.Equal((2L, 2L), (a.awakeFrame, b.awakeFrame));
        // A holds 1 and B holds 2, and each reads the other's value in its Awake. A comes first
        // among the roots, so for it to see 2, B must have its values before A's Awake runs.
        Assert.Equal((1, 2), (a.valueInAwake, a.otherValueInAwake));
        Assert.Equal((2, 1), (b.valueInAwake, b.otherValueInAwake));
        Assert.True(a.otherWasLiveInAwake);
        // -1 means that Start has not run yet.
        Assert.Equal(-1, a.startFrame);

        world.Step(Frame);

        Assert.Equal((3L, 3L), (a.startFrame, b.startFrame));
        Assert.Equal(1, calls);
        Assert.Equal(0, world.ErrorCount);
    }

    [Fact]
    public void A_load_asked_for_inside_a_frame_finishes_on_a_later_frame_not_the_same_one()
    {
        var world = SceneFixtures.NewWorld();
        var requester = world.CreateObject("Loader").AddComponent<FixtureSceneRequester>();
        requester.sceneName = "Second";

        world.Step(Frame); // Start, then the first Update asks for the load; phase 4 of this frame must not finish it

        Assert.Equal(1, requester.requestedFrame);
        Assert.False(requester.operation!.IsDone);
        // The request stays queued through the frame that made it and leaves the queue during the
        // next one.
        Assert.Equal(1, world.SceneLoads.PendingCount);

        world.Step(Frame);

        Assert.True(requester.operation.IsDone);
        Assert.NotNull(world.Find("S2"));
        Assert.Equal(0, world.SceneLoads.PendingCount);
    }

    [Fact]
    public void Loads_finish_in_the_order_asked_after_the_scenes_already_loaded()
    {
        var world = SceneFixtures.NewWorld();
        var first = world.LoadScene("Level 1");
        var order = new List<string>();

        // Both loads are queued before a single step, so they finish in the same frame and the
        // callbacks show which one went first.
        world.LoadSceneAdditive("Second", s => order.Add(s.Name));
        world.LoadSceneAdditive("Probe", s => order.Add(s.Name));
        world.Step(Frame);

        Assert.Equal(new[] { "Second", "Probe" }, order);
        // Skips whatever stands before Level 1, such as the scene a new world starts with, so that
        // only the order from there on is compared.
        Assert.Equal(new[] { "Level 1", "Second", "Probe" }, world.Scenes.SkipWhile(s => s != first).Select(s => s.Name));
    }

    [Fact]
    public void A_failed_additive_load_is_logged_on_a_later_frame_and_reports_to_onError_only()
    {
        var world = SceneFixtures.NewWorld();
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var doneCalls = 0;
        SceneLoadException? reported = null;
        var scenesBefore = world.Scenes.Count;

        // Passes both callbacks to show that a failure reaches only the second. The missing file
        // raises nothing here or in Step; it arrives through onError, operation.Error and the log.
        var operation = world.LoadSceneAdditive("Nowhere", _ => doneCalls++, e => reported = e);

        Assert.False(operation.IsDone);
        Assert.Null(reported);

        world.Step(Frame);

        Assert.True(operation.IsDone);
        Assert.NotNull(reported);
        Assert.Same(reported, operation.Error);
        Assert.Contains("Fixtures/scenes/Nowhere.json: file not found", reported!.Message);
        Assert.Equal(0, doneCalls);
        Assert.Null(operation.Scene);
        Assert.Equal(scenesBefore, world.Scenes.Count);
        // One failed load counts as exactly one error, although it is reported in several places.
        Assert.Equal(1, world.ErrorCount);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Nowhere.json: file not found", StringComparison.Ordinal));
    }

    [Fact]
    public void Unloading_a_scene_by_name_destroys_its_objects_and_forgets_it()
    {
        var world = SceneFixtures.NewWorld();
        world.LoadScene("Probe");
        world.LoadScene("Second");
        var a = world.Find("A")!.GetComponent<FixtureProbe>()!;
        var s2 = world.Find("S2")!.GetComponent<FixtureProbe>()!;
        world.Step(Frame);

        world.UnloadScene("Probe");

        Assert.Null(world.FindScene("Probe"));
        // The variables still hold their references after the unload, so Exists() and not a null
        // check tells whether the object was destroyed.
        Assert.False(a.Exists());
        Assert.False(a.Owner.Exists());
        Assert.Equal(1, a.destroyCount);
        Assert.Null(world.Find("A"));
        Assert.True(s2.Exists());
        Assert.Equal(0, s2.destroyCount);
        // The name is no longer known, so a second unload throws and is not silently ignored.
        var error = Assert.Throws<ArgumentException>(() => world.UnloadScene("Probe"));
        Assert.Contains("Probe", error.Message);
    }

    [Fact]
    public void A_root_moved_to_another_scene_goes_last_there_and_outlives_its_old_scene()
    {
        var world = SceneFixtures.NewWorld();
        var probe = world.LoadScene("Probe");
        var second = world.LoadScene("Second");
        var a = world.Find("A")!;

        world.MoveToScene(a, second);

        // The move takes A out of Probe's roots and appends it to Second's: A, B becomes B, and
        // S1, S2 becomes S1, S2, A.
        Assert.Equal(new[] { "B" }, probe.RootObjects.Select(r => r.Name));
        Assert.Equal(new[] { "S1", "S2", "A" }, second.RootObjects.Select(r => r.Name));
        Assert.Same(second, a.Scene);

        world.UnloadScene("Probe");

        // Unloading goes by the scene an object belongs to now, not the one it was loaded with, so
        // A survives.
        Assert.True(a.Exists());
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(0, a.GetComponent<FixtureProbe>()!.destroyCount);
    }
}
