namespace Furrow.Platform.Rendering;

/// <summary>Unit shapes that procedural models are assembled from (see <see cref="MeshPrimitives.Unit"/>).</summary>
public enum PrimitiveShape
{
    /// <summary>1 x 1 x 1, centred.</summary>
    Box,

    /// <summary>Diameter 1, centred.</summary>
    Sphere,

    /// <summary>Diameter 1, total height 2 (a unit cylinder between two half spheres), centred.</summary>
    Capsule,

    /// <summary>Diameter 1, height 1, centred, capped.</summary>
    Cylinder,

    /// <summary>Base diameter 1 at y = -0.5, apex at y = 0.5.</summary>
    Cone,

    /// <summary>Diameter 1 in the xz plane, facing up.</summary>
    Disc,

    /// <summary>A flat ring in the xz plane, facing up: outer diameter 1, inner 0.78.</summary>
    Ring,

    /// <summary>A five-pointed star in the xz plane, facing up, diameter 1.</summary>
    Star,

    /// <summary>A blobby splash outline in the xz plane, facing up, about diameter 1 (decals).</summary>
    Splat,
}
