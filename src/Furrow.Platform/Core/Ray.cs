/*
 * Pairs an origin with a direction normalised on construction, so distances along the ray are in
 * world units.
 */
using System.Numerics;

namespace Furrow.Platform.Core;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        // Compares squared length, so directions shorter than about 1e-10 are refused before
        // Normalize would divide by a near-zero length.
        if (direction.LengthSquared() < 1e-20f)
        {
            throw new ArgumentException("A ray needs a non-zero direction.", nameof(direction));
        }
        Origin = origin;
        Direction = Vector3.Normalize(direction);
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
