using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local frame; oriented in the world.</summary>
public sealed class BoxCollider : Collider
{
    // Designer values under the properties' names; set through the properties at run time so that the
    // broad phase sees the change at once.
    [Designer("Center")]
    private Vector3 _center;

    [Designer("Size")]
    private Vector3 _size = Vector3.One;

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

    /// <summary>Full edge lengths along the local axes.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckFinite(value, nameof(Size));
            if (value.X < 0f || value.Y < 0f || value.Z < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box's size cannot be negative.");
            }
            _size = value;
            OnShapeChanged();
        }
    }

    private protected override Shape BuildWorldShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale) =>
        Shape.Box(Vector3.Transform(_center, localToWorld), Vector3.Abs(_size * lossyScale) * 0.5f, rotation);
}
