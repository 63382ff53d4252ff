using System.Numerics;

namespace Furrow.Platform.Rendering;

/// <summary>
/// One piece of a figure sprite in the sprite's unit square (x to the right, y up, both from −0.5 to 0.5):
/// a disc or a rectangle, turned by <see cref="Angle"/> radians, its colour the sprite's scaled by
/// <see cref="Shade"/>, or <see cref="Paint"/> where the piece has a colour of its own.
/// Pieces with a higher <see cref="Layer"/> lie in front of lower ones.
/// </summary>
public readonly record struct FigurePart(bool Round, Vector2 Center, Vector2 Size, float Angle, float Shade, int Layer, Rgba? Paint = null)
{
    /// <summary>The piece's colour on a sprite of <paramref name="color"/> (its alpha kept).</summary>
    public Rgba ColorOn(Rgba color) => Paint is { } paint ? paint.WithAlpha(color.A) : Shade == 1f ? color : color.Scale(Shade);
}
