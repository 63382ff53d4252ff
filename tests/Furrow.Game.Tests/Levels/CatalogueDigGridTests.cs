using Furrow.Game.Ground;
using Furrow.Game.Tools;

namespace Furrow.Game.Tests.Levels;

/// <summary>Every catalogue level digs with a sound: the played variant carries the dig cell grid and the stroke marks it.</summary>
public sealed class CatalogueDigGridTests
{
    public static TheoryData<int> CataloguePositions() => LevelCheckTests.CataloguePositions();

    [Theory]
    [MemberData(nameof(CataloguePositions))]
    public void The_played_variant_has_a_dig_grid_that_the_stroke_marks(int position)
    {
        using var game = ShippedCatalogue.StartLoaded(position);
        var variant = game.LevelRoot!.currentSubLevel!;
        var grid = variant.GetComponentInChildren<DiggingSystem>();
        Assert.True(grid is not null, $"catalogue position {position} ('{game.LevelRoot.Owner.Name}', {variant.Owner.Name}) has no dig cell grid: build it on the Field block.");
        _ = new Autoplay(game.World);

        game.RunUntil(() => grid!.cells.Cast<Cell>().Any(c => c.digged), 60 * 10, "the stroke marked a dig cell");

        Assert.Same(grid, DiggingSystem.Instance);
    }
}
