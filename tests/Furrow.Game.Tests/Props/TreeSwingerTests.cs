/*
 * Checks how a swinger rocks the trees that are children of its object. Grove builds the trees and
 * the swinger on an inactive object, applies a test's settings and then wakes it, and the tests
 * step the world and compare each tree's rotation with a sine of the game clock's time. Randomness
 * is seeded, so drawn values can be predicted. The last test loads world prefabs instead and
 * checks that their trees are placed where a swinger finds them.
 */
using System.Numerics;
using Furrow.Game.Props;
using Furrow.Platform.Scenes;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Platform.Timing;
using Furrow.Testing;

namespace Furrow.Game.Tests.Props;

/// <summary>Trees sway about x (and y) with speeds and angles drawn per tree, set in world space.</summary>
public sealed class TreeSwingerTests
{
    /// <summary>
    /// The object stays inactive until the settings are in, so the swinger wakes with its final
    /// values and with its trees already beneath it.
    /// </summary>
    private static TreeSwinger Grove(WorldHarness h, int trees, Action<TreeSwinger> settings, Quaternion? parentRotation = null)
    {
        var obj = h.World.CreateObject("Trees");
        obj.SetActive(false);
        obj.Transform.Rotation = parentRotation ?? Quaternion.Identity;
        for (var i = 0; i < trees; i++)
        {
            h.World.CreateObject("Tree " + (i + 1), obj).Transform.LocalPosition = new Vector3(i * 2f, 0f, 0f);
        }
        var swinger = obj.AddComponent<TreeSwinger>();
        settings(swinger);
        obj.SetActive(true);
        return swinger;
    }

    /// <summary>
    /// Gives each value a spread of its own, so that a draw made in the wrong order or with the
    /// wrong range changes the result.
    /// </summary>
    private static void Spread(TreeSwinger s)
    {
        s.swingSpeedX = 1.2f;
        s.swingSpeedRandomnessX = 0.3f;
        s.swingSpeedY = 0.8f;
        s.swingSpeedRandomnessY = 0.2f;
        s.swingMaxAngleX = 4f;
        s.swingMaxAngleRandomnessX = 1f;
        s.swingMaxAngleY = 10f;
        s.swingMaxAngleRandomnessY = 3f;
        s.direction = 30f;
        s.directionRandomness = 20f;
    }

    [Fact]
    public void Each_tree_draws_its_five_values_in_order_from_the_game_s_random_numbers()
    {
        using var h = new WorldHarness(seed: 11);
        var swinger = Grove(h, 3, Spread);
        h.Step();

        // A second generator with the world's seed repeats the same draws. The array below is
        // evaluated from left to right, so its order is part of the check: speed x, speed y, angle
        // x, angle y, direction, tree after tree. Speed x, for example, falls between 0.9 and 1.5.
        var random = new GameRandom(11);
        float R(float s) => random.Range(-s, s);
        Assert.Equal(3, swinger.trees.Count);
        foreach (var tree in swinger.trees)
        {
            var expected = new[] { 1.2f + R(0.3f), 0.8f + R(0.2f), 4f + R(1f), 10f + R(3f), 30f + R(20f) };
            Assert.Equal(expected, new[] { tree.speedX, tree.speedY, tree.maxAngleX, tree.maxAngleY, tree.direction });
        }
        Assert.Equal(["Tree 1", "Tree 2", "Tree 3"], swinger.trees.Select(t => t.tree.Name));
        // The values differ from tree to tree, so the grove does not move in step.
        Assert.NotEqual(swinger.trees[0].speedX, swinger.trees[1].speedX);
    }

    [Fact]
    public void Without_spread_every_tree_rocks_in_step_facing_the_wind_whatever_its_parent()
    {
        using var h = new WorldHarness();
        var swinger = Grove(h, 3, s =>
        {
            s.swingSpeedX = 2f;
            s.swingMaxAngleX = 10f;
            // The parent is turned by one radian about y. A swinger that set local rotations would
            // add that turn to the heading of 40 and fail.
            s.direction = 40f;
        }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        h.Step();
        // At game time T each tree stands at 10 sin(2T) about x, heading 40 about y, in world space.
        h.Step(20);
        var t = (float)h.World.Clock.Time;
        var expected = Transform.FromEuler(new Vector3(10f * MathF.Sin(2f * t), 40f, 0f));
        foreach (var record in swinger.trees)
        {
            var q = record.tree.Transform.Rotation;
            // A quaternion and its negative are the same rotation, so the absolute value of the
            // dot product is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f, $"{record.tree.Name} at {q}, expected {expected}");
        }
    }

    [Fact]
    public void A_default_swinger_holds_its_trees_upright()
    {
        using var h = new WorldHarness();
        var swinger = Grove(h, 2, _ => { });
        h.Step(10);
        Assert.All(swinger.trees, t => Assert.Equal(Quaternion.Identity, t.tree.Transform.Rotation));
    }

    [Fact]
    public void A_destroyed_tree_is_left_alone_while_the_others_sway_on()
    {
        using var h = new WorldHarness();
        var swinger = Grove(h, 2, Spread);
        h.Step(5);
        var gone = swinger.trees[0].tree;
        h.World.Destroy(gone);
        h.Step();
        // Read after a step that follows the destruction, so any later change would come from the
        // swinger still writing to the destroyed tree. Its record stays in the list, which is why
        // the other tree is still at index 1.
        var left = gone.Transform.Rotation;
        var other = swinger.trees[1].tree.Transform.Rotation;
        h.Step(10);
        Assert.Equal(left, gone.Transform.Rotation);
        Assert.NotEqual(other, swinger.trees[1].tree.Transform.Rotation);
    }

    /// <summary>
    /// With the y sway on, the heading is the sine alone: the direction of 90 is set but does not
    /// appear in the expected angle.
    /// </summary>
    [Fact]
    public void With_the_y_sway_on_the_heading_swings_too()
    {
        using var h = new WorldHarness();
        var swinger = Grove(h, 1, s =>
        {
            s.swingSpeedX = 1f;
            s.swingMaxAngleX = 5f;
            s.swingSpeedY = 3f;
            s.swingMaxAngleY = 20f;
            s.direction = 90f;
            s.enableYAxisSwinging = true;
        });
        h.Step(31);
        var t = (float)h.World.Clock.Time;
        var euler = swinger.trees[0].tree.Transform.EulerAngles;
        Assert.Equal(20f * MathF.Sin(3f * t), Normalize(euler.Y), 2);
        Assert.Equal(5f * MathF.Sin(t), Normalize(euler.X), 2);
    }

    [Theory]
    [InlineData("World Meadow")]
    [InlineData("World Autumn")]
    [InlineData("World Desert")]
    [InlineData("World Snow")]
    [InlineData("World Night")]
    [InlineData("World Volcanic")]
    public void Every_tree_of_a_world_decoration_stands_under_its_swinger(string prefab)
    {
        using var h = new WorldHarness();
        h.World.Content = new ContentLibrary(h.World, ContentLibrary.DefaultRootFolder);
        var world = h.World.Instantiate(h.World.Content.GetPrefab(prefab), null);
        h.Step();

        var swinger = world.GetComponentInChildren<TreeSwinger>()!;
        var trees = world.GetComponentsInChildren<Furrow.Platform.Rendering.ModelRenderer>().Where(m => m.Kind == "Tree").ToArray();
        Assert.NotEmpty(trees);
        // The swinger must be the direct parent of each tree model, and the equal counts below
        // show that it holds no other children as trees.
        Assert.All(trees, t => Assert.Same(swinger.Owner, t.Owner.Parent));
        Assert.Equal(trees.Length, swinger.trees.Count);
        Assert.True(swinger.swingMaxAngleX > 0f && swinger.swingSpeedX > 0f);
    }

    /// <summary>
    /// Turns an angle read as 0 to 360 into a signed one, so that it can be compared with a sine:
    /// 355 becomes -5, while 180 stays as it is.
    /// </summary>
    private static float Normalize(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
