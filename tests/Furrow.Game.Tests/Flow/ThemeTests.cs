/*
 * Checks how a level gets its theme from its place in the catalogue and how that theme reaches the
 * objects of the loaded level. The first tests ask LevelInfo.levelTheme directly; the later ones
 * start a game and compare the materials and colours on the theme handlers with those of the
 * theme. Handlers in the sub-level that was not chosen, and guys whose theme has no materials for
 * them, must keep their authored look.
 */
using Furrow.Game.Flow;
using Furrow.Platform.Rendering;
using Furrow.Testing;

namespace Furrow.Game.Tests.Flow;

public sealed class ThemeTests
{
    /// <summary>
    /// Positions count from one here, so both edges of each band are tried: 5 is still Meadow and 6
    /// is Autumn. Position 45 lies past the sixth band and must stay Volcanic.
    /// </summary>
    [Theory]
    [InlineData(1, "Meadow")]
    [InlineData(5, "Meadow")]
    [InlineData(6, "Autumn")]
    [InlineData(10, "Autumn")]
    [InlineData(11, "Desert")]
    [InlineData(15, "Desert")]
    [InlineData(16, "Snow")]
    [InlineData(20, "Snow")]
    [InlineData(21, "Night")]
    [InlineData(25, "Night")]
    [InlineData(26, "Volcanic")]
    [InlineData(30, "Volcanic")]
    [InlineData(45, "Volcanic")]
    public void Each_band_of_five_catalogue_positions_has_its_theme_and_the_last_serves_every_later_one(int position, string theme)
    {
        using var game = GameHarness.Start();
        var levels = game.Manager.Levels;
        // Blank entries pad the list to 45, so that index 44 exists however many levels ship. They
        // carry no theme setting, which leaves their place in the list to decide.
        while (levels.Count < 45)
        {
            levels.Add(new LevelInfo());
        }
        Assert.Equal(theme, levels[position - 1].levelTheme(false)!.Name);
    }

    [Fact]
    public void An_entry_outside_the_catalogue_takes_the_first_theme()
    {
        using var game = GameHarness.Start();
        // This entry is never added to the list, so it has no position to derive a band from.
        Assert.Equal("Meadow", new LevelInfo().levelTheme(false)!.Name);
    }

    [Fact]
    public void The_trench_floor_is_drawn_as_soil_as_authored_and_under_every_theme()
    {
        using var game = GameHarness.Start();
        var floors = game.LevelRoot!.GetComponentsInChildren<UndergroundThemeHandler>(includeInactive: true);
        // Assert.All passes on an empty list, so the search must first be shown to find something.
        Assert.NotEmpty(floors);
        Assert.All(floors, f => Assert.Equal(ShadingKind.Soil, f.GetComponent<MeshRenderer>()!.Material.Shading));
        var themes = game.Manager.Levels.Select(l => l.levelTheme(false)!).Distinct().ToArray();
        // Holds only while the catalogue reaches all six bands, since the themes are gathered from
        // its entries.
        Assert.Equal(6, themes.Length);
        Assert.All(themes, t => Assert.Equal(ShadingKind.Soil, t.UndergroundMaterial!.Material.Shading));
    }

    [Fact]
    public void A_loaded_level_takes_its_theme_on_the_active_handlers_with_one_shared_material_each()
    {
        using var game = GameHarness.Start(storedLevel: 5);   // position 6: the second band
        var theme = game.Manager.levelTheme_From_6_To_10!;
        var root = game.LevelRoot!;

        var grounds = root.GetComponentsInChildren<GroundThemeHandler>();
        Assert.NotEmpty(grounds);
        // Same, not Equal: the handlers must share the theme's own material object, and a copy
        // with equal colours would fail.
        Assert.All(grounds, g => Assert.Same(theme.GroundMaterial!.Material, g.GetComponent<MeshRenderer>()!.Material));
        Assert.All(root.GetComponentsInChildren<UndergroundThemeHandler>(), u => Assert.Same(theme.UndergroundMaterial!.Material, u.GetComponent<MeshRenderer>()!.Material));
        Assert.All(root.GetComponentsInChildren<PlayerThemeHandler>(), p =>
        {
            Assert.Same(theme.PlayerMaterial!.Material, p.CharacterMaterial);
            Assert.Equal(theme.PlayerMaterial.Color, p.GetComponent<ModelRenderer>()!.Color);
            Assert.Equal(theme.PlayerBassballMaterials[0].Color, p.GetComponent<ModelRenderer>()!.AccentColor);
        });
        Assert.All(root.GetComponentsInChildren<EnemeyThemeHandler>(), e => Assert.Equal(theme.EnemeysMaterial!.Color, e.GetComponent<ModelRenderer>()!.Color));

        // The variant that was not chosen keeps its authored look.
        var other = Assert.Single(root.containedSubLevels, s => s != root.currentSubLevel);
        // The search includes inactive objects because the sub-level left out of play would
        // otherwise yield no handlers to check.
        Assert.All(other.GetComponentsInChildren<PlayerThemeHandler>(includeInactive: true), p => Assert.Null(p.CharacterMaterial));
        Assert.All(other.GetComponentsInChildren<GroundThemeHandler>(includeInactive: true), g => Assert.NotSame(theme.GroundMaterial!.Material, g.GetComponent<MeshRenderer>()!.Material));
    }

    [Fact]
    public void A_theme_without_guy_materials_leaves_the_guys_as_authored()
    {
        // The materials are removed before the first frame, and from the first band's theme
        // because a default start plays a level of that band.
        using var game = GameHarness.Start(beforeFirstFrame: g =>
        {
            g.Manager.levelTheme_From_1_To_5!.PlayerMaterial = null;
            g.Manager.levelTheme_From_1_To_5.PlayerBassballMaterials.Clear();
        });
        var guys = game.LevelRoot!.GetComponentsInChildren<PlayerThemeHandler>();
        Assert.NotEmpty(guys);
        Assert.All(guys, p =>
        {
            Assert.Null(p.CharacterMaterial);
            Assert.Null(p.BassballMaterials);
            Assert.Equal(Rgba.Clear, p.GetComponent<ModelRenderer>()!.Color);   // the model's default colour
        });
    }
}
