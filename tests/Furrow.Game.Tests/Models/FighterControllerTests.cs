/*
 * Steps a world frame by frame to pin down the fighters' animation state machine: when punches
 * start, when their damage events fire and what may interrupt them. NewFighter puts an Animator, a
 * DamageRelay and a ScriptHost on one object. The tests set parameters and triggers on the
 * animator, directly or from the script's OnUpdate, and these take effect only when the world is
 * stepped. The relay records each event with its frame number, which is what the timing checks
 * compare.
 */
using Furrow.Game.Boot;
using Furrow.Game.Models;
using Furrow.Platform;
using Furrow.Platform.Animation;

namespace Furrow.Game.Tests.Models;

public sealed class FighterControllerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Each call builds its own world, so tests share no animator state. The brain does nothing
    /// until a test gives it an OnUpdate.
    /// </summary>
    private static (World World, Animator Animator, DamageRelay Relay, ScriptHost Brain) NewFighter()
    {
        GameBoot.RegisterContent();
        var world = new World();
        var obj = world.CreateObject("Guy");
        var relay = obj.AddComponent<DamageRelay>();
        var animator = obj.AddComponent<Animator>();
        animator.ControllerName = FighterAnimatorController.ControllerName;
        var brain = obj.AddComponent<ScriptHost>();
        return (world, animator, relay, brain);
    }

    private static void Step(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_punch_raises_its_damage_events_once_and_ends_in_Idle(int punchId)
    {
        var (world, animator, relay, _) = NewFighter();
        Step(world, 3);
        // PunchID is set before the trigger because it selects which punch state is entered. The
        // step that follows must enter it at once, and that frame is the origin for the expected
        // event times.
        animator.SetInteger("PunchID", punchId);
        animator.SetTrigger("Punch");
        world.Step(Frame);
        var punchFrame = world.Clock.FrameCount;
        Assert.True(animator.IsInState(FighterAnimatorController.PunchState(punchId)));

        var length = FighterAnimatorController.PunchLength(punchId);
        // Rounds the length up to whole frames and adds one, enough to finish the punch and be
        // back in Idle: a 0.5 second punch gets 31 frames.
        var frames = (int)Math.Ceiling(length * 60) + 1;
        Step(world, frames);

        // If the impact came 0.2 seconds into a punch, that would be 12 frames, less the one
        // already counted on entry, so the event is due at punchFrame + 11. The 1e-4 in
        // FramesUntil keeps a product such as 12.00001 from rounding up to 13.
        var expected = new List<(string, long)> { ("DoDamage", punchFrame + FramesUntil(FighterAnimatorController.ImpactTime * length)) };
        if (FighterAnimatorController.HasContinuedHit(punchId))
        {
            expected.Add(("DoDamageContinues", punchFrame + FramesUntil(FighterAnimatorController.ContinuedImpactTime * length)));
        }
        Assert.Equal(expected, relay.Received);
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal("Idle", animator.GetCurrentStateName(0));
        Assert.InRange(length, 0.4f, 0.6f);
    }

    // The punch state's time is one frame in on the frame it is entered.
    private static long FramesUntil(float seconds) => (long)Math.Ceiling(seconds * 60 - 1e-4) - 1;

    [Fact]
    public void A_fighter_that_punches_whenever_it_stands_in_Idle_lands_every_punch()
    {
        var (world, animator, relay, brain) = NewFighter();
        var punchesFired = 0;
        // The fighters' fight step: re-fire the punch on every frame the animator still stands in Idle,
        // and fire "Skip" from the damage event.
        brain.OnUpdate = _ =>
        {
            // The animator still reads Idle on the frame the trigger is set, and leaves it only
            // when it is advanced, so the counter rises once per punch as long as each trigger is
            // taken up straight away.
            if (animator.IsInState("Idle"))
            {
                animator.SetInteger("PunchID", punchesFired % 4);
                animator.SetTrigger("Punch");
                punchesFired++;
            }
        };
        // Runs inside DoDamage, after the event is recorded, so "Skip" is raised in the middle of
        // the punch.
        relay.OnDamage = () => animator.SetTrigger("Skip");

        Step(world, 600);

        // Ten seconds of back-to-back punches of about half a second, one Idle frame between them; the last
        // punch may still be short of its impact.
        var damage = relay.Received.Count(r => r.Event == "DoDamage");
        Assert.InRange(damage, 17, 20);
        // At most one punch, the last one fired, may still be waiting for its damage event; a
        // larger gap means a punch was lost.
        Assert.InRange(damage, punchesFired - 1, punchesFired);
        // "Skip" cuts nothing short: the k-th punch (PunchID k % 4) of an id with a continued hit raises it
        // right after its damage.
        var events = relay.Received.Select(r => r.Event).ToList();
        var k = 0;
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i] != "DoDamage")
            {
                continue;
            }
            // Here k counts damage events only and so gives the punch's id as k % 4. The last
            // event is exempt, since the run may stop between a punch's damage and its continued
            // hit.
            if (FighterAnimatorController.HasContinuedHit(k % 4) && i + 1 < events.Count)
            {
                Assert.Equal("DoDamageContinues", events[i + 1]);
            }
            k++;
        }
        Assert.Equal(events.Count, damage + relay.Received.Count(r => r.Event == "DoDamageContinues"));
    }

    [Theory]
    [InlineData("Run")]
    [InlineData("Idle")]
    public void A_trigger_left_over_from_the_frames_before_does_not_cut_the_punch_short(string firedWhileIdle)
    {
        var (world, animator, relay, brain) = NewFighter();
        var hasTarget = false;
        var punched = false;
        // Without a target a fighter fires "Run" (guys) or "Idle" (enemies) every frame; with one it punches.
        brain.OnUpdate = _ =>
        {
            if (!hasTarget)
            {
                animator.SetTrigger(firedWhileIdle);
            }
            else if (!punched)
            {
                animator.SetInteger("PunchID", 0);
                animator.SetTrigger("Punch");
                punched = true;
            }
        };
        // Ten frames with the trigger set on each, so one may still be pending when the punch is
        // fired.
        Step(world, 10);

        hasTarget = true;
        // One second is longer than any punch, whose lengths are held to 0.4 to 0.6 seconds by the
        // test above, so a complete punch must have raised its event by then.
        Step(world, 60);

        Assert.Equal(new[] { "DoDamage" }, relay.Received.Select(r => r.Event));
    }

    [Fact]
    public void Losing_the_target_mid_punch_stops_it_on_Run()
    {
        var (world, animator, _, _) = NewFighter();
        // PunchID is left unset and reads as 0, hence Punch0 below.
        animator.SetTrigger("Punch");
        world.Step(Frame);
        Assert.True(animator.IsInState("Punch0"));

        // Unlike a trigger left over from before the punch, a change made after it has begun takes
        // effect on the next frame.
        animator.SetBool("IsRunning", true);
        animator.SetTrigger("Run");
        world.Step(Frame);

        Assert.True(animator.IsInState("Run"));
    }

    [Fact]
    public void Running_follows_IsRunning()
    {
        var (world, animator, _, _) = NewFighter();
        animator.SetBool("IsRunning", true);
        world.Step(Frame);
        Assert.True(animator.IsInState("Run"));

        // A punch fired while running waits for Idle.
        animator.SetTrigger("Punch");
        // The trigger stays pending through these five frames. Once IsRunning drops, one step
        // reaches Idle and the next uses the trigger to enter Punch0.
        Step(world, 5);
        Assert.True(animator.IsInState("Run"));

        animator.SetBool("IsRunning", false);
        world.Step(Frame);
        Assert.True(animator.IsInState("Idle"));
        world.Step(Frame);
        Assert.True(animator.IsInState("Punch0"));
    }

    [Fact]
    public void Push_is_entered_from_any_state_and_kept_for_good()
    {
        var (world, animator, _, _) = NewFighter();
        animator.SetBool("IsRunning", true);
        world.Step(Frame);
        animator.SetTrigger("Push");
        world.Step(Frame);
        Assert.True(animator.IsInState("Push"));

        // The alternating IsRunning and the three-frame trigger pattern repeat together every six
        // frames, so both values meet both "Run" and "Idle", with a punch requested each time.
        for (var i = 0; i < 30; i++)
        {
            animator.SetBool("IsRunning", i % 2 == 0);
            animator.SetTrigger(i % 3 == 0 ? "Run" : "Idle");
            animator.SetTrigger("Punch");
            world.Step(Frame);
            Assert.True(animator.IsInState("Push"));
        }
    }

    [Fact]
    public void The_renderer_reads_state_phase_and_cycle_offset()
    {
        var (world, animator, _, _) = NewFighter();
        animator.SetFloat("CycleOffset", 7f);
        animator.SetBool("IsRunning", true);

        Step(world, 42 + 21);

        // Run lasts 0.7 s (42 frames); it is entered and advanced on the first frame, so 63 frames in Run
        // make one and a half passes.
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.Equal(1.5f, animator.NormalizedTime, 3);
        // Phase is the fractional part of the normalized time. It leaves CycleOffset out, so
        // whoever draws the model has to add the offset.
        Assert.Equal(0.5f, animator.Phase, 3);
        Assert.Equal(7f, animator.GetFloat("CycleOffset"));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Run"));
        // The animator has only layer 0; asking for another throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentStateName(1));
    }
}
