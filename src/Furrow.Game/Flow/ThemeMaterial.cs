using Furrow.Platform.Rendering;

namespace Furrow.Game.Flow;

/// <summary>
/// A theme's material as the main scene describes it (colours and shading). Scene files cannot hold
/// engine materials, so the theme builds its <see cref="Material"/> once and hands that same instance to
/// every handler: recolouring it later recolours every renderer that shares it.
/// </summary>
public sealed class ThemeMaterial
{
    public string Name = "Theme";
    public Rgba Color = Rgba.White;

    /// <summary>Walls (faces not facing up); fully transparent means none.</summary>
    public Rgba SecondaryColor = Rgba.Clear;

    public ShadingKind Shading = ShadingKind.Lit;

    private Material? _material;

    /// <summary>The shared material, made on first use.</summary>
    public Material Material => _material ??= new Material(Color, Shading, Name)
    {
        SecondaryColor = SecondaryColor.A > 0f ? SecondaryColor : null,
    };

    public override string ToString() => $"ThemeMaterial '{Name}' {Color}";
}
