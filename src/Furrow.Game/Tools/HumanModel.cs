using System.Numerics;
using Furrow.Game.Crowd;
using Furrow.Game.Flow;
using Furrow.Game.Props;
using Furrow.Platform.Navigation;
using Furrow.Platform.Scenes;
using Furrow.Platform.Timing;

namespace Furrow.Game.Tools;

/// <summary>
/// How people draw a designed route, for the level check: aims off the markers by up to
/// <see cref="MaxAimOffset"/> in a random direction, drag speeds from <see cref="MinSpeed"/> to
/// <see cref="MaxSpeed"/>, the route in one to three strokes with lifts between them, a first stroke that
/// falls short and a second that digs on once the crowd stops, a first stroke straight to a door or wall the
/// crowd cannot pass yet and then the route, and window-like frames of uneven length. Every choice is drawn
/// from the run's seed, so the check gives the same verdict every time.
/// </summary>
public static class HumanModel
{
    /// <summary>Runs per level by default.</summary>
    public const int DefaultRuns = 10;

    /// <summary>How far off a marker a player's aim may land (the pick-up reach is 0.8).</summary>
    public const float MaxAimOffset = 0.45f;

    public const float MinSpeed = 3f;
    public const float MaxSpeed = 15f;

    private const float Frame = 1f / 60f;

    /// <summary>The runs of one level for a seed set: the same seed and position give the same runs.</summary>
    public static IReadOnlyList<HumanRun> Runs(int seed, int position, int count = DefaultRuns)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        var runs = new List<HumanRun>(count);
        for (var i = 0; i < count; i++)
        {
            var runSeed = unchecked((seed * 7919) + (position * 104729) + (i * 31) + 17);
            var random = new GameRandom(runSeed);
            // In every ten runs most players draw the route (in one, two or three strokes), one falls short
            // and digs on, one digs to a shut door first.
            var (kind, strokes) = (i % 10) switch
            {
                8 => (HumanPlay.ShortFirst, 2),
                9 => (HumanPlay.BlockedFirst, 2),
                var n => (HumanPlay.Route, 1 + (n % 3)),
            };
            var speed = MathF.Round(random.Range(MinSpeed, MaxSpeed), 1);
            runs.Add(new HumanRun(i, kind, strokes, speed, WindowPacing: i % 2 == 1, runSeed));
        }
        return runs;
    }

    /// <summary>
    /// The strokes of <paramref name="run"/> on a loaded level: from the crowd's <paramref name="start"/>
    /// through the aims at <paramref name="markers"/>; <paramref name="blocker"/> is where a first stroke of
    /// <see cref="HumanPlay.BlockedFirst"/> goes (without one, that run draws the plain route in two strokes).
    /// </summary>
    public static IReadOnlyList<AutoplayStroke> Strokes(HumanRun run, Vector3 start, IReadOnlyList<Vector3> markers, Vector3? blocker)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(markers);
        if (markers.Count == 0)
        {
            return [new AutoplayStroke([start], run.Speed)];
        }
        var random = new GameRandom(run.Seed ^ 0x5F3759DF);
        var aims = markers.Select(m => Aim(m, random)).ToList();
        var strokes = new List<AutoplayStroke>();
        switch (run.Kind)
        {
            case HumanPlay.ShortFirst:
                {
                    var leg = random.Range(0, aims.Count);
                    var from = leg == 0 ? start : aims[leg - 1];
                    var cut = Vector3.Lerp(from, aims[leg], random.Range(0.35f, 0.75f));
                    cut.Y = aims[leg].Y;
                    strokes.Add(new AutoplayStroke([start, .. aims.Take(leg), cut], run.Speed));
                    // Digs on from where the crowd stopped, along the trench and past where it fell short.
                    strokes.Add(new AutoplayStroke([cut, cut, .. aims.Skip(leg)], run.Speed, random.Range(0.2f, 0.6f), AfterCrowdStops: true, FromCrowd: true));
                    break;
                }
            case HumanPlay.BlockedFirst when blocker is { } shut:
                strokes.Add(new AutoplayStroke([start, shut], run.Speed));
                strokes.Add(new AutoplayStroke([shut, .. aims], run.Speed, random.Range(0.2f, 0.6f), AfterCrowdStops: true, FromCrowd: true));
                break;
            default:
                {
                    var count = Math.Clamp(run.Strokes, 1, aims.Count);
                    // Lift after distinct markers, in route order.
                    var cuts = Enumerable.Range(1, aims.Count - 1).OrderBy(_ => random.NextUInt()).Take(count - 1).Order().ToList();
                    var from = 0;
                    var press = start;
                    foreach (var end in cuts.Append(aims.Count))
                    {
                        var pause = strokes.Count == 0 ? 0f : random.Range(0.15f, 1f);
                        strokes.Add(new AutoplayStroke([press, .. aims.Skip(from).Take(end - from)], run.Speed, pause));
                        press = aims[end - 1];
                        from = end;
                    }
                    break;
                }
        }
        return strokes;
    }

    /// <summary>
    /// Where a careless first stroke goes: the shut door nearest the crowd, else the nearest wall the
    /// crowd cannot pass, on the grass above it; null when the variant has neither, or when the camera follows
    /// the crowd (a long level: once the crowd has walked to the door, the way back is off the screen).
    /// </summary>
    public static Vector3? FindBlocker(Level level, Vector3 start)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (((Component?)level.currentSubLevel ?? level).GetComponentInChildren<CrowdCameraFollow>() is not null)
        {
            return null;
        }
        var variant = (Component?)level.currentSubLevel ?? level;
        var doors = variant.GetComponentsInChildren<Door>()
            .Where(d => d.Owner.ActiveInHierarchy && !d.isOpen)
            .Select(d => d.Transform.Position)
            .ToList();
        var walls = variant.GetComponentsInChildren<NavMeshObstacle>()
            .Where(o => o.Owner.ActiveInHierarchy && o.Enabled && o.GetComponentInParent<Door>() is null && o.Owner.Name.StartsWith("Wall", StringComparison.Ordinal))
            .Select(o => o.Transform.Position)
            .ToList();
        var pick = doors.Count > 0 ? doors : walls;
        if (pick.Count == 0)
        {
            return null;
        }
        var nearest = pick.MinBy(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(start.X, start.Z)));
        return new Vector3(nearest.X, 0.02f, nearest.Z);
    }

    /// <summary>The next frame's length: a fixed 1/60 s, or a window's uneven frames with an occasional hitch.</summary>
    public static float FrameSeconds(HumanRun run, GameRandom pacing)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(pacing);
        if (!run.WindowPacing)
        {
            return Frame;
        }
        return pacing.Range(0f, 1f) < 0.03f ? pacing.Range(0.05f, 0.1f) : Frame * pacing.Range(0.75f, 1.6f);
    }

    private static Vector3 Aim(Vector3 marker, GameRandom random)
    {
        var angle = random.Range(0f, MathF.Tau);
        var off = random.Range(0f, MaxAimOffset);
        return new Vector3(marker.X + (off * MathF.Cos(angle)), marker.Y, marker.Z + (off * MathF.Sin(angle)));
    }
}
