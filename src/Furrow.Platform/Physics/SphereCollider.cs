using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Physics;

/// <summary>A sphere around <see cref="Center"/> (local); the radius scales with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    // Designer values under their own names; set through the properties at run time so that the
    // broad phase sees the change at once.
    [Designer]
    private Vector3 center;

    [Designer]
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            CheckFinite(value, nameof(Center));
            center = value;
            OnShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            CheckLength(value, nameof(Radius));
            radius = value;
            OnShapeChanged();
        }
    }

    private protected override Shape BuildWorldShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        return Shape.Sphere(Vector3.Transform(center, localToWorld), MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
