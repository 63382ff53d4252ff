using System.Globalization;
using System.Numerics;
using Furrow.Platform.Physics;

namespace Furrow.Platform.Tests.Physics;

/// <summary>
/// The solver gathers each body's neighbours once instead of walking the grid in every pass, and keeps the
/// lists for the next steps while nothing has moved far: a packed crowd must come out of its steps exactly
/// as it does when every pass walks the grid, bit for bit, whatever changes under it.
/// </summary>
public sealed class PairListTests
{
    private const int Steps = 30;

    [Theory]
    // A packed crowd of 600 capsules closing on its middle, among posts and kinematic walkers.
    [InlineData("crowd", 600, true)]
    // The same, with bodies started deep inside a wall: pushed out farther than the lists reach in one step.
    [InlineData("deep in a wall", 300, false)]
    // A few bodies start inside a block and are thrown out of it into a ring of others that were beyond the
    // lists' reach: those few are tested by everyone, the rest keep their lists.
    [InlineData("few thrown out", 12, true)]
    // A body below another body moves with its parent: the step does without lists.
    [InlineData("nested bodies", 200, false)]
    // Walkers and a post moved by code between steps (a post jumps), as the game moves kinematic things.
    [InlineData("moved by code", 400, true)]
    // Between steps capsules turn trigger, a body turns kinematic and back, one grows, one comes, one goes;
    // posts come into the packed middle and go.
    [InlineData("switches", 400, true)]
    public void A_packed_crowd_moves_exactly_as_with_a_grid_walk_in_every_pass(string scene, int count, bool keepsLists)
    {
        var withLists = Run(scene, count, pairLists: true, out var overlaps, out var keptSteps);
        var withoutLists = Run(scene, count, pairLists: false, out _, out _);
        Assert.Equal(withoutLists, withLists);
        // The crowd really was packed: many pairs started out overlapping.
        Assert.True(overlaps > count / 4, $"{overlaps} overlapping pairs among {count} bodies");
        if (keepsLists)
        {
            // Some steps really did run on lists kept from an earlier step.
            Assert.True(keptSteps >= 5, $"{keptSteps} of {Steps} steps kept their lists");
        }
    }

    private static string[] Run(string scene, int count, bool pairLists, out int overlaps, out int keptSteps)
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
        if (scene == "few thrown out")
        {
            var block = new Vector3(20f, 0f, 0f);
            Spawn.Box(world, "block", block, new Vector3(1.2f, 2f, 1.2f));
            // The ring first: a pair is resolved from its earlier body's side, so the ring's lists must see
            // the thrown bodies coming.
            for (var i = 0; i < 16; i++)
            {
                var angle = i * MathF.PI / 8f;
                var at = block + (new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 1.2f);
                bodies.Add(Spawn.Body(Spawn.Capsule(world, "ring" + i, at, 0.25f, 1.1f)));
            }
            for (var i = 0; i < 4; i++)
            {
                var inside = Spawn.Capsule(world, "inside" + i, block + new Vector3((i % 2 * 0.2f) - 0.1f, 0f, (i / 2 * 0.2f) - 0.1f), 0.25f, 1.1f);
                bodies.Add(Spawn.Body(inside));
            }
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
        var post = world.Find("post0")!;
        for (var f = 0; f < Steps; f++)
        {
            if (scene == "moved by code")
            {
                foreach (var walker in bodies.Where(b => b.IsKinematic))
                {
                    walker.Transform.Position += new Vector3(0.03f, 0f, 0.01f);
                }
                if (f == 10)
                {
                    post.Transform.Position += new Vector3(0.3f, 0f, 0f);
                }
            }
            if (scene == "switches")
            {
                Switch(world, bodies, f);
            }
            world.Step(1f / 60f);
        }
        keptSteps = world.Physics.PairListKeptSteps;
        return bodies.Select(b => Exact(b.Transform.Position) + " " + Exact(b.Velocity)).ToArray();
    }

    private static void Switch(World world, List<Rigidbody> bodies, int step)
    {
        switch (step)
        {
            // One step after another, so that some switch falls between two steps that keep their lists:
            // the capsule nearest the packed middle turns trigger, and later solid again.
            case >= 5 and <= 8:
                var middle = bodies.Where(b => !b.IsKinematic).OrderBy(b => b.Transform.Position.LengthSquared()).ElementAt(step - 5);
                middle.GetComponent<CapsuleCollider>()!.IsTrigger = true;
                break;
            case 9:
                bodies[2].IsKinematic = true;
                break;
            case >= 11 and <= 14:
                var trigger = bodies.First(b => b.GetComponent<CapsuleCollider>()!.IsTrigger);
                trigger.GetComponent<CapsuleCollider>()!.IsTrigger = false;
                bodies[2].IsKinematic = false;
                break;
            case 15:
                bodies[3].GetComponent<CapsuleCollider>()!.Radius = 0.45f;
                break;
            case 18:
                bodies.Add(Spawn.Body(Spawn.Capsule(world, "late", new Vector3(0.1f, 0f, 0.1f), 0.3f, 1.1f)));
                break;
            case 21:
                world.DestroyImmediate(bodies[4].Owner);
                bodies.RemoveAt(4);
                break;
            // Static posts, which have no body: one comes into the packed middle, one goes.
            case >= 23 and <= 25:
                Spawn.Box(world, "late post" + step, new Vector3((step - 24) * 0.4f, 0f, 0f), new Vector3(0.3f, 2f, 0.3f));
                break;
            case >= 27 and <= 29:
                world.DestroyImmediate(world.Find("late post" + (step - 4))!);
                break;
        }
    }

    private static string Exact(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:R},{v.Y:R},{v.Z:R}");
}
