/*
 * Checks the shipped level catalogue against its plan of themes, five positions to a band.
 * BandEdges reads the catalogue's size and yields the first and last position of the bands it
 * reaches; the theory starts a game at each one and compares the theme, the world and the ground
 * material. A separate fact demands thirty levels, so a short catalogue fails there instead of
 * quietly yielding fewer cases.
 */
using Furrow.Game.Flow;
using Furrow.Game.Tools;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Testing;

namespace Furrow.Game.Tests.Flow;

/// <summary>The shipped catalogue played position by position: every band of five shows its theme and its world.</summary>
public sealed class ShippedThemeTests
{
    /// <summary>
    /// The order is the rule: index times five gives a band's first zero-based position, so Desert
    /// at index 2 starts at 10.
    /// </summary>
    private static readonly string[] Bands = ["Meadow", "Autumn", "Desert", "Snow", "Night", "Volcanic"];

    /// <summary>The first and last position of every band the shipped catalogue reaches.</summary>
    public static TheoryData<int, string> BandEdges()
    {
        var count = new LevelCheck(ContentLibrary.DefaultRootFolder).CatalogueCount();
        var data = new TheoryData<int, string>();
        for (var band = 0; band < Bands.Length; band++)
        {
            foreach (var position in new[] { band * 5, (band * 5) + 4 })
            {
                // With 28 levels, for example, the last band would keep position 25 and drop 29.
                if (position < count)
                {
                    data.Add(position, Bands[band]);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BandEdges))]
    public void A_shipped_level_shows_the_theme_and_world_of_its_band(int position, string theme)
    {
        using var game = GameHarness.Start(storedLevel: position);
        var info = game.Manager.currentLevel!;
        var expected = info.levelTheme(false)!;

        Assert.Equal(theme, expected.Name);
        var worlds = game.Manager.WorldPrefabContainer!.Children;
        Assert.Equal(["World " + theme], worlds.Select(w => w.Name).ToArray());
        var grounds = game.LevelRoot!.GetComponentsInChildren<GroundThemeHandler>();
        Assert.NotEmpty(grounds);
        Assert.All(grounds, g => Assert.Same(expected.GroundMaterial!.Material, g.GetComponent<MeshRenderer>()!.Material));
    }

    [Fact]
    public void The_shipped_catalogue_reaches_every_band()
    {
        Assert.True(new LevelCheck(ContentLibrary.DefaultRootFolder).CatalogueCount() >= Bands.Length * 5, "fewer than thirty levels ship");
    }
}
