using Furrow.Game.Crowd;
using Furrow.Game.Models;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Flow;

/// <summary>
/// Every band's palette keeps the play readable: the slab stands out from the world's ground around it, and
/// the waypoint markers and the gold lockers stand out from the slab. Colours are compared by their
/// distance in CIE L*a*b* (ΔE 1976), which follows what the eye sees better than a luminance ratio does
/// for two greens or two yellows.
/// </summary>
public sealed class ThemeContrastTests
{
    // A ΔE of about 2 is just noticeable; 20 reads as a different surface, 30 as a thing on it.
    private const double SurfaceApart = 20;
    private const double ThingApart = 30;

    public static TheoryData<int> Bands() => new() { 1, 6, 11, 16, 21, 26 };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_field_stands_out_from_the_ground_and_markers_and_lockers_from_the_field(int position)
    {
        using var game = GameHarness.Start();
        var theme = game.Manager.ThemeForPosition(position)!;
        var field = theme.GroundMaterial!.Material.Color;
        var ground = WorldGround(theme.WorldPrefab!);
        var marker = theme.MarkerColor.A > 0f ? theme.MarkerColor : game.World.Content.GetPrefab("Marker").GetComponentInChildren<MarkerLight>()!.waitingColor;

        Assert.True(DeltaE(field, ground) >= SurfaceApart, $"{theme.Name}: field {field} on ground {ground}, ΔE {DeltaE(field, ground):0.0}");
        var ring = Over(marker, field);
        Assert.True(DeltaE(ring, field) >= ThingApart, $"{theme.Name}: marker {marker} on field {field}, ΔE {DeltaE(ring, field):0.0}");
        Assert.True(DeltaE(ProceduralModels.Gold, field) >= ThingApart, $"{theme.Name}: locker on field {field}, ΔE {DeltaE(ProceduralModels.Gold, field):0.0}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(15)]
    [InlineData(20)]
    [InlineData(25)]
    public void The_bushes_on_a_level_wear_their_bands_colour_and_stand_out_from_the_field(int position)
    {
        using var game = GameHarness.Start(launchLevel: position);
        var theme = game.Manager.ThemeForPosition(position + 1)!;
        var bushes = game.LevelRoot!.Owner.GetComponentsInChildren<ModelRenderer>().Where(m => m.Kind == ModelKinds.Bush).ToList();

        Assert.NotEmpty(bushes);
        Assert.All(bushes, b => Assert.Equal(theme.PropColor, b.Color));
        Assert.True(DeltaE(theme.PropColor, theme.GroundMaterial!.Material.Color) >= ThingApart, $"{theme.Name}: bushes on the field, ΔE {DeltaE(theme.PropColor, theme.GroundMaterial!.Material.Color):0.0}");
    }

    [Theory]
    // the pairs the players reported: mustard on mustard, sand on sand, pale grey on white
    [InlineData("#C9B23A", "#B9A14A", false)]
    [InlineData("#E8C872", "#E9CF8A", false)]
    [InlineData("#EEF4FA", "#E8F0F7", false)]
    [InlineData("#5DCC3C", "#79B956", true)]
    public void The_rule_tells_the_reported_pairs_from_a_readable_one(string field, string ground, bool apart) =>
        Assert.Equal(apart, DeltaE(Rgba.FromHex(field), Rgba.FromHex(ground)) >= SurfaceApart);

    private static Rgba WorldGround(SceneObject world)
    {
        var ground = world.Children.Single(c => c.Name == "World Ground");
        return ground.GetComponent<MeshRenderer>()!.Color;
    }

    private static Rgba Over(Rgba top, Rgba under) => new(
        (top.R * top.A) + (under.R * (1f - top.A)),
        (top.G * top.A) + (under.G * (1f - top.A)),
        (top.B * top.A) + (under.B * (1f - top.A)));

    private static double DeltaE(Rgba a, Rgba b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt(((l1 - l2) * (l1 - l2)) + ((a1 - a2) * (a1 - a2)) + ((b1 - b2) * (b1 - b2)));
    }

    private static (double L, double A, double B) Lab(Rgba c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116.0);
        var (r, g, b) = (Linear(c.R), Linear(c.G), Linear(c.B));
        var x = ((0.4124 * r) + (0.3576 * g) + (0.1805 * b)) / 0.95047;
        var y = (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
        var z = ((0.0193 * r) + (0.1192 * g) + (0.9505 * b)) / 1.08883;
        return ((116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
