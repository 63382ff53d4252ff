/*
 * Checks the pieces that SpriteFigure supplies for the figure shapes: their extent with the rim,
 * the way they face, how the two shapes differ and how a piece is coloured. Corners turns a piece
 * into its four rotated corners, from which the first test builds the bounds of the whole figure.
 */
using System.Numerics;
using Furrow.Platform.Rendering;

namespace Furrow.Platform.Tests.Rendering;

public sealed class SpriteFigureTests
{
    public static TheoryData<SpriteShape> Figures => new() { SpriteShape.Figure, SpriteShape.HornedFigure };

    [Theory]
    [MemberData(nameof(Figures))]
    public void A_figure_with_its_rim_stays_inside_the_sprite_and_faces_minus_x(SpriteShape shape)
    {
        var parts = SpriteFigure.Parts(shape);
        Assert.NotEmpty(parts);
        // The bounds start inside out, so the first corner replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in parts)
        {
            foreach (var corner in Corners(p))
            {
                min = Vector2.Min(min, corner);
                max = Vector2.Max(max, corner);
            }
        }

        // Anything past the unit square would draw outside the sprite's Size.
        Assert.InRange(min.X, -0.5f, 0.5f);
        Assert.InRange(min.Y, -0.5f, 0.5f);
        Assert.InRange(max.X, -0.5f, 0.5f);
        Assert.InRange(max.Y, -0.5f, 0.5f);
        // The punching arm reaches toward −x, so a flip is what turns a fighter toward +x.
        Assert.True(-min.X > max.X + 0.1f, $"the figure reaches {min.X} to {max.X}");
    }

    [Fact]
    public void Only_the_figure_shapes_have_pieces_and_the_two_sides_differ_by_their_heads()
    {
        Assert.Empty(SpriteFigure.Parts(SpriteShape.Square));
        Assert.Empty(SpriteFigure.Parts(SpriteShape.Star));
        var capped = SpriteFigure.Parts(SpriteShape.Figure);
        var horned = SpriteFigure.Parts(SpriteShape.HornedFigure);
        // Pieces compare by value, and Intersect counts a shared piece once. The count must fall
        // short of both lists.
        var shared = capped.Intersect(horned).Count();
        Assert.True(shared < capped.Count && shared < horned.Count);
    }

    [Fact]
    public void A_piece_takes_the_sprite_s_colour_in_its_shade_or_its_own_paint_and_always_the_sprite_s_alpha()
    {
        var sprite = new Rgba(0.2f, 0.4f, 0.8f, 0.5f);
        // Has no Paint, so its shade of 0.5 halves the sprite's red, green and blue: 0.2, 0.4, 0.8
        // become 0.1, 0.2, 0.4. The painted copy has the same shade, yet keeps its own colour in
        // full.
        var shaded = new FigurePart(false, Vector2.Zero, Vector2.One, 0f, 0.5f, 0);
        var painted = shaded with { Paint = new Rgba(1f, 0.8f, 0.6f) };

        Assert.Equal(new Rgba(0.1f, 0.2f, 0.4f, 0.5f), shaded.ColorOn(sprite));
        Assert.Equal(new Rgba(1f, 0.8f, 0.6f, 0.5f), painted.ColorOn(sprite));
    }

    // The corners of a piece grown by the rim; a disc counts as its turned bounding box, which contains it.
    private static IEnumerable<Vector2> Corners(FigurePart p)
    {
        // The rim is added before the turn, so it rotates with the piece.
        var half = (p.Size / 2f) + new Vector2(SpriteFigure.RimWidth);
        // Angle is in radians, and the turn is about the piece's own centre: at a quarter turn the
        // offset (1, 0) becomes (0, 1).
        var (sin, cos) = MathF.SinCos(p.Angle);
        foreach (var (sx, sy) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            var x = sx * half.X;
            var y = sy * half.Y;
            yield return p.Center + new Vector2((x * cos) - (y * sin), (x * sin) + (y * cos));
        }
    }
}
