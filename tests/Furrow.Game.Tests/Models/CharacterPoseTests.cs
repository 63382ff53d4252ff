/*
 * Checks how characters look, from pose numbers up to built model parts. The first tests call
 * CharacterPoser directly with a state name and a normalized time, and compare joint angles. The
 * middle one runs a real Animator beside a ModelRenderer and expects the renderer to reach the
 * same pose through the animator's state, time and CycleOffset. The last two look at the parts
 * that the model builders produce for each kind.
 */
using Furrow.Game.Boot;
using Furrow.Game.Models;
using Furrow.Platform;
using Furrow.Platform.Animation;
using Furrow.Platform.Rendering;

namespace Furrow.Game.Tests.Models;

public sealed class CharacterPoseTests
{
    /// <summary>
    /// Times 0.25 and 0.75 lie half a cycle apart, so the leg angles must mirror each other,
    /// compared to four decimals. An offset of 0.25 at time 0 must give exactly the pose of time
    /// 0.25.
    /// </summary>
    [Fact]
    public void The_run_cycle_swings_legs_and_arms_in_opposition_and_the_offset_shifts_it()
    {
        var quarter = CharacterPoser.Compute("Run", 0.25f);
        var threeQuarters = CharacterPoser.Compute("Run", 0.75f);
        var shifted = CharacterPoser.Compute("Run", 0f, cycleOffset: 0.25f);

        Assert.True(quarter.LeftLegPitch > 0.5f && quarter.RightLegPitch < -0.5f, "one leg forward, the other back");
        Assert.True(quarter.LeftArmPitch < 0f && quarter.RightArmPitch > 0f, "arms swing against the legs");
        Assert.Equal(quarter.LeftLegPitch, -threeQuarters.LeftLegPitch, 4);
        Assert.Equal(quarter, shifted);
        Assert.True(quarter.BodyPitch > 0f, "runners lean forward");
    }

    [Fact]
    public void The_four_punches_are_distinct_and_strike_at_their_impact()
    {
        var impact = FighterAnimatorController.ImpactTime;
        // ImpactTime is a fraction of the punch, not seconds. All four punches are sampled at the
        // same point, 0.7 of the way to the impact, so that their angles can be compared with one
        // another.
        var poses = Enumerable.Range(0, 4).Select(i => CharacterPoser.Compute($"Punch{i}", impact * 0.7f)).ToList();
        var start = CharacterPoser.Compute("Punch0", 0f);

        Assert.Equal(4, poses.Distinct().Count());
        Assert.True(poses[0].RightArmPitch > start.RightArmPitch + 0.4f, "the right jab extends the right arm");
        Assert.True(poses[1].LeftArmPitch > poses[1].RightArmPitch, "the second punch is the left hand");
        Assert.True(poses[2].RightArmRoll > poses[0].RightArmRoll + 0.5f, "the hook swings wide");
        Assert.True(poses[3].RightArmPitch > 2f, "the uppercut goes up");
    }

    [Fact]
    public void Idle_breathes_push_leans_and_carrying_raises_the_left_hand()
    {
        var inhale = CharacterPoser.Compute("Idle", 0.25f);
        var exhale = CharacterPoser.Compute("Idle", 0.75f);
        var push = CharacterPoser.Compute("Push", 0.3f);
        var carrying = CharacterPoser.Compute("Run", 0.3f, carrying: true);
        var running = CharacterPoser.Compute("Run", 0.3f);

        Assert.True(inhale.Bob > exhale.Bob);
        Assert.True(push.BodyPitch > running.BodyPitch && push.LeftArmPitch > 1.2f && push.RightArmPitch > 1.2f);
        Assert.True(carrying.LeftArmPitch > 2.5f);
        // Carrying changes the arm but must leave the stride alone, so a carrier's left leg stays
        // in step with the other runners.
        Assert.Equal(running.LeftLegPitch, carrying.LeftLegPitch);
        // A state name the poser does not know gives the rest pose instead of an exception, unlike
        // an unknown model kind, which throws.
        Assert.Equal(CharacterPose.Rest, CharacterPoser.Compute("Dance", 0.5f));
    }

    [Fact]
    public void A_model_on_a_fighter_is_posed_from_its_animator()
    {
        // Content is registered before the controller and the model kind are set by name.
        GameBoot.RegisterContent();
        var world = new World(2);
        var guy = world.CreateObject("Guy");
        var animator = guy.AddComponent<Animator>();
        animator.ControllerName = FighterAnimatorController.ControllerName;
        var model = guy.AddComponent<ModelRenderer>();
        model.Kind = ModelKinds.Guy;
        // Fighters draw whole numbers 0 to 9: tenths of a cycle.
        animator.SetFloat("CycleOffset", 4f);
        animator.SetBool("IsRunning", true);

        for (var i = 0; i < 20; i++)
        {
            world.Step(1f / 60f);
        }

        Assert.Equal("Run", animator.GetCurrentStateName(0));
        // The CycleOffset of 4 must arrive here as 0.4 of a cycle.
        Assert.Equal(CharacterPoser.Compute("Run", animator.NormalizedTime, 0.4f), model.CurrentPose());
        // Shows that the offset makes a visible difference at this moment, so the check above
        // could not pass with the offset ignored.
        Assert.NotEqual(CharacterPoser.Compute("Run", animator.NormalizedTime, 0f), model.CurrentPose());
    }

    [Fact]
    public void Guys_and_enemies_differ_in_shape_as_well_as_colour()
    {
        GameBoot.RegisterContent();
        var world = new World();
        var guy = world.CreateObject("Guy").AddComponent<ModelRenderer>();
        guy.Kind = ModelKinds.Guy;
        guy.Attachments = ModelAttachments.Cap;
        var enemy = world.CreateObject("Enemy").AddComponent<ModelRenderer>();
        enemy.Kind = ModelKinds.Enemy;
        enemy.Attachments = ModelAttachments.Horns;
        var guyParts = new List<ModelPart>();
        var enemyParts = new List<ModelPart>();

        guy.BuildParts(guyParts);
        enemy.BuildParts(enemyParts);

        // Cones tell the two apart without colour: the enemy's horns are two cones, and the guy
        // with his cap has none. The test sets no colours, so those compared below are the ones
        // the renderers supply themselves.
        Assert.DoesNotContain(guyParts, p => p.Shape == PrimitiveShape.Cone);
        Assert.Equal(2, enemyParts.Count(p => p.Shape == PrimitiveShape.Cone));
        Assert.NotEqual(guy.Style.Color, enemy.Style.Color);
    }

    [Fact]
    public void Every_kind_builds_parts_and_an_unknown_kind_is_named_in_the_error()
    {
        GameBoot.RegisterContent();
        var parts = new List<ModelPart>();
        foreach (var kind in ModelKinds.All)
        {
            // The list is reused for all kinds; emptying it makes the count below belong to this
            // kind alone.
            parts.Clear();
            ModelBuilders.Get(kind).Build(new ModelStyle(Rgba.White, Rgba.Black), CharacterPose.Rest, 0f, parts);
            Assert.True(parts.Count >= 2, $"{kind} has {parts.Count} parts");
        }

        var e = Assert.Throws<ArgumentException>(() => ModelBuilders.Get("Dragon"));
        Assert.Contains("Dragon", e.Message, StringComparison.Ordinal);
        // The message must also list the kinds that do exist, with Bridge checked as a sample, so
        // that a mistyped name is easy to correct.
        Assert.Contains(ModelKinds.Bridge, e.Message, StringComparison.Ordinal);
    }
}
