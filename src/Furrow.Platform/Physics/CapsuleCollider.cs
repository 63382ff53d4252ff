using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Physics;

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> end to end (caps included) along the local axis
/// <see cref="Direction"/> (0 = x, 1 = y, 2 = z). The height scales with that axis, the radius with the larger
/// of the other two. A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    // Designer values under the properties' names; set through the properties at run time so that the
    // broad phase sees the change at once.
    [Designer("Center")]
    private Vector3 _center;

    [Designer("Radius")]
    private float _radius = 0.5f;

    [Designer("Height")]
    private float _height = 2f;

    [Designer("Direction")]
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set
        {
            CheckLength(value, nameof(Height));
            _height = value;
            OnShapeChanged();
        }
    }

    /// <summary>The local axis the capsule runs along: 0 = x, 1 = y (default), 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            }
            _direction = value;
            OnShapeChanged();
        }
    }

    private protected override Shape BuildWorldShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        // A bad value from a scene file falls back to the upright capsule rather than failing every query.
        var axisIndex = _direction is >= 0 and <= 2 ? _direction : 1;
        float along, across;
        Vector3 localAxis;
        switch (axisIndex)
        {
            case 0:
                along = s.X;
                across = MathF.Max(s.Y, s.Z);
                localAxis = Vector3.UnitX;
                break;
            case 2:
                along = s.Z;
                across = MathF.Max(s.X, s.Y);
                localAxis = Vector3.UnitZ;
                break;
            default:
                along = s.Y;
                across = MathF.Max(s.X, s.Z);
                localAxis = Vector3.UnitY;
                break;
        }
        var r = MathF.Abs(_radius) * across;
        var half = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - r);
        var c = Vector3.Transform(_center, localToWorld);
        var axis = Vector3.Transform(localAxis, rotation) * half;
        return Shape.Capsule(c - axis, c + axis, r);
    }
}
