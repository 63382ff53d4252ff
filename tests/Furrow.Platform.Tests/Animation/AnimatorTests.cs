/*
 * Exercises the animator state machine through whole world steps: transitions, triggers, clip
 * events, warnings, activity, build checks and the lookup of controllers by name. Most tests take
 * a world, an animator and an event probe from NewAnimator, set parameters or play a state, step
 * the world, and then read the state name, the normalized time or the probe's journal. Parameters
 * only take effect when the world steps, so the order of set, step and check matters. Step lengths
 * are chosen on purpose: single frames show one transition at a time, and long steps cover several
 * events at once.
 */
using Furrow.Platform.Animation;
using Furrow.Platform.Diagnostics;

namespace Furrow.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    private const float Frame = 1f / 60f;

    // A: default, loops. Ways out of A by each kind of condition; Shot plays once and returns to A.
    private static AnimatorController Machine()
    {
        var b = new AnimatorControllerBuilder("Test")
            .AddTrigger("Go")
            .AddTrigger("Unused")
            .AddBool("Flag")
            .AddInt("N")
            .AddFloat("F");
        b.AddState("A", 1f, loop: true);
        b.AddState("ByTrigger", 1f, loop: true);
        b.AddState("ByBool", 1f, loop: true);
        b.AddState("ByInt", 1f, loop: true);
        b.AddState("ByFloatAbove", 1f, loop: true);
        b.AddState("ByFloatBelow", 1f, loop: true);
        // Event times are fractions of the clip, so in this 0.5 s clip Hit comes at 0.25 s and
        // Tick at its very end.
        b.AddState("Shot", 0.5f, loop: false).AddEvent(0.5f, "Hit").AddEvent(1f, "Tick");
        b.AddTransition("A", "ByTrigger").WhenTrigger("Go");
        b.AddTransition("A", "ByBool").WhenBool("Flag", true);
        b.AddTransition("A", "ByInt").WhenInt("N", AnimatorConditionMode.Equals, 2);
        b.AddTransition("A", "ByFloatAbove").WhenFloat("F", AnimatorConditionMode.Greater, 0.5f);
        b.AddTransition("A", "ByFloatBelow").WhenFloat("F", AnimatorConditionMode.Less, -0.5f);
        // Uses the same trigger as the way into ByTrigger, so a trigger that was not cleared would
        // carry the animator straight on to Shot.
        b.AddTransition("ByTrigger", "Shot").WhenTrigger("Go");
        // Needs no parameter: the state is left once its clip has played through.
        b.AddTransition("Shot", "A").AtExitTime(1f);
        return b.Build();
    }

    /// <summary>
    /// The probe sits on the animator's own object, because clip events go to the components there.
    /// Without a controller argument the animator gets a fresh Machine.
    /// </summary>
    private static (World World, Animator Animator, EventProbe Probe) NewAnimator(AnimatorController? controller = null)
    {
        var world = new World();
        var obj = world.CreateObject("fighter");
        var probe = obj.AddComponent<EventProbe>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller ?? Machine();
        return (world, animator, probe);
    }

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    [Theory]
    [InlineData("trigger Go", "ByTrigger")]
    [InlineData("bool Flag", "ByBool")]
    [InlineData("int N=2", "ByInt")]
    [InlineData("int N=1", "A")]
    [InlineData("float F=0.7", "ByFloatAbove")]
    [InlineData("float F=-1", "ByFloatBelow")]
    [InlineData("float F=0.2", "A")]
    public void Transitions_follow_their_conditions_on_the_frame_the_parameter_is_set(string set, string expected)
    {
        var (world, animator, _) = NewAnimator();
        // Two frames put A at about 0.033, past the 0.02 used below, so staying in A can be told
        // from having just entered a state.
        Step(world, 2);
        switch (set)
        {
            case "trigger Go": animator.SetTrigger("Go"); break;
            case "bool Flag": animator.SetBool("Flag", true); break;
            case "int N=2": animator.SetInteger("N", 2); break;
            case "int N=1": animator.SetInteger("N", 1); break;
            case "float F=0.7": animator.SetFloat("F", 0.7f); break;
            case "float F=-1": animator.SetFloat("F", -1f); break;
            case "float F=0.2": animator.SetFloat("F", 0.2f); break;
        }
        // Setting a parameter changes nothing by itself; the transition waits for the step.
        Assert.Equal("A", animator.GetCurrentStateName(0));

        world.Step(Frame);

        Assert.Equal(expected, animator.GetCurrentStateName(0));
        // A state entered on this frame is at most one frame in, about 0.017, while A has reached
        // 0.05 if no transition was taken.
        Assert.Equal(expected != "A", animator.NormalizedTime < 0.02f);
    }

    [Fact]
    public void A_trigger_is_used_by_one_transition_only_and_waits_until_one_can_use_it()
    {
        var (world, animator, _) = NewAnimator();
        animator.SetTrigger("Go");
        // No transition asks for this trigger, so it must still be set after the step.
        animator.SetTrigger("Unused");
        world.Step(Frame);

        // One transition per frame: Go took A -> ByTrigger and was cleared, so it does not also go on to Shot.
        Assert.True(animator.IsInState("ByTrigger"));
        Assert.False(animator.IsTriggerSet("Go"));
        Assert.True(animator.IsTriggerSet("Unused"));

        // More frames without a new Go must not move the state on, which shows that the first one
        // was really used up.
        Step(world, 5);
        Assert.True(animator.IsInState("ByTrigger"));

        animator.SetTrigger("Go");
        world.Step(Frame);
        Assert.True(animator.IsInState("Shot"));
    }

    [Fact]
    public void A_one_shot_state_fires_its_events_once_and_hands_the_rest_of_the_frame_to_the_next_state()
    {
        var (world, animator, probe) = NewAnimator();
        animator.Play("Shot");

        // One long frame: 0.5 s clip plus 0.25 s more.
        world.Step(0.75f);

        Assert.Equal(new[] { "Hit", "Tick" }, probe.Journal);
        Assert.True(animator.IsInState("A"));
        // The clip ends at 0.5 s and the remaining 0.25 s go to A, which lasts 1 s, so its
        // normalized time is 0.25.
        Assert.Equal(0.25f, animator.NormalizedTime, 4);
    }

    /// <summary>
    /// 216 frames are 3.6 passes: three full ones give nine events, and the fourth adds E0 and E25
    /// but stops before E75.
    /// </summary>
    [Theory]
    [InlineData(1, "E0,E25,E75")]
    [InlineData(12, "E0,E25,E75")]
    [InlineData(216, "E0,E25,E75,E0,E25,E75,E0,E25,E75,E0,E25")]
    public void Loop_events_fire_once_per_pass_whatever_the_frame_length(int framesPerStep, string expected)
    {
        var b = new AnimatorControllerBuilder("Loop");
        b.AddState("Cycle", 1f, loop: true).AddEvent(0f, "Say", "E0").AddEvent(0.25f, "Say", "E25").AddEvent(0.75f, "Say", "E75");
        var (world, animator, probe) = NewAnimator(b.Build());

        // 216 frames = 3.6 s in one step; 1 or 12 frames per step up to 0.9 s.
        var dt = framesPerStep * Frame;
        // Whole-number division: 54 / 12 gives 4 steps, or 48 frames. That is 0.8 s, still past
        // the last event at 0.75 and short of a second pass.
        var total = framesPerStep == 216 ? 1 : 54 / framesPerStep;
        for (var i = 0; i < total; i++)
        {
            world.Step(dt);
        }

        Assert.Equal(expected.Split(',').Select(e => "Say " + e), probe.Journal);
        Assert.True(animator.IsInState("Cycle"));
    }

    [Fact]
    public void Events_call_methods_by_name_with_their_argument_on_every_component_that_has_one()
    {
        var b = new AnimatorControllerBuilder("Args");
        b.AddState("S", 1f, loop: false)
            .AddEvent(0.1f, "Say", "hi")
            .AddEvent(0.2f, "Count", 7)
            .AddEvent(0.3f, "Weigh", 1.5f)
            .AddEvent(0.4f, "Secret")
            .AddEvent(0.5f, "Hit");
        var (world, animator, probe) = NewAnimator(b.Build());
        // A second listener on the same object must receive each event too, in the same order.
        var second = animator.Owner.AddComponent<EventProbe>();

        // One step covers the whole clip, so all five events fire within it, in order of their
        // times.
        world.Step(1f);

        Assert.Equal(new[] { "Say hi", "Count 7", "Weigh 1.5", "Secret", "Hit" }, probe.Journal);
        Assert.Equal(probe.Journal, second.Journal);
    }

    [Fact]
    public void Unknown_names_are_harmless_and_warned_about_once()
    {
        var b = new AnimatorControllerBuilder("Quiet").AddBool("Flag");
        // With steps of 0.25 s this event comes round five times in the loop below, yet it may be
        // reported only once.
        b.AddState("S", 0.5f, loop: true).AddEvent(0.5f, "NobodyListens");
        var (world, animator, _) = NewAnimator(b.Build());
        var sink = new MemoryLogSink();
        world.Log.AddSink(sink);

        for (var i = 0; i < 10; i++)
        {
            animator.SetFloat("Nope", 1f);
            animator.SetTrigger("Nope");
            // Flag exists but is a bool, so the integer calls must be refused: the read gives 0
            // and the flag itself stays false.
            animator.SetInteger("Flag", 3);
            Assert.False(animator.GetBool("Nope"));
            Assert.Equal(0, animator.GetInteger("Flag"));
            world.Step(0.25f);
        }

        Assert.Equal(0, world.ErrorCount);
        // One line covers the name however it was used: as a float, a trigger and a bool, ten
        // times each.
        Assert.Equal(1, sink.Lines.Count(l => l.Contains("'Nope'", StringComparison.Ordinal)));
        Assert.Equal(1, sink.Lines.Count(l => l.Contains("'Flag'", StringComparison.Ordinal)));
        Assert.Equal(1, sink.Lines.Count(l => l.Contains("NobodyListens", StringComparison.Ordinal)));
        Assert.False(animator.GetBool("Flag"));
    }

    [Fact]
    public void Only_enabled_animators_on_active_objects_advance_and_they_keep_their_state()
    {
        var (world, animator, _) = NewAnimator();
        // Thirty frames are 0.5 s, half of A's clip.
        Step(world, 30);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);

        animator.Enabled = false;
        Step(world, 30);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);
        animator.Enabled = true;
        // The component is enabled again first, so from here only the inactive object holds the
        // animator back; it also leaves the world's count.
        animator.Owner.SetActive(false);
        Step(world, 30);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);
        Assert.Equal(0, world.Animation.AnimatorCount);

        animator.Owner.SetActive(true);
        Step(world, 30);
        // Both pauses added nothing: 30 frames before them and 30 after make exactly one pass.
        Assert.Equal(1f, animator.NormalizedTime, 3);
        Assert.Equal(1, world.Animation.AnimatorCount);
    }

    [Fact]
    public void An_event_that_destroys_its_object_ends_the_frame_of_that_animator_only()
    {
        var (world, animator, probe) = NewAnimator();
        var other = NewAnimatorIn(world, "other");
        // Runs in the middle of event delivery. Tick lies later in the same step, so it would be
        // in the journal if the animator carried on after its object was destroyed.
        probe.OnHit = () => world.DestroyImmediate(animator.Owner);
        animator.Play("Shot");
        other.Play("Shot");

        world.Step(1f);

        Assert.Equal(new[] { "Hit" }, probe.Journal);
        // The second fighter plays the same clip in the same step and must finish it and return to
        // A undisturbed.
        Assert.True(other.IsInState("A"));
        Assert.Equal(0, world.ErrorCount);
        Assert.Equal(1, world.Animation.AnimatorCount);
    }

    [Fact]
    public void Controllers_are_checked_when_built()
    {
        // Starts from a valid controller with one state, a bool and a trigger, so that only what
        // define adds can cause the exception.
        static void Build(Action<AnimatorControllerBuilder> define)
        {
            var b = new AnimatorControllerBuilder("Bad").AddBool("B").AddTrigger("T");
            b.AddState("S", 1f, loop: true);
            define(b);
            b.Build();
        }

        var unknownState = Assert.Throws<InvalidOperationException>(() => Build(b => b.AddTransition("S", "Nowhere").WhenTrigger("T")));
        Assert.Contains("Nowhere", unknownState.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => Build(b => b.AddTransition("S", "S").WhenTrigger("Missing")));
        // B exists but is a bool, so a condition of the wrong type is rejected just like a missing
        // name.
        Assert.Throws<InvalidOperationException>(() => Build(b => b.AddTransition("S", "S").WhenInt("B", AnimatorConditionMode.Equals, 1)));
        // A transition with neither a condition nor an exit time is rejected.
        Assert.Throws<InvalidOperationException>(() => Build(b => b.AddTransition("S", "S")));
        Assert.Throws<ArgumentException>(() => Build(b => b.AddBool("B")));
        // A clip needs a length above zero, and an event time is a fraction of the clip, so 1.5
        // lies beyond its end.
        Assert.Throws<ArgumentOutOfRangeException>(() => Build(b => b.AddState("Z", 0f, loop: false)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Build(b => b.AddState("Z", 1f, loop: false).AddEvent(1.5f, "Late")));
    }

    [Fact]
    public void A_controller_named_in_a_designer_field_is_found_in_the_process_registry_and_each_world_gets_its_own()
    {
        // The registry is shared by the whole process, so each test registers under a name of its
        // own.
        AnimatorControllers.Register("Registry Lamp", () =>
        {
            var b = new AnimatorControllerBuilder("Registry Lamp").AddFloat("Glow");
            b.AddState("Lit", 1f, loop: true);
            return b.Build();
        });
        var first = new World();
        var second = new World();
        var animator = first.CreateObject("lamp").AddComponent<Animator>();
        animator.ControllerName = "Registry Lamp";

        // Set before the first step, and the value must still be there after it.
        animator.SetFloat("Glow", 0.4f);
        first.Step(Frame);

        Assert.Equal(0.4f, animator.GetFloat("Glow"));
        Assert.True(animator.IsInState("Lit"));
        Assert.Same(first.Animation.FindController("Registry Lamp"), animator.Controller);
        // The factory is run for each world, so two worlds do not share a controller object;
        // within one world the lookup returns the same one the animator uses.
        Assert.NotSame(first.Animation.FindController("Registry Lamp"), second.Animation.FindController("Registry Lamp"));
        // An unregistered name gives null and does not throw.
        Assert.Null(first.Animation.FindController("Registry Nothing"));
    }

    [Fact]
    public void A_factory_that_makes_a_controller_of_another_name_is_an_error_naming_both()
    {
        AnimatorControllers.Register("Registry Wrong", () =>
        {
            var b = new AnimatorControllerBuilder("Registry Other");
            b.AddState("S", 1f, loop: true);
            return b.Build();
        });

        // Registering succeeds; the mismatch comes to light only when the name is looked up and
        // the factory's controller can be compared with it.
        var e = Assert.Throws<InvalidOperationException>(() => new World().Animation.FindController("Registry Wrong"));
        Assert.Contains("Registry Other", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Adds a second fighter to an existing world, with its own probe and controller, for tests
    /// where one animator must not affect another.
    /// </summary>
    private static Animator NewAnimatorIn(World world, string name)
    {
        var obj = world.CreateObject(name);
        obj.AddComponent<EventProbe>();
        var a = obj.AddComponent<Animator>();
        a.Controller = Machine();
        return a;
    }
}
