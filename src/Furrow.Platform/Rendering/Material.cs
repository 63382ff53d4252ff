namespace Furrow.Platform.Rendering;

/// <summary>
/// Surface colours and shading. <see cref="SecondaryColor"/>, when set, colours the faces that do not
/// face up (a slab's soil walls), darkening toward uv2.y = 1 at the bottom. <see cref="Slot"/> names
/// the palette entry that a theme recolours (see <see cref="Palette"/>).
/// </summary>
public sealed class Material
{
    public Material(Rgba color, ShadingKind shading = ShadingKind.Lit, string name = "Material")
    {
        Color = color;
        Shading = shading;
        Name = name ?? string.Empty;
    }

    public string Name { get; set; }

    public Rgba Color { get; set; }

    /// <summary>Colour of walls (faces not facing up); null uses <see cref="Color"/> everywhere.</summary>
    public Rgba? SecondaryColor { get; set; }

    public ShadingKind Shading { get; set; }

    /// <summary>The palette slot that themes recolour, or null.</summary>
    public string? Slot { get; set; }

    public Material Clone() => new(Color, Shading, Name) { SecondaryColor = SecondaryColor, Slot = Slot };

    public override string ToString() => $"Material '{Name}' {Shading} {Color}";
}
