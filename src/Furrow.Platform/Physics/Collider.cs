using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Physics;

/// <summary>
/// Base of <see cref="BoxCollider"/>, <see cref="SphereCollider"/> and <see cref="CapsuleCollider"/>.
/// The collider's world shape is its local shape under the object's world transform (position, rotation,
/// lossy scale); its physics layer is the object's <see cref="SceneObject.Layer"/>. It takes part in queries
/// and contacts while it is enabled on an active object: it registers with the world's
/// <see cref="PhysicsWorld"/> in OnEnable and leaves in OnDisable (which also runs before destruction).
/// Moving the object, or an ancestor, is picked up by the next query or step without any call.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps (OnTriggerEnter) but neither pushes nor is pushed.</summary>
    public bool IsTrigger;

    // ---- physics world bookkeeping, valid while registered ----
    internal Shape WorldShape;
    internal Aabb WorldBounds;
    internal ColliderGroup? Group;
    internal int DenseIndex = -1;
    internal int QueryStamp;
    internal bool InGrid;
    internal CellRange GridCells;
    internal int GridLargeIndex = -1;
    internal int SolverPairStart;
    internal int SolverPairCount;

    private Rigidbody? _body;
    private int _bodyStamp = -1;

    private protected Collider()
    {
    }

    /// <summary>Registration number, fresh each time the collider is enabled; 0 while it is not registered.</summary>
    internal int Serial { get; set; }

    internal bool IsRegistered => Serial != 0;

    /// <summary>
    /// The rigid body this collider moves with: the nearest active, enabled <see cref="Rigidbody"/> on its
    /// object or an ancestor; null for a static collider.
    /// </summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (!IsRegistered)
            {
                return Owner is null ? null : PhysicsWorld.FindBody(Owner);
            }
            World.Physics.Sync();
            return BodyIn(World.Physics);
        }
    }

    /// <summary>
    /// <see cref="AttachedRigidbody"/> of a registered collider, for the physics world's own loops over many
    /// pairs: it has synced already, and a move never changes the body (only a re-parenting does).
    /// </summary>
    internal Rigidbody? BodyIn(PhysicsWorld physics)
    {
        if (_bodyStamp != physics.BodyStamp)
        {
            _body = PhysicsWorld.FindBody(Owner);
            _bodyStamp = physics.BodyStamp;
        }
        return _body;
    }

    /// <summary>The world-space axis-aligned box around the collider's current shape.</summary>
    public Bounds Bounds
    {
        get
        {
            var box = CurrentShape().Bounds();
            return new Bounds(box.Min, box.Max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var shape = CurrentShape();
        if (shape.Kind == ShapeKind.Box)
        {
            return ShapeTests.ClosestPointOnBox(shape, position);
        }
        var ab = shape.B - shape.A;
        var len2 = ab.LengthSquared();
        var t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(position - shape.A, ab) / len2, 0f, 1f) : 0f;
        var core = shape.A + ab * t;
        var offset = position - core;
        var d = offset.Length();
        return d <= shape.Radius ? position : core + offset * (shape.Radius / d);
    }

    /// <summary>The world shape now: from the physics world's cache when registered, else from the transform.</summary>
    internal Shape CurrentShape()
    {
        if (IsRegistered)
        {
            World.Physics.Sync();
            return WorldShape;
        }
        return ComputeWorldShape();
    }

    internal void Refresh()
    {
        WorldShape = ComputeWorldShape();
        WorldBounds = WorldShape.Bounds();
    }

    internal Shape ComputeWorldShape()
    {
        var t = Transform;
        return BuildWorldShape(t.LocalToWorldMatrix, t.Rotation, t.LossyScale);
    }

    private protected abstract Shape BuildWorldShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale);

    /// <summary>Called by the shape's setters: the world shape is rebuilt before the next query.</summary>
    private protected void OnShapeChanged() => Group?.OnMoved();

    private protected static void CheckFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentException($"{name} must be finite, got {value}.", name);
        }
    }

    private protected static void CheckLength(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite length of at least 0.");
        }
    }

    protected internal sealed override void OnEnable() => World.Physics.Register(this);

    protected internal sealed override void OnDisable() => World.Physics.Unregister(this);
}
