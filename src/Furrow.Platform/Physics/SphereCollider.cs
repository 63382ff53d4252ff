using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Physics;

/// <summary>A sphere around <see cref="Center"/> (local); the radius scales with the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    // Designer values under the properties' names; set through the properties at run time so that the
    // broad phase sees the change at once.
    [Designer("Center")]
    private Vector3 _center;

    [Designer("Radius")]
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            CheckFinite(value, nameof(Center));
            _center = value;
            OnShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            CheckLength(value, nameof(Radius));
            _radius = value;
            OnShapeChanged();
        }
    }

    private protected override Shape BuildWorldShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        return Shape.Sphere(Vector3.Transform(_center, localToWorld), MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
