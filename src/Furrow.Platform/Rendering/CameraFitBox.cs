using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Rendering;

/// <summary>
/// A box that <see cref="CameraFit"/> frames instead of the meshes around it: a scene larger than the screen
/// (a long level) marks the part to show first, and whatever moves the camera later (a follow) shows the rest.
/// <see cref="Size"/> around <see cref="Center"/>, in the object's frame.
/// </summary>
public sealed class CameraFitBox : Component
{
    public Vector3 Center;

    public Vector3 Size = new(10f, 1f, 14f);

    /// <summary>The box in the world, as an axis-aligned box around its turned corners.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var e = Vector3.Abs(Size) * 0.5f;
            Bounds? result = null;
            for (var i = 0; i < 8; i++)
            {
                var corner = Center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
                var w = Vector3.Transform(corner, m);
                result = result is { } r ? r.Encapsulate(w) : new Bounds(w, w);
            }
            return result!.Value;
        }
    }
}
