using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Physics;

/// <summary>
/// The world's colliders, bodies and queries (reached as <c>world.Physics</c>).
/// <para>Queries read transforms fresh: a moved object (or a changed collider shape) is refreshed the next
/// time a query or step needs it, so there is no SyncTransforms to call. Every query fills a caller's
/// fixed buffer, returns how many it wrote (at most the buffer's length), leaves slots beyond that count
/// untouched, orders results nearest first (distance from the query's centre, or its segment for a
/// capsule, to the collider's closest point; ties by distance to the collider's centre, then by creation
/// order), skips disabled colliders and inactive objects, includes triggers unless asked not to, and
/// allocates nothing once its scratch storage has grown to the largest result seen.</para>
/// <para>The physics phase of a frame (<see cref="Step"/>): dynamic bodies integrate velocity, overlaps
/// are pushed apart, then OnTriggerEnter and OnCollisionEnter go out for contacts that began this step.</para>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<ColliderGroup> _moved = new();
    private readonly SpatialGrid _grid;
    private readonly BodySolver _solver;
    private readonly ContactTracker _contacts;
    private Collider[] _candidates = new Collider[64];
    private QueryHit[] _hits = new QueryHit[64];
    private int _serial;
    private int _stamp;
    private bool _bodiesUnsorted;
    private float _contactOffset = 0.01f;
    private int _solverIterations = 4;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    internal PhysicsWorld(World world)
    {
        _grid = new SpatialGrid(1f);
        _solver = new BodySolver(this);
        _contacts = new ContactTracker(this, world);
    }

    /// <summary>
    /// Width of a broad-phase cell in world units (default 1; cells are <see cref="SpatialGrid.Tallness"/> times
    /// as tall): about a fighter's reach, so that in a packed crowd a body's own look-ups (pushes, contacts)
    /// walk a few dozen neighbours rather than a few hundred.
    /// </summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A cell size must be a positive finite length.");
            }
            Sync();
            _grid.Rebuild(value, _colliders);
        }
    }

    /// <summary>
    /// Solid shapes closer than this (default 0.01) count as touching for OnCollisionEnter, so that a body
    /// resting against a wall stays in contact instead of entering it anew every frame.
    /// </summary>
    public float ContactOffset
    {
        get => _contactOffset;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A contact offset must be a finite length of at least 0.");
            }
            _contactOffset = value;
        }
    }

    /// <summary>Passes of overlap resolution per step (default 4); more settle crowds better.</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set
        {
            if (value is < 1 or > 64)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Solver iterations must be between 1 and 64.");
            }
            _solverIterations = value;
        }
    }

    /// <summary>Acceleration of bodies that use gravity (default 9.81 down the y axis).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentException($"Gravity must be finite, got {value}.", nameof(value));
            }
            _gravity = value;
        }
    }

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Bodies taking part now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Tests turn this off to compare the broad phase against a scan of every collider.</summary>
    internal bool UseBroadPhase { get; set; } = true;

    /// <summary>Tests turn this off to compare the solver's pair lists against a grid walk in every pass.</summary>
    internal bool UsePairLists { get; set; } = true;

    /// <summary>Changes whenever a body comes or goes or an object changes parent; colliders re-resolve their body when it does.</summary>
    internal int BodyStamp { get; private set; }

    /// <summary>How many steps the solver ran on pair lists kept from an earlier step.</summary>
    internal int PairListKeptSteps => _solver.KeptSteps;

    /// <summary>Changes whenever a collider comes or goes.</summary>
    internal int ColliderStamp { get; private set; }

    // Lists, not interfaces: foreach over an interface boxes its enumerator.
    internal List<Collider> Colliders => _colliders;

    internal List<Rigidbody> Bodies
    {
        get
        {
            if (_bodiesUnsorted)
            {
                _bodies.Sort(static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex));
                _bodiesUnsorted = false;
            }
            return _bodies;
        }
    }

    // ---- ray casts ----

    /// <summary>
    /// The nearest collider along <paramref name="ray"/> within <paramref name="maxDistance"/> on the layers
    /// of <paramref name="mask"/>. A collider that contains the ray's origin is not hit. Equal distances go to
    /// the collider created first.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, LayerMask mask, bool hitTriggers = true)
    {
        CheckRay(ray, maxDistance);
        var count = CastRay(ray, maxDistance, mask, hitTriggers, nearestOnly: true);
        hit = count > 0 ? _hits[0].Ray : default;
        ClearHits(count);
        return count > 0;
    }

    /// <summary><see cref="Raycast(Ray, out RaycastHit, float, LayerMask, bool)"/> against every layer.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(ray, out hit, maxDistance, LayerMask.Everything);

    /// <summary>Every collider along the ray (each once, at its first hit), nearest first, into <paramref name="results"/>.</summary>
    public int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance, LayerMask mask, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckRay(ray, maxDistance);
        var count = CastRay(ray, maxDistance, mask, hitTriggers, nearestOnly: false);
        var written = Math.Min(count, results.Length);
        for (var i = 0; i < written; i++)
        {
            results[i] = _hits[i].Ray;
        }
        ClearHits(count);
        return written;
    }

    // ---- overlap queries ----

    /// <summary>Colliders that touch or overlap the sphere, nearest to its centre first.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, LayerMask mask, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckPoint(center, nameof(center));
        CheckRadius(radius);
        return Overlap(Shape.Sphere(center, radius), results, mask, includeTriggers);
    }

    /// <summary>Colliders that touch or overlap the capsule around segment point0-point1, nearest to the segment first.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Collider[] results, LayerMask mask, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckPoint(point0, nameof(point0));
        CheckPoint(point1, nameof(point1));
        CheckRadius(radius);
        return Overlap(Shape.Capsule(point0, point1, radius), results, mask, includeTriggers);
    }

    /// <summary>Colliders that touch or overlap the oriented box, nearest to its centre first.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, LayerMask mask, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckPoint(center, nameof(center));
        CheckPoint(halfExtents, nameof(halfExtents));
        if (halfExtents.X < 0f || halfExtents.Y < 0f || halfExtents.Z < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "Half extents cannot be negative.");
        }
        var length2 = rotation.LengthSquared();
        if (!float.IsFinite(length2) || length2 < 1e-12f)
        {
            throw new ArgumentException($"The box's rotation {rotation} is not a rotation.", nameof(rotation));
        }
        return Overlap(Shape.Box(center, halfExtents, Quaternion.Normalize(rotation)), results, mask, includeTriggers);
    }

    // ---- the physics phase ----

    /// <summary>
    /// One physics step: dynamic bodies integrate, overlaps resolve, then contact events. A frame with no
    /// scaled time (a paused game) is skipped entirely: nothing moves and no event fires.
    /// </summary>
    internal void Step(float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return;
        }
        Sync();
        _solver.Integrate(deltaTime);
        _solver.Resolve();
        _contacts.Detect();
        _contacts.Dispatch();
    }

    // ---- registration and refresh ----

    internal void Register(Collider c)
    {
        if (c.IsRegistered)
        {
            return;
        }
        c.Serial = ++_serial;
        ColliderStamp++;
        c.DenseIndex = _colliders.Count;
        _colliders.Add(c);
        var transform = c.Transform;
        var group = transform.MoveWatcher as ColliderGroup;
        if (group is null)
        {
            group = new ColliderGroup(this, transform);
            transform.MoveWatcher = group;
        }
        group.Colliders.Add(c);
        c.Group = group;
        c.Refresh();
        _grid.Insert(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered)
        {
            return;
        }
        _grid.Remove(c);
        ColliderStamp++;
        var last = _colliders[^1];
        _colliders[c.DenseIndex] = last;
        last.DenseIndex = c.DenseIndex;
        _colliders.RemoveAt(_colliders.Count - 1);
        var group = c.Group!;
        group.Colliders.Remove(c);
        if (group.Colliders.Count == 0 && group.Transform.MoveWatcher == group)
        {
            group.Transform.MoveWatcher = null;
        }
        c.Group = null;
        c.DenseIndex = -1;
        c.Serial = 0;
    }

    internal void RegisterBody(Rigidbody body)
    {
        if (body.IsRegistered)
        {
            return;
        }
        body.IsRegistered = true;
        _bodies.Add(body);
        _bodiesUnsorted = true;
        BodyStamp++;
    }

    internal void UnregisterBody(Rigidbody body)
    {
        if (!body.IsRegistered)
        {
            return;
        }
        body.IsRegistered = false;
        _bodies.Remove(body);
        body.SolidColliders.Clear();
        BodyStamp++;
    }

    internal void QueueMoved(ColliderGroup group) => _moved.Add(group);

    /// <summary>Told of every re-parenting: the body above a collider may have changed.</summary>
    internal void HierarchyChanged() => BodyStamp++;

    /// <summary>Refreshes the world shape of every collider whose object moved since the last refresh.</summary>
    internal void Sync()
    {
        if (_moved.Count == 0)
        {
            return;
        }
        for (var i = 0; i < _moved.Count; i++)
        {
            var group = _moved[i];
            group.Queued = false;
            foreach (var c in group.Colliders)
            {
                c.Refresh();
                _grid.Update(c);
            }
        }
        _moved.Clear();
    }

    /// <summary>The nearest registered body on <paramref name="obj"/> or an ancestor.</summary>
    internal static Rigidbody? FindBody(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            foreach (var c in o.ComponentList)
            {
                if (c is Rigidbody { IsRegistered: true } body)
                {
                    return body;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Puts every registered collider whose cells meet <paramref name="box"/> into <paramref name="buffer"/>
    /// (once each; bounds and shapes are the caller's to test). Call <see cref="Sync"/> first.
    /// </summary>
    internal int Gather(in Aabb box, ref Collider[] buffer)
    {
        var stamp = NextStamp();
        var count = 0;
        if (UseBroadPhase && _grid.WorthWalking(box, _colliders.Count))
        {
            _grid.Gather(box, stamp, ref buffer, ref count);
            return count;
        }
        if (buffer.Length < _colliders.Count)
        {
            Array.Resize(ref buffer, Math.Max(_colliders.Count, buffer.Length * 2));
        }
        foreach (var c in _colliders)
        {
            buffer[count++] = c;
        }
        return count;
    }

    private int Overlap(in Shape query, Collider[] results, LayerMask mask, bool includeTriggers)
    {
        Sync();
        var box = query.Bounds();
        var candidates = Gather(box, ref _candidates);
        var found = 0;
        for (var i = 0; i < candidates; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, mask, includeTriggers) || !c.WorldBounds.Overlaps(box))
            {
                continue;
            }
            var contact = ShapeTests.Compute(query, c.WorldShape);
            if (contact.Separation > 0f)
            {
                continue;
            }
            var distance = query.Kind == ShapeKind.Round
                ? contact.Separation + query.Radius
                : ShapeTests.PointSeparation(query.Center, c.WorldShape);
            AddHit(ref found, MathF.Max(0f, distance), c, default);
        }
        _candidates.AsSpan(0, candidates).Clear();
        return CopyOut(found, results, query.Center);
    }

    private int CopyOut(int found, Collider[] results, Vector3 center)
    {
        for (var i = 0; i < found; i++)
        {
            _hits[i].Tie = Vector3.DistanceSquared(center, _hits[i].Collider.WorldShape.Center);
        }
        _hits.AsSpan(0, found).Sort(QueryHitOrder.Comparison);
        var written = Math.Min(found, results.Length);
        for (var i = 0; i < written; i++)
        {
            results[i] = _hits[i].Collider;
        }
        ClearHits(found);
        return written;
    }

    private int CastRay(Ray ray, float maxDistance, LayerMask mask, bool hitTriggers, bool nearestOnly)
    {
        Sync();
        var found = 0;
        var best = maxDistance;
        var stamp = NextStamp();
        var count = 0;
        if (!UseBroadPhase)
        {
            count = Gather(new Aabb(Vector3.Zero, Vector3.Zero), ref _candidates);
            TestRay(count, ray, mask, hitTriggers, nearestOnly, ref best, ref found);
        }
        else if (!_grid.BeginRay(ray.Origin, ray.Direction, maxDistance, out var walk))
        {
            // The ray misses every gridded cell: only the large colliders can be hit.
            _grid.GatherLarge(stamp, ref _candidates, ref count);
            TestRay(count, ray, mask, hitTriggers, nearestOnly, ref best, ref found);
        }
        else if (_grid.CellsAlong(walk.Length) > 2 * _colliders.Count + 16)
        {
            // A long walk through sparse cells costs more than testing everything once.
            foreach (var c in _colliders)
            {
                Append(c, ref count);
            }
            TestRay(count, ray, mask, hitTriggers, nearestOnly, ref best, ref found);
        }
        else
        {
            _grid.GatherLarge(stamp, ref _candidates, ref count);
            TestRay(count, ray, mask, hitTriggers, nearestOnly, ref best, ref found);
            while (walk.Next(out var x, out var y, out var z, out var enter))
            {
                if (nearestOnly && found > 0 && enter > best)
                {
                    break;
                }
                count = 0;
                _grid.GatherCell(x, y, z, stamp, ref _candidates, ref count);
                TestRay(count, ray, mask, hitTriggers, nearestOnly, ref best, ref found);
            }
        }
        _hits.AsSpan(0, found).Sort(QueryHitOrder.Comparison);
        return found;
    }

    private void Append(Collider c, ref int count)
    {
        if (count == _candidates.Length)
        {
            Array.Resize(ref _candidates, _candidates.Length * 2);
        }
        _candidates[count++] = c;
    }

    private void TestRay(int count, Ray ray, LayerMask mask, bool hitTriggers, bool nearestOnly, ref float best, ref int found)
    {
        for (var i = 0; i < count; i++)
        {
            var c = _candidates[i];
            _candidates[i] = null!;
            if (!Accepts(c, mask, hitTriggers))
            {
                continue;
            }
            if (!RayTests.Cast(ray.Origin, ray.Direction, c.WorldShape, out var t, out var normal) || t > best)
            {
                continue;
            }
            var hit = new RaycastHit(ray.GetPoint(t), normal, t, c);
            if (!nearestOnly)
            {
                AddHit(ref found, t, c, hit);
                continue;
            }
            if (found == 0 || t < best || c.CreationIndex < _hits[0].Order)
            {
                found = 0;
                AddHit(ref found, t, c, hit);
                best = t;
            }
        }
    }

    private void AddHit(ref int found, float distance, Collider c, RaycastHit ray)
    {
        if (found == _hits.Length)
        {
            Array.Resize(ref _hits, _hits.Length * 2);
        }
        _hits[found++] = new QueryHit { Distance = distance, Order = c.CreationIndex, Collider = c, Ray = ray };
    }

    private void ClearHits(int found) => _hits.AsSpan(0, found).Clear();

    private static bool Accepts(Collider c, LayerMask mask, bool includeTriggers) =>
        (includeTriggers || !c.IsTrigger) && mask.Contains(c.Owner.Layer);

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            // Wrapped after billions of queries: forget old stamps so none can match by accident.
            foreach (var c in _colliders)
            {
                c.QueryStamp = 0;
            }
            _stamp = 1;
        }
        return _stamp;
    }

    private static void CheckRay(Ray ray, float maxDistance)
    {
        if (ray.Direction.LengthSquared() < 0.5f)
        {
            throw new ArgumentException("The ray has no direction (a default Ray).", nameof(ray));
        }
        CheckPoint(ray.Origin, nameof(ray));
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The distance must be at least 0 (or infinity).");
        }
    }

    private static void CheckPoint(Vector3 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            throw new ArgumentException($"{name} must be finite, got {p}.", name);
        }
    }

    private static void CheckRadius(float radius)
    {
        if (!float.IsFinite(radius) || radius < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be a finite length of at least 0.");
        }
    }
}
