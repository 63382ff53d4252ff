using System.Runtime.InteropServices;
using Clipper2Lib;
using Furrow.Platform.Geometry;

namespace Furrow.Platform.Navigation;

/// <summary>
/// Every blocker contour grown by the agent radius, kept from one build to the next by the contour's
/// points: a counter-clockwise outer is pushed out (mitred joins), a clockwise hole is drawn in, each
/// first simplified to within <see cref="Tolerance"/>. Taking the grown contours (positive rule) from the
/// floors drawn in by the same radius gives the floors less the blockers drawn in, but a rebuild after a
/// cut only grows the contours the cut made: the field hands over its untouched contours unchanged.
/// Contours no build asked for since the last one are dropped.
/// </summary>
internal sealed class GrownBlockers
{
    private readonly Dictionary<Path64, Entry> _cache = new(ContourComparer.Instance);
    private readonly ClipperOffset _offset = new(miterLimit: 2.0);
    private readonly Paths64 _one = new(1);
    private readonly Paths64 _grown = new();
    private readonly List<Path64> _stale = new();
    private double _delta = double.NaN;
    private int _generation;

    /// <summary>Simplification allowed before growing, in mesh units.</summary>
    public double Tolerance { get; private set; }

    /// <summary>
    /// The grown contours of <paramref name="blockers"/> (outers counter-clockwise, holes clockwise),
    /// read with the positive rule. The list is reused by the next call.
    /// </summary>
    public Paths64 Grow(Paths64 blockers, double delta, double tolerance)
    {
        if (delta != _delta || tolerance != Tolerance)
        {
            _cache.Clear();
            _delta = delta;
            Tolerance = tolerance;
        }

        _generation++;
        _grown.Clear();
        foreach (var contour in blockers)
        {
            if (!_cache.TryGetValue(contour, out var entry))
            {
                entry = new Entry(GrowOne(contour));
                _cache[contour] = entry;
            }

            entry.Generation = _generation;
            _grown.AddRange(entry.Paths);
        }

        if (_cache.Count > blockers.Count)
        {
            _stale.Clear();
            foreach (var (contour, entry) in _cache)
            {
                if (entry.Generation != _generation)
                {
                    _stale.Add(contour);
                }
            }

            foreach (var contour in _stale)
            {
                _cache.Remove(contour);
            }
        }

        return _grown;
    }

    private Paths64 GrowOne(Path64 contour)
    {
        // A hole is drawn in as an outer of its own, turned round: grown paths keep its winding so that
        // the positive rule takes them out of the outer around it.
        var hole = PolygonArea.DoubledSigned(contour) < 0;
        var path = new Path64(contour);
        if (hole)
        {
            path.Reverse();
        }

        _one.Clear();
        _one.Add(path);
        var simple = Clipper.SimplifyPaths(_one, Tolerance, true);
        var result = new Paths64();
        _offset.Clear();
        _offset.AddPaths(simple, JoinType.Miter, EndType.Polygon);
        _offset.Execute(hole ? -_delta : _delta, result);
        if (hole)
        {
            foreach (var p in result)
            {
                p.Reverse();
            }
        }

        return result;
    }

    private sealed class Entry(Paths64 paths)
    {
        public Paths64 Paths { get; } = paths;

        public int Generation { get; set; }
    }

    /// <summary>Contours equal point for point, in the same order from the same start.</summary>
    private sealed class ContourComparer : IEqualityComparer<Path64>
    {
        public static readonly ContourComparer Instance = new();

        public bool Equals(Path64? a, Path64? b)
        {
            if (ReferenceEquals(a, b))
            {
                return true;
            }

            if (a is null || b is null)
            {
                return false;
            }

            return MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(a)).SequenceEqual(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(b)));
        }

        public int GetHashCode(Path64 path)
        {
            ulong h = 14695981039346656037UL;
            foreach (var p in CollectionsMarshal.AsSpan(path))
            {
                h = (h ^ (ulong)p.X) * 1099511628211UL;
                h = (h ^ (ulong)p.Y) * 1099511628211UL;
            }

            return (int)(h ^ (h >> 32)) ^ path.Count;
        }
    }
}
