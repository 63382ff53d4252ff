/*
 * Checks how a GuyController turns changes of position, move orders and its own flags into
 * animation, agent and body state. Each test creates a CrowdRig, adds guys and any sprite, floor
 * or key they need, and then calls Begin, whose play argument decides whether the run is on. After
 * that it moves a guy or gives an order, steps frames where the result comes from the per-frame
 * update, and reads the flags. Orders such as MoveTo and SetKinamatic are checked without a step,
 * because they act at once.
 */
using System.Numerics;
using Furrow.Game.Fighters;
using Furrow.Game.Props;
using Furrow.Game.Tests.Crowd;
using Furrow.Platform.Navigation;
using Furrow.Platform.Rendering;

namespace Furrow.Game.Tests.Fighters;

/// <summary>
/// Tests share no state: each has its own rig and disposes it.
/// </summary>
public sealed class GuyMovementTests
{
    /// <summary>
    /// Movement is judged by the distance to a copy of the position that trails behind, not by
    /// speed. After 18 frames the gap is about 0.209 and after 19 about 0.191, so the flag drops on
    /// the 19th frame and stays down for the other 12 of the 30.
    /// </summary>
    [Fact]
    public void A_guy_that_jumps_a_unit_moves_until_its_trailing_copy_closes_to_a_fifth()
    {
        using var rig = CrowdRig.Create();
        var guy = rig.AddGuy(Vector3.Zero, agent: false);
        rig.Begin(play: false);
        // With the guy standing still the copy has no gap to close, so the jump below starts from
        // a known state.
        rig.Harness.Step(5);
        Assert.False(guy.isMoving);

        guy.Transform.Position = new Vector3(1f, 0f, 0f);
        var moving = new List<bool>();
        for (var f = 0; f < 30; f++)
        {
            rig.Harness.Step();
            moving.Add(guy.isMoving);
        }

        // The copy closes by 1/12 a frame: 1 x (11/12)^n stays above 0.2 for 18 frames.
        Assert.Equal(Enumerable.Repeat(true, 18).Concat(Enumerable.Repeat(false, 12)), moving);
        Assert.False(guy._Animator!.GetBool("IsRunning"));
    }

    /// <summary>
    /// The three-unit jump would count as movement for a tagged guy, so the flags staying false
    /// show that its update is skipped.
    /// </summary>
    [Fact]
    public void An_untagged_guy_does_nothing_at_all()
    {
        using var rig = CrowdRig.Create();
        var waiting = rig.AddGuy(Vector3.Zero, tagged: false);
        rig.Begin();
        // Switched off by hand, so that its staying off shows the guy's update did not take it up
        // again.
        waiting._navMeshAgent!.Enabled = false;

        waiting.Transform.Position = new Vector3(3f, 0f, 0f);
        rig.Harness.Step(3);

        Assert.False(waiting.isMoving);
        Assert.False(waiting._Animator!.GetBool("IsRunning"));
        Assert.False(waiting._navMeshAgent.Enabled);
    }

    [Fact]
    public void With_play_off_a_guy_reports_movement_but_its_agent_is_never_taken_up_again()
    {
        using var rig = CrowdRig.Create();
        var guy = rig.AddGuy(Vector3.Zero);
        rig.Begin(play: false);
        // Switches the agent off first; whether it comes back is what separates play off from play
        // on below.
        guy.SetKinamatic();

        guy.Transform.Position = new Vector3(2f, 0f, 0f);
        rig.Harness.Step(2);

        Assert.True(guy.isMoving);
        Assert.True(guy._Animator!.GetBool("IsRunning"));
        Assert.False(guy._navMeshAgent!.Enabled);

        // With play on, a guy without a target has its agent back every frame, and a body that moves.
        rig.Manager.onGame = true;
        rig.Harness.Step();
        Assert.True(guy._navMeshAgent.Enabled);
        Assert.False(guy._rigidbody!.IsKinematic);
        Assert.False(guy.isFighting);
    }

    /// <summary>
    /// The cases follow one rule: the body is free when the guy pushes, or when it moves and does
    /// not fight; otherwise it is kinematic. Pushing wins over fighting, as the last case shows.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> BodyCases => new()
    {
        // moving, fighting, pushing -> kinematic
        { true, false, false, false },
        { true, true, false, true },
        { false, false, false, true },
        { false, false, true, false },
        { true, true, true, false },
    };

    [Theory]
    [MemberData(nameof(BodyCases))]
    public void The_body_moves_only_while_the_guy_walks_without_fighting_or_pushes(bool moving, bool fighting, bool pushing, bool kinematic)
    {
        using var rig = CrowdRig.Create();
        var guy = rig.AddGuy(Vector3.Zero, agent: false);
        rig.Begin(play: false);
        guy.isFighting = fighting;
        guy.isPusing = pushing;
        if (moving)
        {
            // The moving flag is worked out by the guy each frame, so it is brought about by a
            // real jump. Two units leave a gap of about 1.83 after one frame, well above the 0.2
            // limit.
            guy.Transform.Position = new Vector3(2f, 0f, 0f);
        }

        rig.Harness.Step();

        Assert.Equal(moving, guy.isMoving);
        Assert.Equal(kinematic, guy._rigidbody!.IsKinematic);
    }

    /// <summary>
    /// The guy stands at height -1 and the point lies at height 4, so the destination keeps -1 and
    /// takes only x and z from the point.
    /// </summary>
    [Fact]
    public void A_move_order_goes_to_the_points_x_and_z_at_the_guys_own_height_and_releases_a_stopped_agent()
    {
        using var rig = CrowdRig.Create();
        var guy = rig.AddGuy(new Vector3(0f, -1f, 0f));
        rig.Begin();
        guy._navMeshAgent!.IsStopped = true;

        guy.MoveTo(new Vector3(3f, 4f, -2f), true);

        Assert.Equal(new Vector3(3f, -1f, -2f), guy._navMeshAgent.Destination);
        Assert.False(guy._navMeshAgent.IsStopped);
    }

    /// <summary>
    /// The same order to a living guy would turn its sprite, set a destination and release the
    /// agent. All three staying as they were shows that the dead guy acts on no part of it.
    /// </summary>
    [Fact]
    public void A_dead_guy_ignores_move_orders()
    {
        using var rig = CrowdRig.Create();
        var guy = rig.AddGuy(Vector3.Zero);
        var sprite = Sprite(rig, guy);
        rig.Begin();
        guy.isDead = true;
        guy._navMeshAgent!.IsStopped = true;

        guy.MoveTo(new Vector3(5f, 0f, 0f), true);

        Assert.Equal(Vector3.Zero, guy._navMeshAgent.Destination);
        Assert.True(guy._navMeshAgent.IsStopped);
        Assert.False(sprite.FlipX);
    }

    /// <summary>
    /// Despite its name, a true ignoreInverse is what lets the sprite turn. The guy stands at x 0:
    /// a target at x 5 sets the flip, while -5 clears it, and so does a target straight ahead at x
    /// 0. With false the sprite keeps the flip it had.
    /// </summary>
    public static TheoryData<bool, float, float, bool, bool> FlipCases => new()
    {
        // ignoreInverse, target x, target z, flip before -> flip after
        { false, 5f, 0f, false, false },
        { false, -5f, 0f, true, true },
        { true, 5f, 0f, false, true },
        { true, -5f, 0f, true, false },
        { true, 0f, 5f, true, false },
    };

    [Theory]
    [MemberData(nameof(FlipCases))]
    public void A_sprite_guy_turns_to_its_target_only_when_asked(bool ignoreInverse, float x, float z, bool before, bool after)
    {
        using var rig = CrowdRig.Create();
        var guy = rig.AddGuy(Vector3.Zero);
        var sprite = Sprite(rig, guy);
        rig.Begin();
        sprite.FlipX = before;

        guy.MoveTo(new Vector3(x, 0f, z), ignoreInverse);

        Assert.Equal(after, sprite.FlipX);
        // The test sets only spriteRenderer; the guy itself fills spriteRendererShadow with the
        // same renderer.
        Assert.Same(sprite, guy.spriteRendererShadow);
    }

    [Fact]
    public void A_pushing_guy_faces_ahead_and_is_pushed_one_unit_a_second_along_z_whatever_its_agent_does()
    {
        using var rig = CrowdRig.Create();
        var guy = rig.AddGuy(Vector3.Zero);
        rig.Begin();
        // Turned away first, so that facing ahead afterwards is a real change.
        guy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);

        guy.startPusing();
        Assert.True(guy.isPusing);
        Assert.False(guy._navMeshAgent!.Enabled);
        // Read before the next frame, while the trigger is still waiting for the animator.
        Assert.True(guy._Animator!.IsTriggerSet("Push"));
        rig.Harness.Step();

        Assert.Equal(Vector3.UnitZ, guy.Transform.Forward, new Vector3Tolerance(1e-5f));
        Assert.Equal(Vector3.UnitZ, guy._rigidbody!.Velocity, new Vector3Tolerance(1e-5f));
        // The guy has not walked, which alone would make the body kinematic; pushing overrides
        // that, and the velocity needs a free body.
        Assert.False(guy._rigidbody.IsKinematic);
    }

    [Fact]
    public void Freezing_stops_and_switches_off_the_agent_and_makes_the_body_kinematic()
    {
        using var rig = CrowdRig.Create();
        var guy = rig.AddGuy(Vector3.Zero);
        rig.Begin();

        guy.SetKinamatic();

        Assert.True(guy._navMeshAgent!.IsStopped);
        Assert.Equal(0f, guy._navMeshAgent.Speed);
        Assert.False(guy._navMeshAgent.Enabled);
        Assert.True(guy._rigidbody!.IsKinematic);
    }

    /// <summary>
    /// The floor covers -5 to 5 in x and z. The first target lies inside it, the second at x 12
    /// lies outside, and the guy called lost starts at 20, outside as well.
    /// </summary>
    [Fact]
    public void A_path_probe_answers_true_only_for_a_complete_path()
    {
        using var rig = CrowdRig.Create();
        var guy = rig.AddGuy(new Vector3(1f, 0f, 1f));
        var lost = rig.AddGuy(new Vector3(20f, 0f, 20f));
        var surface = rig.Level.AddComponent<NavMeshSurface>();
        surface.AgentRadius = 0.2f;
        rig.World.CreateObject("Floor", rig.Level).AddComponent<NavMeshFloor>().Size = new Vector2(10f, 10f);
        rig.Begin();
        // Built after the guys and the floor are in place and before any probe, since the probes
        // search this mesh.
        surface.BuildNavMesh();

        // A target 7 units above the floor still counts as reachable.
        Assert.True(guy.AvailbleMoveTo(new Vector3(-3f, 7f, 2f)));
        // Off the mesh: a partial path only.
        Assert.False(guy.AvailbleMoveTo(new Vector3(12f, 0f, 0f)));
        // A guy off the mesh has no path at all.
        Assert.False(lost.AvailbleMoveTo(new Vector3(0f, 0f, 0f)));
        // The probe moves nobody.
        Assert.Equal(new Vector3(1f, 0f, 1f), guy._navMeshAgent!.Destination);
    }

    /// <summary>
    /// Twelve guys are used so that the last check can show the offsets differ; each offset must be
    /// a whole number from 0 to 9.
    /// </summary>
    [Fact]
    public void The_first_frame_takes_the_agent_the_body_the_counter_and_a_whole_cycle_offset()
    {
        using var rig = CrowdRig.Create();
        var guys = Enumerable.Range(0, 12).Select(i => rig.AddGuy(new Vector3(i, 0f, 0f), agent: false)).ToArray();
        rig.Begin();

        foreach (var guy in guys)
        {
            Assert.Same(rig.Counter, guy.parentUI);
            Assert.NotNull(guy.guyCrowd);
            Assert.NotNull(guy._rigidbody);
            var offset = guy._Animator!.GetFloat("CycleOffset");
            Assert.InRange(offset, 0f, 9f);
            Assert.Equal(MathF.Round(offset), offset);
        }
        Assert.True(guys.Select(g => g._Animator!.GetFloat("CycleOffset")).Distinct().Count() > 1);
    }

    [Fact]
    public void A_guy_carrying_a_key_raises_its_hand_and_lowers_it_when_the_key_is_gone()
    {
        using var rig = CrowdRig.Create();
        var guy = rig.AddGuy(Vector3.Zero, agent: false);
        var model = guy.Owner.AddComponent<ModelRenderer>();
        guy.bipedIK = guy.Owner.AddComponent<BipedIK>();
        guy.keyHolded = rig.World.CreateObject("Key", guy.Owner).AddComponent<Key>();
        rig.Begin(play: false);

        rig.Harness.StepSeconds(1f);
        // WeightIK is only required to be close to its end value after a second, while the model's
        // PoseWeight must be exactly 1, and exactly 0 once the key is gone.
        Assert.True(guy.WeightIK > 0.95f);
        Assert.Equal(1f, model.PoseWeight);

        // The key's object is destroyed and the guy's keyHolded field is left as it is, so the guy
        // has to notice by itself that the key no longer exists.
        rig.World.Destroy(guy.keyHolded.Owner);
        rig.Harness.StepSeconds(1f);
        Assert.True(guy.WeightIK < 0.05f);
        Assert.Equal(0f, model.PoseWeight);
    }

    /// <summary>
    /// Puts the renderer on a child object and assigns it to the guy. Tests call it before Begin,
    /// so the sprite is there for the guy's first frame.
    /// </summary>
    private static SpriteRenderer Sprite(CrowdRig rig, GuyController guy)
    {
        var body = rig.World.CreateObject("Body", guy.Owner).AddComponent<SpriteRenderer>();
        guy.spriteRenderer = body;
        return body;
    }

    /// <summary>
    /// Compares by distance, because a rotated direction carries small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must therefore share a hash code, which
        /// a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
