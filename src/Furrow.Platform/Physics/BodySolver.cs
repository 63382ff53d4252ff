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

    private readonly PhysicsWorld _physics;
    private Collider[] _candidates = new Collider[64];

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
            return;
        }
        foreach (var c in _physics.Colliders)
        {
            if (!c.IsTrigger && c.AttachedRigidbody is { IsDynamic: true } owner)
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

    private bool ResolveCollider(Rigidbody body, Collider c)
    {
        _physics.Sync();
        var count = _physics.Gather(c.WorldBounds, ref _candidates);

        // Keep the solid colliders of other bodies (or static ones) whose bounds meet c's, then sort
        // only those few into creation order.
        var bounds = c.WorldBounds;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var other = _candidates[i];
            _candidates[i] = null!;
            if (other != c && !other.IsTrigger && bounds.Overlaps(other.WorldBounds))
            {
                _candidates[kept++] = other;
            }
        }
        if (kept > 1)
        {
            _candidates.AsSpan(0, kept).Sort(CreationOrder.Comparison);
        }

        var pushed = false;
        for (var i = 0; i < kept; i++)
        {
            var other = _candidates[i];
            _candidates[i] = null!;
            var otherBody = other.AttachedRigidbody;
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

    private static void Push(Rigidbody a, Rigidbody? dynamicB, Vector3 normal, float depth)
    {
        var invA = a.InverseMass;
        var invB = dynamicB?.InverseMass ?? 0f;
        var total = invA + invB;
        var moveA = a.Constrain(normal * (depth * invA / total));
        if (moveA != Vector3.Zero)
        {
            a.Transform.Position += moveA;
        }
        if (dynamicB is not null)
        {
            var moveB = dynamicB.Constrain(normal * (-depth * invB / total));
            if (moveB != Vector3.Zero)
            {
                dynamicB.Transform.Position += moveB;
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
}
