namespace Furrow.Platform.Physics;

internal enum ShapeKind : byte
{
    /// <summary>Every point within a radius of a segment: a sphere (zero-length segment) or a capsule.</summary>
    Round,

    /// <summary>An oriented box.</summary>
    Box,
}
