using Furrow.Platform.Animation;

namespace Furrow.Platform.Tests.Animation;

public sealed class AnimatorAllocationTests
{
    private const float Frame = 1f / 60f;

    // Shaped like a fighter's: a loop to rest and run in, and four one-shot punches with hit events, two of
    // them with a second hit.
    private static AnimatorController PunchingController()
    {
        var b = new AnimatorControllerBuilder("Puncher").AddBool("IsRunning").AddInt("PunchID").AddTrigger("Punch");
        b.AddState("Idle", 2f, loop: true);
        b.AddState("Run", 0.7f, loop: true);
        float[] lengths = [0.5f, 0.55f, 0.45f, 0.6f];
        for (var i = 0; i < 4; i++)
        {
            var punch = b.AddState("Punch" + i, lengths[i], loop: false).AddEvent(0.45f, "DoDamage");
            if (i % 2 == 1)
            {
                punch.AddEvent(0.75f, "DoDamageContinues");
            }
        }
        b.SetDefaultState("Idle");
        for (var i = 0; i < 4; i++)
        {
            b.AddTransition("Idle", "Punch" + i).WhenTrigger("Punch").WhenInt("PunchID", AnimatorConditionMode.Equals, i);
            b.AddTransition("Punch" + i, "Idle").AtExitTime(1f);
        }
        b.AddTransition("Idle", "Run").WhenBool("IsRunning", true);
        b.AddTransition("Run", "Idle").WhenBool("IsRunning", false);
        return b.Build();
    }

    [Fact]
    public void A_crowd_of_punching_fighters_allocates_nothing_per_frame()
    {
        var world = new World();
        world.Animation.RegisterController(PunchingController());
        var relays = new List<CountingRelay>();
        var animators = new List<Animator>();
        for (var i = 0; i < 100; i++)
        {
            var obj = world.CreateObject("Guy " + i);
            relays.Add(obj.AddComponent<CountingRelay>());
            var animator = obj.AddComponent<Animator>();
            animator.ControllerName = "Puncher";
            animator.SetBool("IsRunning", i % 2 == 0);
            animators.Add(animator);
        }
        // Drive the animation phase alone, with the fighters' punch rule, so nothing else is measured.
        void Frames(int n)
        {
            for (var f = 0; f < n; f++)
            {
                world.Clock.Advance(Frame);
                world.Animation.Advance(Frame);
                foreach (var a in animators)
                {
                    if (a.IsInState("Idle"))
                    {
                        a.SetInteger("PunchID", f % 4);
                        a.SetTrigger("Punch");
                    }
                }
            }
        }
        // Warm up until every punch and its event receivers have been used once.
        Frames(240);
        var hitsBefore = relays.Sum(r => r.Hits);
        // Code still on its first JIT tier can allocate while it is promoted, so one window may show bytes the
        // animators never ask for; a real per-frame allocation shows in every window.
        var windows = new long[5];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frames(120);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(relays.Sum(r => r.Hits) - hitsBefore > 1000, $"hits {relays.Sum(r => r.Hits) - hitsBefore}");
        Assert.Contains(0L, windows);
    }
}
