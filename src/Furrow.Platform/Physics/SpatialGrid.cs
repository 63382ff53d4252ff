using System.Numerics;

namespace Furrow.Platform.Physics;

/// <summary>
/// The broad phase: a hashed uniform grid. Each collider is listed in every cell its bounds touch;
/// colliders that would span too many cells (floors, long walls) live in a short "large" list that every
/// query scans. Storage grows by doubling and is reused, so steady-state updates and queries allocate nothing.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Beyond this many cells a collider is kept in the large list instead.</summary>
    public const int MaxCellsPerCollider = 64;

    // Cell coordinates beyond this are treated as "large": keeps the integer maths far from overflow.
    private const float MaxCellCoordinate = 1 << 24;

    private readonly List<Collider> _large = new();
    private Entry[] _entries = new Entry[256];
    private int _entryHighWater;
    private int _freeEntry = -1;
    private int _liveEntries;
    private int[] _buckets = CreateBuckets(256);

    /// <summary>Cells are this many times as tall as they are wide: scenes spread over the ground, and a
    /// standing figure then fits one layer of cells instead of being listed (and walked) twice.</summary>
    public const float Tallness = 4f;

    private Vector3 _cell;
    private Vector3 _inverseCell;
    private float _inverseCellSize;

    // Cell 0 starts half a cell below the origin: scenes put things at whole coordinates and on the
    // ground at y = 0, which then fall inside a cell instead of straddling a border.
    private Vector3 _origin;

    // Cells ever occupied (grows only): bounds the walk of a long ray.
    private bool _anyOccupied;
    private CellRange _occupied;

    public SpatialGrid(float cellSize) => SetCellSize(cellSize);

    public float CellSize { get; private set; }

    public IReadOnlyList<Collider> Large => _large;

    public void Insert(Collider c)
    {
        var range = CellsOf(c.WorldBounds, out var large);
        if (large)
        {
            c.GridLargeIndex = _large.Count;
            _large.Add(c);
            return;
        }
        c.GridCells = range;
        c.InGrid = true;
        AddCells(c, range);
    }

    public void Remove(Collider c)
    {
        if (c.GridLargeIndex >= 0)
        {
            var last = _large[^1];
            _large[c.GridLargeIndex] = last;
            last.GridLargeIndex = c.GridLargeIndex;
            _large.RemoveAt(_large.Count - 1);
            c.GridLargeIndex = -1;
            return;
        }
        if (c.InGrid)
        {
            RemoveCells(c, c.GridCells);
            c.InGrid = false;
        }
    }

    /// <summary>Moves a collider whose <see cref="Collider.WorldBounds"/> changed; cheap when its cells did not.</summary>
    public void Update(Collider c)
    {
        var range = CellsOf(c.WorldBounds, out var large);
        if (!large && c.InGrid && range.SameAs(c.GridCells))
        {
            return;
        }
        Remove(c);
        if (large)
        {
            c.GridLargeIndex = _large.Count;
            _large.Add(c);
            return;
        }
        c.GridCells = range;
        c.InGrid = true;
        AddCells(c, range);
    }

    /// <summary>Rebuilds the grid at another cell size.</summary>
    public void Rebuild(float cellSize, IReadOnlyList<Collider> colliders)
    {
        foreach (var c in colliders)
        {
            c.InGrid = false;
            c.GridLargeIndex = -1;
        }
        _large.Clear();
        Array.Fill(_buckets, -1);
        Array.Clear(_entries);
        _entryHighWater = 0;
        _freeEntry = -1;
        _liveEntries = 0;
        _anyOccupied = false;
        SetCellSize(cellSize);
        foreach (var c in colliders)
        {
            Insert(c);
        }
    }

    /// <summary>
    /// Whether a box query over <paramref name="box"/> is worth walking cells for, or a plain scan of all
    /// colliders is cheaper.
    /// </summary>
    public bool WorthWalking(in Aabb box, int colliderCount)
    {
        var range = CellsOf(box, out _);
        return range.Count > 0 && range.Count <= Math.Max(8, colliderCount);
    }

    /// <summary>
    /// Appends to <paramref name="buffer"/> every collider listed in the cells that <paramref name="box"/>
    /// covers (each once, by stamp), then the large ones. Callers check bounds and shapes themselves.
    /// </summary>
    public void Gather(in Aabb box, int stamp, ref Collider[] buffer, ref int count)
    {
        var range = CellsOf(box, out _);
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    GatherCell(x, y, z, stamp, ref buffer, ref count);
                }
            }
        }
        GatherLarge(stamp, ref buffer, ref count);
    }

    public void GatherLarge(int stamp, ref Collider[] buffer, ref int count)
    {
        foreach (var c in _large)
        {
            Append(c, stamp, ref buffer, ref count);
        }
    }

    public void GatherCell(int x, int y, int z, int stamp, ref Collider[] buffer, ref int count)
    {
        for (var e = _buckets[Hash(x, y, z) & (_buckets.Length - 1)]; e >= 0; e = _entries[e].Next)
        {
            ref var entry = ref _entries[e];
            if (entry.X == x && entry.Y == y && entry.Z == z)
            {
                Append(entry.Collider!, stamp, ref buffer, ref count);
            }
        }
    }

    /// <summary>
    /// Starts a cell walk along a ray from <paramref name="origin"/> to <paramref name="maxDistance"/>,
    /// clipped to the cells ever occupied. False when the ray misses them all.
    /// </summary>
    public bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, out GridRayWalk walk)
    {
        walk = default;
        if (!_anyOccupied)
        {
            return false;
        }
        var lo = new Vector3(_occupied.MinX, _occupied.MinY, _occupied.MinZ) * _cell + _origin;
        var hi = new Vector3(_occupied.MaxX + 1, _occupied.MaxY + 1, _occupied.MaxZ + 1) * _cell + _origin;
        var t0 = 0f;
        var t1 = maxDistance;
        for (var i = 0; i < 3; i++)
        {
            var o = ShapeTests.Get(origin, i);
            var d = ShapeTests.Get(direction, i);
            var l = ShapeTests.Get(lo, i);
            var h = ShapeTests.Get(hi, i);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < l || o > h)
                {
                    return false;
                }
                continue;
            }
            var a = (l - o) / d;
            var b = (h - o) / d;
            if (a > b)
            {
                (a, b) = (b, a);
            }
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1)
            {
                return false;
            }
        }
        walk = new GridRayWalk(origin - _origin, direction, t0, t1, _cell, _occupied);
        return true;
    }

    /// <summary>How many cells a walk over <paramref name="length"/> units may visit at most.</summary>
    public float CellsAlong(float length) => 3f * (length * _inverseCellSize + 1f);

    private static void Append(Collider c, int stamp, ref Collider[] buffer, ref int count)
    {
        if (c.QueryStamp == stamp)
        {
            return;
        }
        c.QueryStamp = stamp;
        if (count == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }
        // Through a span: a store into a Collider[] would check the array's element type every time.
        buffer.AsSpan()[count++] = c;
    }

    private CellRange CellsOf(in Aabb box, out bool large)
    {
        // A hair of margin so that a shape exactly on a cell border is listed on both sides.
        var margin = _cell * 1e-4f;
        var min = (box.Min - margin - _origin) * _inverseCell;
        var max = (box.Max + margin - _origin) * _inverseCell;
        if (!(MathF.Abs(min.X) < MaxCellCoordinate && MathF.Abs(min.Y) < MaxCellCoordinate && MathF.Abs(min.Z) < MaxCellCoordinate &&
              MathF.Abs(max.X) < MaxCellCoordinate && MathF.Abs(max.Y) < MaxCellCoordinate && MathF.Abs(max.Z) < MaxCellCoordinate))
        {
            // Out of the grid's range: an empty range (Count 0) that callers treat as "scan everything".
            large = true;
            return new CellRange { MinX = 0, MaxX = -1 };
        }
        var range = new CellRange
        {
            MinX = (int)MathF.Floor(min.X),
            MinY = (int)MathF.Floor(min.Y),
            MinZ = (int)MathF.Floor(min.Z),
            MaxX = (int)MathF.Floor(max.X),
            MaxY = (int)MathF.Floor(max.Y),
            MaxZ = (int)MathF.Floor(max.Z),
        };
        large = range.Count > MaxCellsPerCollider;
        return range;
    }

    private void SetCellSize(float cellSize)
    {
        CellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        _cell = new Vector3(cellSize, cellSize * Tallness, cellSize);
        _inverseCell = Vector3.One / _cell;
        _origin = -0.5f * _cell;
    }

    private void AddCells(Collider c, in CellRange range)
    {
        if (!_anyOccupied)
        {
            _occupied = range;
            _anyOccupied = true;
        }
        else
        {
            _occupied.MinX = Math.Min(_occupied.MinX, range.MinX);
            _occupied.MinY = Math.Min(_occupied.MinY, range.MinY);
            _occupied.MinZ = Math.Min(_occupied.MinZ, range.MinZ);
            _occupied.MaxX = Math.Max(_occupied.MaxX, range.MaxX);
            _occupied.MaxY = Math.Max(_occupied.MaxY, range.MaxY);
            _occupied.MaxZ = Math.Max(_occupied.MaxZ, range.MaxZ);
        }
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    AddEntry(c, x, y, z);
                }
            }
        }
    }

    private void RemoveCells(Collider c, in CellRange range)
    {
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    RemoveEntry(c, x, y, z);
                }
            }
        }
    }

    private void AddEntry(Collider c, int x, int y, int z)
    {
        if (_liveEntries >= _buckets.Length)
        {
            Rehash(_buckets.Length * 2);
        }
        int index;
        if (_freeEntry >= 0)
        {
            index = _freeEntry;
            _freeEntry = _entries[index].Next;
        }
        else
        {
            if (_entryHighWater == _entries.Length)
            {
                Array.Resize(ref _entries, _entries.Length * 2);
            }
            index = _entryHighWater++;
        }
        ref var bucket = ref _buckets[Hash(x, y, z) & (_buckets.Length - 1)];
        _entries[index] = new Entry { Collider = c, X = x, Y = y, Z = z, Next = bucket };
        bucket = index;
        _liveEntries++;
    }

    private void RemoveEntry(Collider c, int x, int y, int z)
    {
        ref var link = ref _buckets[Hash(x, y, z) & (_buckets.Length - 1)];
        while (link >= 0)
        {
            ref var entry = ref _entries[link];
            if (entry.Collider == c && entry.X == x && entry.Y == y && entry.Z == z)
            {
                var index = link;
                link = entry.Next;
                entry.Collider = null;
                entry.Next = _freeEntry;
                _freeEntry = index;
                _liveEntries--;
                return;
            }
            link = ref entry.Next;
        }
    }

    private void Rehash(int bucketCount)
    {
        _buckets = CreateBuckets(bucketCount);
        for (var i = 0; i < _entryHighWater; i++)
        {
            ref var entry = ref _entries[i];
            if (entry.Collider is null)
            {
                continue;
            }
            ref var bucket = ref _buckets[Hash(entry.X, entry.Y, entry.Z) & (bucketCount - 1)];
            entry.Next = bucket;
            bucket = i;
        }
    }

    private static int[] CreateBuckets(int count)
    {
        var buckets = new int[count];
        Array.Fill(buckets, -1);
        return buckets;
    }

    private static int Hash(int x, int y, int z) => (x * 73856093) ^ (y * 19349663) ^ (z * 83492791);

    private struct Entry
    {
        public Collider? Collider;
        public int Next;
        public int X;
        public int Y;
        public int Z;
    }
}
