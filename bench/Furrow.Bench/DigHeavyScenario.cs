using System.Diagnostics;
using System.Numerics;
using Clipper2Lib;
using Furrow.Game.Ground;
using Furrow.Platform;
using Furrow.Platform.Timing;

namespace Furrow.Bench;

/// <summary>
/// Whole stroke frames on heavily dug ground: a 60 x 30 field pocked by short random strokes until its
/// polygon set holds thousands of points, then strokes driven through the field's own frame (one finger
/// point queued per frame, the walk in steps of 0.3, the circles cut and the slab rebuilt) at four
/// speeds in world units per frame: slow 0.25, fast 1.5, frantic 8 (480 units a second at
/// 60 frames per second) and flick 40 (across the whole field in a frame, more than a mouse gives).
/// Every stroke starts again from the same heavy field. Prints per-frame
/// stroke_ms_p50/p99/max, the rebuilds the triangulation refused at first, the cuts undone because even
/// the simplified set was refused, and the frames after which the slab did not show the polygon set.
/// </summary>
public static class DigHeavyScenario
{
    private const float FieldWidth = 60f;
    private const float FieldHeight = 30f;
    private const int TargetPoints = 5000;
    private const int Strokes = 24;
    private const int FramesPerStroke = 25;
    private static readonly (string Name, float Speed)[] Speeds = [("slow", 0.25f), ("fast", 1.5f), ("frantic", 8f), ("flick", 40f)];

    public static bool Run()
    {
        var world = new World(seed: 1);
        var field = BenchField.Create(world, (FieldWidth, FieldHeight));

        var random = new GameRandom(21);
        var heavy = Pock(field, random);
        var points = heavy.Sum(p => p.Count);
        var failed = false;

        // Warm the tiered JIT on the work that is timed, with strokes of its own so that the timed ones
        // are the same on every run however many warm-up strokes the machine manages.
        var warmRandom = new GameRandom(99);
        var warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm) < TimeSpan.FromSeconds(3))
        {
            Restore(field, heavy);
            var ignored = 0;
            Stroke(world, field, warmRandom, 2f, 10, null, ref ignored);
        }

        foreach (var (name, speed) in Speeds)
        {
            var frames = new List<double>();
            var refusedBefore = field.RefusedTriangulations;
            var undoneBefore = field.UndoneCuts;
            var stale = 0;
            var rebuildsBefore = field.Rebuilds;
            var circles = 0;
            for (var s = 0; s < Strokes; s++)
            {
                Restore(field, heavy);
                circles += Stroke(world, field, random, speed, FramesPerStroke, frames, ref stale);
            }

            var rebuilds = field.Rebuilds - rebuildsBefore;
            var refused = field.RefusedTriangulations - refusedBefore;
            var undone = field.UndoneCuts - undoneBefore;
            failed |= stale > 0;
            Console.WriteLine(
                $"dig heavy speed={name} units_per_frame={speed:F2} points={points} frames={frames.Count} " +
                $"circles_per_frame={(double)circles / frames.Count:F1} stroke_ms_p50={Stats.Percentile(frames, 50):F2} " +
                $"stroke_ms_p99={Stats.Percentile(frames, 99):F2} stroke_ms_max={Stats.Percentile(frames, 100):F2} " +
                $"rebuilds={rebuilds} refused={refused} refused_share={(rebuilds == 0 ? 0 : (double)refused / rebuilds):F4} undone={undone} stale_frames={stale}");
        }

        Restore(field, heavy);
        return failed;
    }

    /// <summary>Short strokes (2 to 6 circles of the field's radius) at random places until the set is heavy.</summary>
    private static Paths64 Pock(GrassField field, GameRandom random)
    {
        var centres = new List<Vector3>();
        for (var n = 0; n < 2000 && field.m_polys.Sum(p => p.Count) < TargetPoints; n++)
        {
            centres.Clear();
            var at = new Vector3(random.Range(0f, FieldHeight), 0f, random.Range(0f, FieldWidth));
            var heading = random.Range(0f, MathF.Tau);
            var length = random.Range(2, 7);
            for (var k = 0; k < length; k++)
            {
                centres.Add(at);
                at += GrassField.StepLength * new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading));
            }

            field.CutCircles(centres.ToArray(), field.m_circleRadius, field.m_circleVerticesCount);
        }

        field.RebuildAfterCut();
        return field.m_polys;
    }

    /// <summary>Puts the heavy polygon set back (untimed), its tree and mesh with it.</summary>
    private static void Restore(GrassField field, Paths64 heavy)
    {
        var engine = new Clipper64 { ReverseSolution = true };
        engine.AddSubject(heavy);
        var tree = new PolyTree64();
        engine.Execute(ClipType.Union, FillRule.EvenOdd, tree);
        field.m_polyTree = tree;
        field.m_polys = heavy;
        field.RebuildAfterCut();
    }

    /// <summary>
    /// A finger moving <paramref name="speed"/> per frame along a wandering heading, bouncing off the
    /// field's borders; each frame is one world step, timed into <paramref name="frames"/>; frames after which
    /// the slab does not show the polygon set count into <paramref name="stale"/>. Returns the circles cut.
    /// </summary>
    private static int Stroke(World world, GrassField field, GameRandom random, float speed, int frameCount, List<double>? frames, ref int stale)
    {
        var at = new Vector3(random.Range(0f, FieldHeight), 0f, random.Range(0f, FieldWidth));
        var heading = random.Range(0f, MathF.Tau);
        field.setClear();
        field.setInit(at);
        var circles = 0;
        for (var f = 0; f < frameCount; f++)
        {
            heading += random.Range(-0.5f, 0.5f);
            var next = at + (speed * new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)));
            if (next.X < 0f || next.X > FieldHeight)
            {
                heading = MathF.PI - heading;
            }

            if (next.Z < 0f || next.Z > FieldWidth)
            {
                heading = -heading;
            }

            var walkFrom = field.deformePoint;
            at = Vector3.Clamp(at + (speed * new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading))), Vector3.Zero, new Vector3(FieldHeight, 0f, FieldWidth));
            field.DeformUpdate(at);
            var t0 = Stopwatch.GetTimestamp();
            world.Step(1f / 60f);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frames?.Add(ms);
            stale += field.ShowsPolygonSet ? 0 : 1;
            circles += (int)MathF.Ceiling(MathF.Max(0f, Vector3.Distance(walkFrom, at) - GrassField.StepThreshold) / GrassField.StepLength);
        }

        field.setClear();
        world.Step(1f / 60f);
        return circles;
    }
}
