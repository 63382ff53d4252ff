using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>Whether a placement keeps the winding of the triangles it moves.</summary>
internal static class Winding
{
    /// <summary>
    /// True when <paramref name="world"/> mirrors (its linear part has a negative determinant, as with
    /// one or three negative scale factors): clockwise triangles come out counter-clockwise.
    /// </summary>
    public static bool IsMirrored(in Matrix4x4 world) => world.GetDeterminant() < 0f;
}
