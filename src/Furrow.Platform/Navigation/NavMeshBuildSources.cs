using System.Numerics;
using System.Runtime.InteropServices;
using Clipper2Lib;
using Furrow.Platform.Geometry;

namespace Furrow.Platform.Navigation;

/// <summary>
/// What a <see cref="NavMeshSurface"/> gathers while it builds: walkable floors (polygons in the ground
/// plane at a height) and blockers (polygons where nobody walks). Handed to every
/// <see cref="INavMeshSource"/> in the surface's reach. Coordinates are world x and z.
/// </summary>
/// <remarks>
/// Blockers take away from every floor whatever its height; floors at different heights become separate
/// parts of the mesh that do not connect (no steps or ramps). World coordinates must stay within
/// <see cref="MaxCoordinate"/> of the origin.
/// </remarks>
public sealed class NavMeshBuildSources
{
    /// <summary>Integer units per world unit inside the mesh builder (a tenth of a millimetre).</summary>
    internal const double UnitsPerWorldUnit = 10000.0;

    /// <summary>Largest world coordinate a source may use.</summary>
    public const float MaxCoordinate = (float)(ConstrainedTriangulator.MaxCoordinate / UnitsPerWorldUnit);

    private readonly Clipper64 _union = new();
    private readonly Paths64 _group = new();
    private readonly List<UnionMemo> _unions = new();
    private int _unionCalls;

    internal Paths64 Floors { get; } = new();

    /// <summary>Height of each path of <see cref="Floors"/>.</summary>
    internal List<float> FloorHeights { get; } = new();

    /// <summary>Blockers, every outer contour counter-clockwise and every hole clockwise.</summary>
    internal Paths64 Blockers { get; } = new();

    internal void Clear()
    {
        Floors.Clear();
        FloorHeights.Clear();
        Blockers.Clear();
        _unionCalls = 0;
    }

    /// <summary>A walkable floor: a simple polygon of world (x, z) points, either orientation, at <paramref name="height"/>.</summary>
    /// <exception cref="ArgumentException">Fewer than three points, a point or the height not finite, or a point beyond <see cref="MaxCoordinate"/>.</exception>
    public void AddFloor(ReadOnlySpan<Vector2> polygon, float height)
    {
        if (!float.IsFinite(height))
        {
            throw new ArgumentException($"A floor's height must be finite, got {height}.", nameof(height));
        }

        var path = ToPath(polygon, nameof(polygon));
        if (Orient(path))
        {
            Floors.Add(path);
            FloorHeights.Add(height);
        }
    }

    /// <summary>A blocker: a simple polygon of world (x, z) points, either orientation.</summary>
    /// <exception cref="ArgumentException">Fewer than three points, a point not finite or beyond <see cref="MaxCoordinate"/>.</exception>
    public void AddBlocker(ReadOnlySpan<Vector2> polygon)
    {
        var path = ToPath(polygon, nameof(polygon));
        if (Orient(path))
        {
            Blockers.Add(path);
        }
    }

    /// <summary>
    /// Blockers given as integer polygons in an object's frame: point (X, Y) stands for the local point
    /// (X / <paramref name="unitsPerWorldUnit"/>, 0, Y / <paramref name="unitsPerWorldUnit"/>), carried into
    /// the world by <paramref name="localToWorld"/>. The paths are read with <paramref name="fillRule"/>
    /// (even-odd by default: outer contours with their holes, and islands in the holes, in any orientation).
    /// </summary>
    /// <exception cref="ArgumentException">No paths list, a scale that is not a positive number, a matrix with non-finite entries, or a point beyond <see cref="MaxCoordinate"/>.</exception>
    public void AddBlockers(Paths64 localPaths, in Matrix4x4 localToWorld, double unitsPerWorldUnit, FillRule fillRule = FillRule.EvenOdd)
    {
        if (!ToWorld(localPaths, localToWorld, unitsPerWorldUnit))
        {
            return;
        }

        // A union under the given rule turns any contours into clean ones of one orientation, so that
        // the blockers of all sources can be added up with the positive rule. A source that hands over
        // the same contours as in the last build (a door moved, the field did not) gets the last union.
        if (_unionCalls == _unions.Count)
        {
            _unions.Add(new UnionMemo());
        }

        var memo = _unions[_unionCalls++];
        if (!memo.Matches(_group, fillRule))
        {
            _union.Clear();
            _union.AddSubject(_group);
            memo.Normalized.Clear();
            _union.Execute(ClipType.Union, fillRule, memo.Normalized);
            memo.Remember(_group, fillRule);
        }

        Blockers.AddRange(memo.Normalized);
    }

    /// <summary>
    /// The same as <see cref="AddBlockers"/> for a polygon set exactly as a clipper returned it (a diggable
    /// field's remaining slab): no two contours cross, and holes wind the other way round from their outers.
    /// Cheaper, as no union runs: the set is only turned so that its outers run counter-clockwise. Paths
    /// that break the rule give a wrong mesh.
    /// </summary>
    /// <exception cref="ArgumentException">As for <see cref="AddBlockers"/>.</exception>
    public void AddClippedBlockers(Paths64 localPaths, in Matrix4x4 localToWorld, double unitsPerWorldUnit)
    {
        if (!ToWorld(localPaths, localToWorld, unitsPerWorldUnit))
        {
            return;
        }

        Int128 area = 0;
        foreach (var path in _group)
        {
            area += PolygonArea.DoubledSigned(path);
        }

        foreach (var path in _group)
        {
            if (area < 0)
            {
                path.Reverse();
            }

            Blockers.Add(path);
        }
    }

    /// <summary>Carries the paths into world units in <see cref="_group"/>; false when there is nothing to add.</summary>
    private bool ToWorld(Paths64 localPaths, in Matrix4x4 localToWorld, double unitsPerWorldUnit)
    {
        ArgumentNullException.ThrowIfNull(localPaths);
        if (!double.IsFinite(unitsPerWorldUnit) || unitsPerWorldUnit <= 0)
        {
            throw new ArgumentException($"The polygons' scale must be a positive number, got {unitsPerWorldUnit}.", nameof(unitsPerWorldUnit));
        }

        if (!IsFinite(localToWorld))
        {
            throw new ArgumentException("The polygons' matrix has entries that are not finite numbers.", nameof(localToWorld));
        }

        var m = localToWorld;
        var scale = UnitsPerWorldUnit / unitsPerWorldUnit;
        _group.Clear();
        foreach (var local in localPaths)
        {
            if (local is null || local.Count < 3)
            {
                continue;
            }

            var path = new Path64(local.Count);
            foreach (var p in local)
            {
                // Row vectors: world = (x, 0, z, 1) * M; only the ground-plane coordinates are kept.
                var x = (p.X * scale * m.M11) + (p.Y * scale * m.M31) + (m.M41 * UnitsPerWorldUnit);
                var z = (p.X * scale * m.M13) + (p.Y * scale * m.M33) + (m.M43 * UnitsPerWorldUnit);
                path.Add(new Point64(Check(x), Check(z)));
            }

            _group.Add(path);
        }

        return _group.Count > 0;
    }

    private static Path64 ToPath(ReadOnlySpan<Vector2> polygon, string name)
    {
        if (polygon.Length < 3)
        {
            throw new ArgumentException($"A polygon needs at least three points, got {polygon.Length}.", name);
        }

        var path = new Path64(polygon.Length);
        for (var i = 0; i < polygon.Length; i++)
        {
            var v = polygon[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || MathF.Abs(v.X) > MaxCoordinate || MathF.Abs(v.Y) > MaxCoordinate)
            {
                throw new ArgumentException($"Point {i} {v} is not finite or lies beyond +/-{MaxCoordinate}.", name);
            }

            path.Add(new Point64(Math.Round(v.X * UnitsPerWorldUnit), Math.Round(v.Y * UnitsPerWorldUnit)));
        }

        return path;
    }

    /// <summary>Turns the path counter-clockwise; false when it encloses nothing.</summary>
    private static bool Orient(Path64 path)
    {
        var area = PolygonArea.DoubledSigned(path);
        if (area == 0)
        {
            return false;
        }

        if (area < 0)
        {
            path.Reverse();
        }

        return true;
    }

    private static long Check(double units)
    {
        if (!double.IsFinite(units) || Math.Abs(units) > ConstrainedTriangulator.MaxCoordinate)
        {
            throw new ArgumentException($"A blocker point lies beyond +/-{MaxCoordinate} world units.");
        }

        return (long)Math.Round(units);
    }

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M13) && float.IsFinite(m.M31) && float.IsFinite(m.M33) &&
        float.IsFinite(m.M41) && float.IsFinite(m.M43);

    /// <summary>One <see cref="AddBlockers"/> call of the last build: its input and its union.</summary>
    private sealed class UnionMemo
    {
        private readonly Paths64 _input = new();
        private FillRule _fillRule;

        public Paths64 Normalized { get; } = new();

        public bool Matches(Paths64 group, FillRule fillRule)
        {
            if (fillRule != _fillRule || group.Count != _input.Count)
            {
                return false;
            }

            for (var i = 0; i < group.Count; i++)
            {
                var a = CollectionsMarshal.AsSpan(group[i]);
                var b = CollectionsMarshal.AsSpan(_input[i]);
                if (!MemoryMarshal.AsBytes(a).SequenceEqual(MemoryMarshal.AsBytes(b)))
                {
                    return false;
                }
            }

            return true;
        }

        public void Remember(Paths64 group, FillRule fillRule)
        {
            // The group's paths are new each call and nobody changes them afterwards: keep them.
            _input.Clear();
            _input.AddRange(group);
            _fillRule = fillRule;
        }
    }
}
