using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Physics;

/// <summary>
/// Makes its object, with the colliders on it and on descendants that have no body of their own, a body.
/// A dynamic body (not <see cref="IsKinematic"/>) moves by <see cref="Velocity"/> in the physics phase and is
/// then pushed out of solid colliders and other dynamic bodies; a kinematic body is moved only by code and
/// pushes dynamic bodies without being pushed. Rotation is never simulated. Gravity is off unless
/// <see cref="UseGravity"/> is set: in this top-down game nothing falls unless asked to.
/// The fields are designer values read afresh every step.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic;

    public bool UseGravity;

    /// <summary>Shares out the push between two dynamic bodies; a value that is not a positive number counts as 1.</summary>
    public float Mass = 1f;

    /// <summary>Damping: velocity loses this fraction per second (0 keeps it).</summary>
    public float Drag;

    public RigidbodyConstraints Constraints = RigidbodyConstraints.FreezeRotation;

    /// <summary>World units per second. Run-time state: scene files and cloning leave it at zero.</summary>
    [NotDesigner]
    public Vector3 Velocity;

    internal bool IsRegistered { get; set; }

    internal bool IsDynamic => !IsKinematic && IsRegistered;

    /// <summary>Velocity as it was before this step's contacts, for the relative velocity of collisions.</summary>
    internal Vector3 VelocityBeforeContacts { get; set; }

    /// <summary>This step's solid colliders, filled by the solver.</summary>
    internal List<Collider> SolidColliders { get; } = new(1);

    /// <summary>How far the solver has pushed the body in this step.</summary>
    internal Vector3 SolverShift { get; set; }

    /// <summary>The solver has pushed the body past its pair lists' reach in this step.</summary>
    internal bool SolverEscaped { get; set; }

    internal float InverseMass => float.IsFinite(Mass) && Mass > 0f ? 1f / Mass : 1f;

    internal Vector3 Constrain(Vector3 v)
    {
        if ((Constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            v.X = 0f;
        }
        if ((Constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            v.Y = 0f;
        }
        if ((Constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            v.Z = 0f;
        }
        return v;
    }

    protected internal override void OnEnable() => World.Physics.RegisterBody(this);

    protected internal override void OnDisable() => World.Physics.UnregisterBody(this);
}
