/*
 * Holds a box as two corners and derives the rest on demand; nothing reorders them, so callers
 * keep Min at or below Max on each axis.
 */
using System.Numerics;

namespace Furrow.Platform.Core;

/// <summary>An axis-aligned box given by its corners.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>
    /// Growing this with Encapsulate keeps the origin inside: adding (5, 5, 5) gives (0, 0, 0) to
    /// (5, 5, 5).
    /// </summary>
    public static readonly Bounds Empty = new(Vector3.Zero, Vector3.Zero);

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => (Max - Min) * 0.5f;

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    public Bounds Encapsulate(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>
    /// Faces count as inside, so a zero-size box still contains its own point.
    /// </summary>
    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.Z >= Min.Z &&
        point.X <= Max.X && point.Y <= Max.Y && point.Z <= Max.Z;
}
