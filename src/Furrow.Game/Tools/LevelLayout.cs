using System.Numerics;
using Furrow.Game.Coins;
using Furrow.Game.Crowd;
using Furrow.Game.Fighters;
using Furrow.Game.Flow;
using Furrow.Game.Props;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tools;

/// <summary>
/// A level variant's layout signature: the kinds of things it holds and where they stand on the ground
/// (x, z), measured from the crowd's start so that a level moved or stretched up the slab keeps its places.
/// Two layouts are compared by <see cref="DistanceTo"/>: the mean distance a thing has to move to land on a
/// thing of the same kind in the other level, where a thing with no partner counts as <see cref="FarApart"/>.
/// </summary>
public sealed class LevelLayout
{
    /// <summary>
    /// The distance at which two things stand at different places: half the distance between the slab's two
    /// side lanes (x = -2.5 and 2.5), so a gate moved to the other lane, or a thing the other level lacks,
    /// counts in full.
    /// </summary>
    public const float FarApart = 2.5f;

    public LevelLayout(IReadOnlyList<LayoutThing> things)
    {
        ArgumentNullException.ThrowIfNull(things);
        Things = things;
    }

    public IReadOnlyList<LayoutThing> Things { get; }

    /// <summary>The layout of a loaded level variant: its active things, from its crowd's start.</summary>
    public static LevelLayout Of(SceneObject variant)
    {
        ArgumentNullException.ThrowIfNull(variant);
        var start = variant.GetComponentInChildren<StartCrowd>();
        var origin = start is null ? Vector2.Zero : Ground(start.Owner);
        var things = new List<LayoutThing>();
        void Add<T>(LayoutKind kind, Func<T, bool>? keep = null) where T : Component
        {
            foreach (var c in variant.GetComponentsInChildren<T>())
            {
                if (keep is null || keep(c))
                {
                    things.Add(new LayoutThing(kind, Ground(c.Owner) - origin));
                }
            }
        }
        // A bare enemy crowd without a counter (a fence round waiting guys) shows nothing to fight.
        Add<EnemeyCrowd>(LayoutKind.Opponent, e => e.GetComponent<CrowdUI>() is not null);
        Add<Doublicator>(LayoutKind.Gate);
        Add<Divideur>(LayoutKind.Gate);
        Add<Door>(LayoutKind.Door);
        Add<Locker>(LayoutKind.Locker);
        Add<Bridge>(LayoutKind.Bridge);
        // A coin on an enemy level is a bonus beside the puzzle; on a coin level the coins are the puzzle.
        if (variant.GetComponent<SubLevel>()?.coinsCount > 0)
        {
            Add<Coin>(LayoutKind.Coin);
        }
        Add<GuyCrowd>(LayoutKind.WaitingGuys, g => g.GetComponent<StartCrowd>() is null && g.GetComponent<CrowdUI>() is not null);
        Add<PushBlock>(LayoutKind.PushBlock);
        Add<FollowPosition>(LayoutKind.Marker);
        return new LevelLayout(things);
    }

    /// <summary>
    /// How far apart two layouts are, from 0 (the same kinds of things at the same places) to
    /// <see cref="FarApart"/> (nothing in common): the cheapest pairing of things of the same kind, each pair
    /// costing its distance (at most <see cref="FarApart"/>) and each thing left without a partner
    /// <see cref="FarApart"/>, over the number of pairings (for each kind, the larger of the two counts). A
    /// level mirrored left to right is the same layout, so the mirrored pairing counts too.
    /// </summary>
    public float DistanceTo(LevelLayout other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var slots = 0;
        foreach (var kind in Enum.GetValues<LayoutKind>())
        {
            slots += Math.Max(Things.Count(t => t.Kind == kind), other.Things.Count(t => t.Kind == kind));
        }
        if (slots == 0)
        {
            return 0f;
        }
        return MathF.Min(Cost(Things, other.Things, mirror: false), Cost(Things, other.Things, mirror: true)) / slots;
    }

    private static float Cost(IReadOnlyList<LayoutThing> a, IReadOnlyList<LayoutThing> b, bool mirror)
    {
        var total = 0f;
        foreach (var kind in Enum.GetValues<LayoutKind>())
        {
            var mine = a.Where(t => t.Kind == kind).Select(t => t.Place).ToArray();
            var theirs = b.Where(t => t.Kind == kind).Select(t => mirror ? new Vector2(-t.Place.X, t.Place.Y) : t.Place).ToArray();
            total += LayoutPairing.Cheapest(mine, theirs, FarApart);
        }
        return total;
    }

    private static Vector2 Ground(SceneObject obj)
    {
        var p = obj.Transform.Position;
        return new Vector2(p.X, p.Z);
    }
}
