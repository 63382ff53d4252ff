using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Rendering;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> draws. Code assigns <see cref="Mesh"/>; a scene file can
/// instead name a <see cref="Shape"/> ("Box", "Slab", "Plane", "Sphere", "Cylinder", "Disc") and a
/// <see cref="Size"/>, built on first use. Clones share their template's mesh.
/// </summary>
public sealed class MeshFilter : Component
{
    /// <summary>A primitive to build when no mesh was assigned: "", "Box", "Slab" (a box with a striped lawn top), "Plane", "Sphere", "Cylinder" or "Disc".</summary>
    public string Shape = string.Empty;

    /// <summary>Size of the primitive (a plane uses x and z; spheres, cylinders and discs use x as the diameter, y as the height).</summary>
    public Vector3 Size = Vector3.One;

    [Designer("Mesh")]
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh ??= BuildShape();
        set => _mesh = value;
    }

    private Mesh? BuildShape()
    {
        if (string.IsNullOrEmpty(Shape))
        {
            return null;
        }
        var name = Owner is null ? Shape : Owner.Name;
        return Shape switch
        {
            "Box" => MeshPrimitives.Box(Size, name),
            "Slab" => MeshPrimitives.Slab(Size, Math.Max(1, (int)MathF.Round(Size.Z)), name),
            "Plane" => MeshPrimitives.Plane(Size.X, Size.Z, name),
            "Sphere" => MeshPrimitives.Sphere(Size.X * 0.5f, 20, 12, name),
            "Cylinder" => MeshPrimitives.Cylinder(Size.X * 0.5f, Size.Y, 24, name),
            "Disc" => MeshPrimitives.Disc(Size.X * 0.5f, 32, name),
            _ => throw new InvalidOperationException($"{this}: unknown shape '{Shape}' (expected Box, Slab, Plane, Sphere, Cylinder or Disc)."),
        };
    }
}
