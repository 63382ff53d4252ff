using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Physics;

/// <summary>
/// A new solid contact, as seen by one side: <see cref="Collider"/> and <see cref="Rigidbody"/> are the
/// other side's. A value, so that the two events of every new contact cost no allocation; a handler may keep
/// its copy.
/// </summary>
public readonly struct Collision
{
    public Collision(Collider collider, Rigidbody? rigidbody = null, Vector3 point = default, Vector3 normal = default, Vector3 relativeVelocity = default)
    {
        ArgumentNullException.ThrowIfNull(collider);
        Collider = collider;
        Rigidbody = rigidbody;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's body; null when it is static.</summary>
    public Rigidbody? Rigidbody { get; }

    public SceneObject Owner => Collider.Owner;

    public Transform Transform => Collider.Transform;

    /// <summary>Where the two met, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit direction from the other collider toward this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>This side's velocity minus the other's, as they met (before the contact was resolved).</summary>
    public Vector3 RelativeVelocity { get; }
}
