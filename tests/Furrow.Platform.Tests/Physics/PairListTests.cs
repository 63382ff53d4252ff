using System.Globalization;
using System.Numerics;
using Furrow.Platform.Physics;

namespace Furrow.Platform.Tests.Physics;

/// <summary>
/// The solver gathers each body's neighbours once per step instead of walking the grid in every pass: a
/// packed crowd must come out of its steps exactly as it does when every pass walks the grid, bit for bit.
/// </summary>
public sealed class PairListTests
{
    [Theory]
    // A packed crowd of 600 capsules closing on its middle, among posts and kinematic walkers.
    [InlineData("crowd", 600)]
    // The same, with bodies started deep inside a wall: pushed out farther than the lists reach in one step.
    [InlineData("deep in a wall", 300)]
    // A body below another body moves with its parent: the step does without lists.
    [InlineData("nested bodies", 200)]
    public void A_packed_crowd_moves_exactly_as_with_a_grid_walk_in_every_pass(string scene, int count)
    {
        var withLists = Run(scene, count, pairLists: true, out var overlaps);
        var withoutLists = Run(scene, count, pairLists: false, out _);
        Assert.Equal(withoutLists, withLists);
        // The crowd really was packed: many pairs started out overlapping.
        Assert.True(overlaps > count / 4, $"{overlaps} overlapping pairs among {count} bodies");
    }

    private static string[] Run(string scene, int count, bool pairLists, out int overlaps)
    {
        var world = new World(seed: 11);
        world.Physics.UsePairLists = pairLists;
        var r = world.Random;
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < count; i++)
        {
            var at = new Vector3(r.Range(-6f, 6f), 0f, r.Range(-6f, 6f));
            var c = Spawn.Capsule(world, "guy" + i, at, r.Range(0.15f, 0.3f), 1.1f);
            // Toward the middle, as a crowd presses on what it chases.
            var body = Spawn.Body(c, kinematic: i % 25 == 0, velocity: -Vector3.Normalize(at + new Vector3(0.01f)) * r.Range(1f, 4f));
            body.Mass = r.Range(0.5f, 2f);
            bodies.Add(body);
        }
        for (var i = 0; i < 12; i++)
        {
            Spawn.Box(world, "post" + i, new Vector3(r.Range(-6f, 6f), 0f, r.Range(-6f, 6f)), new Vector3(0.6f, 2f, 0.6f), Spawn.YawDegrees(r.Range(0f, 90f)));
        }
        if (scene == "deep in a wall")
        {
            Spawn.Box(world, "wall", new Vector3(0f, 0f, 2f), new Vector3(8f, 2f, 1.6f));
        }
        if (scene == "nested bodies")
        {
            for (var i = 0; i < 10; i++)
            {
                var child = Spawn.Sphere(world, "rider" + i, Vector3.Zero, 0.2f, parent: bodies[i * 3].Owner);
                child.Owner.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
                Spawn.Body(child);
            }
        }
        overlaps = 0;
        var capsules = bodies.Select(b => b.GetComponent<CapsuleCollider>()!).ToArray();
        for (var i = 0; i < capsules.Length; i++)
        {
            for (var j = i + 1; j < capsules.Length; j++)
            {
                var d = capsules[i].Transform.Position - capsules[j].Transform.Position;
                if (new Vector2(d.X, d.Z).Length() < capsules[i].Radius + capsules[j].Radius)
                {
                    overlaps++;
                }
            }
        }
        for (var f = 0; f < 30; f++)
        {
            world.Step(1f / 60f);
        }
        return bodies.Select(b => Exact(b.Transform.Position) + " " + Exact(b.Velocity)).ToArray();
    }

    private static string Exact(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:R},{v.Y:R},{v.Z:R}");
}
