using System.Numerics;

namespace Furrow.Platform.Physics;

/// <summary>
/// Moves dynamic bodies by their velocity, then pushes them out of solid colliders and out of each other:
/// positional correction shared by inverse mass, and the approaching part of the velocity removed
/// (no bounce). Bodies go in creation order, candidates too, so a step is deterministic.
/// There is no swept test: a body faster than its own size per step can pass through a thin wall.
/// </summary>
internal sealed class BodySolver
{
    // Overlaps shallower than this are left alone: resolving them only jitters.
    private const float Slop = 1e-5f;

    // Pair lists reach this far beyond a collider's bounds; they stay whole while every collider has moved
    // less than DriftLimit since they were built (under half the margin, so that two bodies closing on each
    // other are still covered).
    private const float PairMargin = 0.5f;
    private const float DriftLimit = 0.4f * PairMargin;

    // Lists are kept into the next steps while no collider has drifted further than this from where they
    // were built; the rest of the limit is what the passes of that step may push a body.
    private const float KeepDrift = 0.5f * DriftLimit;

    private readonly PhysicsWorld _physics;
    private Collider[] _candidates = new Collider[64];
    private Collider[] _pairs = new Collider[256];
    private int _pairCount;
    private bool _stale;

    // Solid colliders of the bodies pushed past the lists' reach in this step. Others' lists may miss them,
    // so every collider also tests these few; their own bodies walk the grid. Past MaxEscaped colliders the
    // whole step walks the grid instead.
    private const int MaxEscaped = 32;
    private readonly List<Collider> _escaped = new();

    // Whether the lists were built in an earlier step and still match the colliders' registration and bodies.
    private bool _listsKept;
    private int _listBodyStamp;
    private int _listColliderStamp;
    private float _shiftLimit;

    public int KeptSteps { get; private set; }

    public BodySolver(PhysicsWorld physics) => _physics = physics;

    public void Integrate(float dt)
    {
        var gravity = _physics.Gravity;
        foreach (var body in _physics.Bodies)
        {
            if (body.IsKinematic)
            {
                body.VelocityBeforeContacts = body.Velocity;
                continue;
            }
            var v = body.Velocity;
            if (body.UseGravity)
            {
                v += gravity * dt;
            }
            if (body.Drag > 0f && float.IsFinite(body.Drag))
            {
                v *= MathF.Max(0f, 1f - body.Drag * dt);
            }
            v = body.Constrain(v);
            body.Velocity = v;
            body.VelocityBeforeContacts = v;
            if (v != Vector3.Zero)
            {
                body.Transform.Position += v * dt;
            }
        }
    }

    public void Resolve()
    {
        var bodies = _physics.Bodies;
        var anyDynamic = false;
        foreach (var body in bodies)
        {
            body.SolidColliders.Clear();
            anyDynamic |= body.IsDynamic;
        }
        if (!anyDynamic)
        {
            DropLists();
            return;
        }
        foreach (var c in _physics.Colliders)
        {
            if (!c.IsTrigger && c.BodyIn(_physics) is { IsDynamic: true } owner)
            {
                owner.SolidColliders.Add(c);
            }
        }
        foreach (var body in bodies)
        {
            if (body.SolidColliders.Count > 1)
            {
                body.SolidColliders.Sort(CreationOrder.Comparison);
            }
        }

        _physics.Sync();
        GatherPairs();
        for (var pass = 0; pass < _physics.SolverIterations; pass++)
        {
            var pushed = false;
            foreach (var body in bodies)
            {
                if (!body.IsDynamic)
                {
                    continue;
                }
                foreach (var c in body.SolidColliders)
                {
                    pushed |= ResolveCollider(body, c);
                }
            }
            if (!pushed)
            {
                break;
            }
        }
        _physics.Sync();
    }

    private void DropLists()
    {
        Array.Clear(_pairs, 0, _pairCount);
        _pairCount = 0;
        _listsKept = false;
    }

    /// <summary>
    /// Before the passes: for every solid collider of a dynamic body, the colliders it may have to be pushed
    /// out of (bounds within <see cref="PairMargin"/>, solid, not its own body's, not a dynamic body that
    /// comes first), in creation order. The passes then test these few instead of walking the grid again
    /// for every collider in every pass. While no collider has moved farther than <see cref="DriftLimit"/>
    /// since (the steps before and this step's pushes together), any pair that overlaps was within the
    /// margin here, so the lists hold every pair a fresh walk would find; a body pushed past that walks the
    /// grid itself and every other collider tests it besides its list (many such bodies: the whole step
    /// walks the grid). Lists built in an earlier step are kept while no collider came or went, no trigger
    /// or body changed and none has drifted further than <see cref="KeepDrift"/>.
    /// </summary>
    private void GatherPairs()
    {
        _stale = !_physics.UsePairLists;
        _escaped.Clear();
        foreach (var body in _physics.Bodies)
        {
            body.SolverShift = Vector3.Zero;
            body.SolverEscaped = false;
            // A body below another body moves with it unseen by its own shift: no lists this step.
            if (body.Owner.Parent is { } parent && PhysicsWorld.FindBody(parent) is not null)
            {
                _stale = true;
            }
        }
        if (_stale)
        {
            DropLists();
            return;
        }
        var drift = KeptListsDrift();
        if (drift <= KeepDrift)
        {
            KeptSteps++;
            _shiftLimit = DriftLimit - drift;
            return;
        }
        BuildLists();
    }

    private void BuildLists()
    {
        var previousCount = _pairCount;
        _pairCount = 0;
        foreach (var body in _physics.Bodies)
        {
            if (!body.IsDynamic)
            {
                continue;
            }
            foreach (var c in body.SolidColliders)
            {
                c.SolverPairStart = _pairCount;
                var box = c.WorldBounds.Expanded(PairMargin);
                var count = _physics.Gather(box, ref _candidates);
                var start = _pairCount;
                if (_pairs.Length - _pairCount < count)
                {
                    Array.Resize(ref _pairs, Math.Max(_pairs.Length * 2, _pairCount + count));
                }
                var pairs = _pairs.AsSpan();
                var candidates = _candidates.AsSpan(0, count);
                foreach (var other in candidates)
                {
                    if (other == c || other.IsTrigger || !box.Overlaps(other.WorldBounds))
                    {
                        continue;
                    }
                    var otherBody = other.BodyIn(_physics);
                    if (otherBody == body || (otherBody is { IsDynamic: true } && otherBody.CreationIndex < body.CreationIndex))
                    {
                        continue;
                    }
                    pairs[_pairCount++] = other;
                }
                candidates.Clear();
                SortByCreation(pairs[start.._pairCount]);
                c.SolverPairCount = _pairCount - start;
            }
        }
        if (previousCount > _pairCount)
        {
            Array.Clear(_pairs, _pairCount, previousCount - _pairCount);
        }
        foreach (var c in _physics.Colliders)
        {
            c.SolverListBounds = c.WorldBounds;
            c.SolverListTrigger = c.IsTrigger;
            c.SolverListDynamic = c.BodyIn(_physics) is { IsDynamic: true };
        }
        _listsKept = true;
        _listBodyStamp = _physics.BodyStamp;
        _listColliderStamp = _physics.ColliderStamp;
        _shiftLimit = DriftLimit;
    }

    // How far the colliders have drifted since the kept lists were built (the largest move of a corner of
    // any collider's bounds, along any axis); infinite when there are none or they no longer match.
    private float KeptListsDrift()
    {
        if (!_listsKept || _listBodyStamp != _physics.BodyStamp || _listColliderStamp != _physics.ColliderStamp)
        {
            return float.PositiveInfinity;
        }
        var worst = 0f;
        foreach (var c in _physics.Colliders)
        {
            if (c.IsTrigger != c.SolverListTrigger || (c.BodyIn(_physics) is { IsDynamic: true }) != c.SolverListDynamic)
            {
                return float.PositiveInfinity;
            }
            var was = c.SolverListBounds;
            var now = c.WorldBounds;
            var d = Vector3.Max(Vector3.Abs(now.Min - was.Min), Vector3.Abs(now.Max - was.Max));
            worst = MathF.Max(worst, MathF.Max(d.X, MathF.Max(d.Y, d.Z)));
            if (!(worst <= KeepDrift))
            {
                return float.PositiveInfinity;
            }
        }
        return worst;
    }

    private bool ResolveCollider(Rigidbody body, Collider c)
    {
        _physics.Sync();

        // Keep the solid colliders of other bodies (or static ones) whose bounds meet c's, in creation order.
        var bounds = c.WorldBounds;
        var kept = 0;
        if (!_stale && !body.SolverEscaped)
        {
            if (_candidates.Length < c.SolverPairCount + _escaped.Count)
            {
                Array.Resize(ref _candidates, Math.Max(c.SolverPairCount + _escaped.Count, _candidates.Length * 2));
            }
            var candidates = _candidates.AsSpan();
            foreach (var other in _pairs.AsSpan(c.SolverPairStart, c.SolverPairCount))
            {
                if (bounds.Overlaps(other.WorldBounds))
                {
                    candidates[kept++] = other;
                }
            }
            if (_escaped.Count > 0)
            {
                var listed = kept;
                foreach (var other in _escaped)
                {
                    if (other != c && bounds.Overlaps(other.WorldBounds) && !candidates[..listed].Contains(other))
                    {
                        candidates[kept++] = other;
                    }
                }
                if (kept > listed)
                {
                    SortByCreation(candidates[..kept]);
                }
            }
        }
        else
        {
            var count = _physics.Gather(bounds, ref _candidates);
            var candidates = _candidates.AsSpan(0, count);
            for (var i = 0; i < count; i++)
            {
                var other = candidates[i];
                candidates[i] = null!;
                if (other != c && !other.IsTrigger && bounds.Overlaps(other.WorldBounds))
                {
                    candidates[kept++] = other;
                }
            }
            SortByCreation(candidates[..kept]);
        }

        var pushed = false;
        for (var i = 0; i < kept; i++)
        {
            var other = _candidates[i];
            _candidates[i] = null!;
            var otherBody = other.BodyIn(_physics);
            if (otherBody == body)
            {
                continue;
            }
            var otherDynamic = otherBody is { IsDynamic: true };
            if (otherDynamic && otherBody!.CreationIndex < body.CreationIndex)
            {
                // That body came first and already resolved this pair in this pass.
                continue;
            }
            // Earlier pushes in this loop moved c (and maybe other): read both shapes afresh.
            _physics.Sync();
            if (!c.WorldBounds.Overlaps(other.WorldBounds))
            {
                continue;
            }
            var contact = ShapeTests.Compute(c.WorldShape, other.WorldShape);
            if (contact.Separation >= -Slop)
            {
                continue;
            }
            Push(body, otherDynamic ? otherBody : null, contact.Normal, -contact.Separation);
            pushed = true;
        }
        return pushed;
    }

    // The lists are short (a body's few neighbours): an insertion sort on the creation index beats a general
    // sort through a comparison delegate. Creation indices are unique, so the order is the same either way.
    private static void SortByCreation(Span<Collider> list)
    {
        for (var i = 1; i < list.Length; i++)
        {
            var item = list[i];
            var key = item.CreationIndex;
            var j = i - 1;
            while (j >= 0 && list[j].CreationIndex > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private void Push(Rigidbody a, Rigidbody? dynamicB, Vector3 normal, float depth)
    {
        var invA = a.InverseMass;
        var invB = dynamicB?.InverseMass ?? 0f;
        var total = invA + invB;
        var moveA = a.Constrain(normal * (depth * invA / total));
        if (moveA != Vector3.Zero)
        {
            a.Transform.Position += moveA;
            Shift(a, moveA);
        }
        if (dynamicB is not null)
        {
            var moveB = dynamicB.Constrain(normal * (-depth * invB / total));
            if (moveB != Vector3.Zero)
            {
                dynamicB.Transform.Position += moveB;
                Shift(dynamicB, moveB);
            }
        }

        // Remove the approaching part of the relative velocity. Kinematic bodies are moved by code, so
        // their velocity field means nothing here: it must not launch the bodies they touch.
        var relative = a.Velocity - (dynamicB?.Velocity ?? Vector3.Zero);
        var approach = Vector3.Dot(relative, normal);
        if (approach < 0f)
        {
            var impulse = -approach / total;
            a.Velocity = a.Constrain(a.Velocity + normal * (impulse * invA));
            if (dynamicB is not null)
            {
                dynamicB.Velocity = dynamicB.Constrain(dynamicB.Velocity - normal * (impulse * invB));
            }
        }
    }

    private void Shift(Rigidbody body, Vector3 move)
    {
        var shift = body.SolverShift + move;
        body.SolverShift = shift;
        if (!body.SolverEscaped && MathF.Max(MathF.Abs(shift.X), MathF.Max(MathF.Abs(shift.Y), MathF.Abs(shift.Z))) > _shiftLimit)
        {
            body.SolverEscaped = true;
            _escaped.AddRange(body.SolidColliders);
            if (_escaped.Count > MaxEscaped)
            {
                _stale = true;
            }
        }
    }
}
