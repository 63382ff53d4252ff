/*
 * Checks the name registry SpriteFigures and the SpriteFigure and FigurePart values behind it. The
 * registry is static and shared, so the tests register under names of their own and look only for
 * those. Registering a name again replaces its figure, Find answers null for an unknown name, and
 * Get throws.
 */
using System.Numerics;
using Furrow.Platform.Rendering;

namespace Furrow.Platform.Tests.Rendering;

public sealed class SpriteFigureTests
{
    private static readonly FigurePart Piece = new(true, Vector2.Zero, new Vector2(0.2f), 0f, 1f, 0);

    [Fact]
    public void A_registered_figure_is_found_by_its_name_and_registering_again_replaces_it()
    {
        var first = new SpriteFigure([Piece], 0.05f, Rgba.White);
        var second = new SpriteFigure([Piece, Piece with { Layer = 1 }]);

        SpriteFigures.Register("Test Swap Figure", first);
        SpriteFigures.Register("Test Swap Figure", second);

        Assert.Same(second, SpriteFigures.Get("Test Swap Figure"));
        Assert.Single(SpriteFigures.Names, n => n == "Test Swap Figure");
        Assert.Null(SpriteFigures.Find("test swap figure"));
    }

    [Fact]
    public void An_unknown_figure_is_an_error_that_names_the_known_ones()
    {
        // Registered here so that the error has this name to list, whichever test runs first.
        SpriteFigures.Register("Test Known Figure", new SpriteFigure([Piece]));

        var e = Assert.Throws<ArgumentException>(() => SpriteFigures.Get("Test Typo Figure"));

        Assert.Contains("'Test Typo Figure'", e.Message);
        Assert.Contains("Test Known Figure", e.Message);
        Assert.Throws<ArgumentException>(() => SpriteFigures.Register(" ", new SpriteFigure([Piece])));
    }

    [Theory]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_rim_must_be_a_finite_width_of_at_least_zero(float rim) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SpriteFigure([Piece], rim));

    [Fact]
    public void A_figure_keeps_its_own_copy_of_the_pieces_it_was_given()
    {
        var pieces = new List<FigurePart> { Piece };
        var figure = new SpriteFigure(pieces);

        pieces.Add(Piece with { Layer = 2 });

        // The list grew to two after construction, so a figure that held on to it would show two
        // parts.
        Assert.Single(figure.Parts);
    }

    [Fact]
    public void A_piece_takes_the_sprite_s_colour_in_its_shade_or_its_own_paint_and_always_the_sprite_s_alpha()
    {
        var sprite = new Rgba(0.2f, 0.4f, 0.8f, 0.5f);
        var shaded = new FigurePart(false, Vector2.Zero, Vector2.One, 0f, 0.5f, 0);
        var painted = shaded with { Paint = new Rgba(1f, 0.8f, 0.6f) };

        // Shade 0.5 halves the colour, (0.2, 0.4, 0.8) to (0.1, 0.2, 0.4), but not the alpha;
        // paint takes neither the sprite's colour nor the shade.
        Assert.Equal(new Rgba(0.1f, 0.2f, 0.4f, 0.5f), shaded.ColorOn(sprite));
        Assert.Equal(new Rgba(1f, 0.8f, 0.6f, 0.5f), painted.ColorOn(sprite));
    }
}
