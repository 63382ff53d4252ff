using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local frame; oriented in the world.</summary>
public sealed class BoxCollider : Collider
{
    // Designer values under their own names; set through the properties at run time so that the
    // broad phase sees the change at once.
    [Designer]
    private Vector3 center;

    [Designer]
    private Vector3 size = Vector3.One;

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

    /// <summary>Full edge lengths along the local axes.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            CheckFinite(value, nameof(Size));
            if (value.X < 0f || value.Y < 0f || value.Z < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box's size cannot be negative.");
            }
            size = value;
            OnShapeChanged();
        }
    }

    private protected override Shape BuildWorldShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 lossyScale) =>
        Shape.Box(Vector3.Transform(center, localToWorld), Vector3.Abs(size * lossyScale) * 0.5f, rotation);
}
