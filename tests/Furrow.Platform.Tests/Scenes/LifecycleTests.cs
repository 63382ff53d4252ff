/*
 * Pins down when component hooks run and in what order. Probes write their hook names to a shared
 * journal, the tests step the world by hand at 60 frames a second, and the journal is then
 * compared with the expected sequence. The scenario test plays one short script per case, with a
 * bar marking the start of each frame. The other tests cover order across scenes, start order,
 * destruction now and later, hooks that throw, and frame times that Step refuses.
 */
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

public sealed class LifecycleTests
{
    private const float Frame = 1f / 60f;

    private static (World World, List<string> Journal) NewWorld() => (new World(seed: 1), new List<string>());

    /// <summary>
    /// Creates an object with a probe that writes to the shared journal. Under an inactive parent
    /// the probe has not woken yet, so there is nothing to copy and its Awake goes straight to the
    /// shared list later.
    /// </summary>
    private static Probe AddProbe(World world, List<string> journal, string name, SceneObject? parent = null)
    {
        var o = world.CreateObject(name, parent);
        var p = o.AddComponent<Probe>();
        // Awake already ran inside AddComponent with the probe's own list; move it to the shared one.
        journal.AddRange(p.Journal);
        // Swapped only after the copy; the other way round, the hooks that already ran would be
        // lost.
        p.Journal = journal;
        return p;
    }

    /// <summary>
    /// The text before the colon picks the script in the test and has to match a case there
    /// exactly; the text after it only describes. Entries before the first bar happen outside any
    /// frame.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        {
            "created before the first frame: awake at once, start then update in frame 1",
            new[] { "a.Awake", "a.OnEnable", "|", "a.Start", "a.Update", "a.LateUpdate", "|", "a.Update", "a.LateUpdate" }
        },
        {
            "created during another's update: starts and updates from the next frame",
            new[] { "a.Awake", "a.OnEnable", "|", "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate", "|", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }
        },
        {
            "created during another's start: started in the same start phase",
            new[] { "a.Awake", "a.OnEnable", "|", "a.Start", "b.Awake", "b.OnEnable", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "|", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }
        },
        {
            "deactivated during update: disabled at once, no late update",
            new[] { "a.Awake", "a.OnEnable", "|", "a.Start", "a.Update", "a.OnDisable", "|", "|" }
        },
        {
            "destroyed during update: late update still runs, destroyed at end of frame",
            new[] { "a.Awake", "a.OnEnable", "|", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy", "|", "|" }
        },
        {
            "destroyed at once during update: no late update",
            new[] { "a.Awake", "a.OnEnable", "|", "a.Start", "a.Update", "a.OnDisable", "a.OnDestroy", "|", "|" }
        },
        {
            "created inactive: no hooks until activated, awake on activation",
            new[] { "|", "|", "b.Awake", "b.OnEnable", "|", "b.Start", "b.Update", "b.LateUpdate" }
        },
        {
            "disabled before start: start waits until enabled",
            new[] { "a.Awake", "|", "|", "a.OnEnable", "|", "a.Start", "a.Update", "a.LateUpdate" }
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Frame_order_and_lifecycle(string scenario, string[] expected)
    {
        var (world, journal) = NewWorld();
        void Step()
        {
            // Written before the step, so what follows a bar, up to the next one, belongs to that
            // frame or to the calls made right after it.
            journal.Add("|");
            world.Step(Frame);
        }

        switch (scenario[..scenario.IndexOf(':')])
        {
            case "created before the first frame":
                AddProbe(world, journal, "a");
                Step();
                Step();
                break;
            case "created during another's update":
                {
                    var a = AddProbe(world, journal, "a");
                    // Update runs again in the second frame; without this flag it would create a
                    // second b.
                    var made = false;
                    a.OnUpdate = _ =>
                    {
                        if (!made)
                        {
                            made = true;
                            AddProbe(world, journal, "b");
                        }
                    };
                    Step();
                    Step();
                    break;
                }
            case "created during another's start":
                {
                    var a = AddProbe(world, journal, "a");
                    // Needs no flag, since Start runs once. The start phase takes in b before it
                    // ends, so b also updates in frame 1.
                    a.OnStart = _ => AddProbe(world, journal, "b");
                    Step();
                    Step();
                    break;
                }
            case "deactivated during update":
                {
                    var a = AddProbe(world, journal, "a");
                    // OnDisable lands in the journal in the middle of the update phase, and a then
                    // misses the late update of that same frame. The two later frames leave bare
                    // bars.
                    a.OnUpdate = p => p.Owner.SetActive(false);
                    Step();
                    Step();
                    Step();
                    break;
                }
            case "destroyed during update":
                {
                    var a = AddProbe(world, journal, "a");
                    // Only marks the object: the late update still comes, then OnDisable and
                    // OnDestroy at the end of the frame.
                    a.OnUpdate = p => world.Destroy(p.Owner);
                    Step();
                    Step();
                    Step();
                    // The variable still refers to the object, so Exists is what tells that the
                    // world has let it go.
                    Assert.False(a.Owner.Exists());
                    break;
                }
            case "destroyed at once during update":
                {
                    var a = AddProbe(world, journal, "a");
                    // Runs OnDisable and OnDestroy before this call returns, so no late update
                    // follows.
                    a.OnUpdate = p => world.DestroyImmediate(p.Owner);
                    Step();
                    Step();
                    Step();
                    break;
                }
            case "created inactive":
                {
                    // A plain object without a probe, so only b shows up in the journal.
                    var parent = world.CreateObject("parent");
                    parent.SetActive(false);
                    AddProbe(world, journal, "b", parent);
                    Step();
                    Step();
                    // Activation wakes b at once, between frames: Awake and OnEnable come before
                    // the third bar, Start after it.
                    parent.SetActive(true);
                    Step();
                    break;
                }
            case "disabled before start":
                {
                    var o = world.CreateObject("a");
                    // AddProbe will not do here, as it would wake and enable the probe at once.
                    // With the object inactive first, the probe can be disabled before any hook
                    // has run.
                    o.SetActive(false);
                    var p = o.AddComponent<Probe>();
                    p.Journal = journal;
                    p.Enabled = false;
                    // Awake runs now although the probe is disabled; OnEnable and Start do not.
                    o.SetActive(true);
                    Step();
                    Step();
                    // OnEnable runs at once, but Start waits for the next step.
                    p.Enabled = true;
                    Step();
                    break;
                }
            // A scenario without a matching script fails here instead of comparing an empty
            // journal.
            default:
                throw new InvalidOperationException(scenario);
        }

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Updates_run_in_hierarchy_order_across_scenes()
    {
        var world = new World();
        var journal = new List<string>();
        var second = world.CreateScene("Second");
        var r2 = world.CreateObject("r2");
        // The object r2 was created first, yet its child is expected last: the order of scenes
        // comes before the order of creation.
        world.MoveToScene(r2, second);
        AddProbe(world, journal, "r2c", r2);
        var r1 = AddProbe(world, journal, "r1");
        AddProbe(world, journal, "r1b", r1.Owner);
        // Created after r1b but moved in front of it, so sibling order and creation order
        // disagree.
        AddProbe(world, journal, "r1a", r1.Owner).Owner.SetSiblingIndex(0);
        AddProbe(world, journal, "r1a1", world.Find("r1/r1a"));
        world.Step(Frame);
        // Drops the first frame, with its Awake and Start entries, and judges an ordinary one.
        journal.Clear();
        world.Step(Frame);

        var updates = journal.Where(j => j.EndsWith(".Update", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "r1.Update", "r1a.Update", "r1a1.Update", "r1b.Update", "r2c.Update" }, updates);
    }

    [Fact]
    public void Start_runs_in_creation_order_even_when_enabled_later()
    {
        var world = new World();
        var journal = new List<string>();
        var first = AddProbe(world, journal, "first");
        first.Enabled = false;
        AddProbe(world, journal, "second");
        // Enabled after second, so a queue filled in order of enabling would start second first.
        first.Enabled = true;
        world.Step(Frame);
        Assert.Equal(new[] { "first.Start", "second.Start" }, journal.Where(j => j.EndsWith(".Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroy_takes_children_and_exists_turns_false_at_end_of_frame()
    {
        var world = new World();
        var journal = new List<string>();
        var parent = AddProbe(world, journal, "p");
        var child = AddProbe(world, journal, "c", parent.Owner);
        world.Step(Frame);
        journal.Clear();

        world.Destroy(parent.Owner);
        // A repeated request must not destroy twice; the count of OnDestroy below checks it.
        world.Destroy(parent.Owner);
        Assert.True(child.Owner.Exists());
        world.Step(Frame);

        Assert.False(parent.Owner.Exists());
        Assert.False(child.Owner.Exists());
        Assert.False(child.Exists());
        Assert.Empty(world.ActiveScene.RootObjects);
        Assert.Equal(1, journal.Count(j => j == "p.OnDestroy"));
        // The whole branch is disabled before any of it is destroyed, parent before child in both
        // passes. The filter also drops LateUpdate, whose name contains Update.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, journal.Where(j => !j.Contains("Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Delayed_destroy_uses_scaled_time()
    {
        var world = new World();
        var o = world.CreateObject("o");
        world.Clock.TimeScale = 0.5f;
        world.Destroy(o, 0.5f);
        // At half speed, 0.5 seconds of game time take 60 frames. After 59 the clock stands near
        // 0.492, so the object has to be alive.
        for (var i = 0; i < 59; i++)
        {
            world.Step(Frame);
        }
        Assert.True(o.Exists());
        // Frame 60 falls right on the limit, where float rounding may tip either way; the second
        // step settles it.
        world.Step(Frame);
        world.Step(Frame);
        Assert.False(o.Exists());
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        var world = new World();
        var sink = new Furrow.Platform.Diagnostics.MemoryLogSink();
        world.Log.AddSink(sink);
        var journal = new List<string>();
        var bad = AddProbe(world, journal, "bad");
        // The failing probe comes first in update order, so the good one only updates if the frame
        // survives the exception.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        AddProbe(world, journal, "good");
        world.Step(Frame);

        Assert.Contains("good.Update", journal);
        Assert.Equal(1, world.ErrorCount);
        Assert.Contains(sink.Entries, e => e.Message.Contains("Probe.Update on 'bad'", StringComparison.Ordinal) && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Step_rejects_bad_frame_times(float dt)
    {
        var world = new World();
        // NaN is neither below nor above any number, so a plain test for negative values would let
        // it through.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => world.Step(dt));
        Assert.Contains("Frame time", e.Message, StringComparison.Ordinal);
    }
}
