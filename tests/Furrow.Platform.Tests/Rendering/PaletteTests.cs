/*
 * Checks that Palette.Apply finds a material's colours by its Slot, returns whether it did, and
 * leaves alone what the palette does not set.
 */
using Furrow.Platform.Rendering;

namespace Furrow.Platform.Tests.Rendering;

public sealed class PaletteTests
{
    [Fact]
    public void A_palette_recolours_the_materials_of_its_slots_only()
    {
        // Guy gets a single colour, so its material must keep its own black as the secondary one.
        var autumn = new Palette("Autumn")
            .Set("Ground", Rgba.FromHex("#D9A441"), Rgba.FromHex("#7A4A22"))
            .Set("Guy", Rgba.FromHex("#3366FF"));
        var ground = new Material(Rgba.White) { Slot = "Ground" };
        var guy = new Material(Rgba.White) { Slot = "Guy", SecondaryColor = Rgba.Black };
        var loose = new Material(Rgba.White);

        Assert.True(autumn.Apply(ground));
        Assert.True(autumn.Apply(guy));
        Assert.False(autumn.Apply(loose));

        Assert.Equal(Rgba.FromHex("#D9A441"), ground.Color);
        Assert.Equal(Rgba.FromHex("#7A4A22"), ground.SecondaryColor);
        Assert.Equal(Rgba.Black, guy.SecondaryColor);
        Assert.Equal(Rgba.White, loose.Color);
    }
}
