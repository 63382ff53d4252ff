using System.Numerics;
using Furrow.Game.Boot;
using Furrow.Game.Models;
using Furrow.Platform.Rendering;

namespace Furrow.Game.Tests.Models;

public sealed class FigureSpritesTests
{
    public static TheoryData<string> Figures => new() { ModelKinds.Guy, ModelKinds.Enemy };

    [Theory]
    [MemberData(nameof(Figures))]
    public void A_figure_with_its_rim_stays_inside_the_sprite_and_faces_minus_x(string name)
    {
        GameBoot.RegisterContent();
        var figure = SpriteFigures.Get(name);
        Assert.NotEmpty(figure.Parts);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in figure.Parts)
        {
            foreach (var corner in Corners(p, figure.RimWidth))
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
        Assert.Equal(FigureSprites.RimWidth, figure.RimWidth);
    }

    [Fact]
    public void The_two_sides_share_the_body_and_differ_by_their_heads()
    {
        var shared = FigureSprites.Guy.Parts.Intersect(FigureSprites.Enemy.Parts).Count();
        Assert.True(shared > 0 && shared < FigureSprites.Guy.Parts.Count && shared < FigureSprites.Enemy.Parts.Count);
    }

    // The corners of a piece grown by the rim; a disc counts as its turned bounding box, which contains it.
    private static IEnumerable<Vector2> Corners(FigurePart p, float rim)
    {
        var half = (p.Size / 2f) + new Vector2(rim);
        var (sin, cos) = MathF.SinCos(p.Angle);
        foreach (var (sx, sy) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            var x = sx * half.X;
            var y = sy * half.Y;
            yield return p.Center + new Vector2((x * cos) - (y * sin), (x * sin) + (y * cos));
        }
    }
}
