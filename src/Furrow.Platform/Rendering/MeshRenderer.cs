using Furrow.Platform.Scenes;

namespace Furrow.Platform.Rendering;

/// <summary>
/// Draws the <see cref="MeshFilter"/> mesh of its object with a material. Scene files give the colours
/// and shading as fields; code may assign a <see cref="Material"/> (clones share it).
/// </summary>
public sealed class MeshRenderer : Component
{
    public Rgba Color = Rgba.White;

    /// <summary>Wall colour (faces not facing up); fully transparent means none.</summary>
    public Rgba SecondaryColor = Rgba.Clear;

    public ShadingKind Shading = ShadingKind.Lit;

    /// <summary>Palette slot for themes; empty for none.</summary>
    public string Slot = string.Empty;

    public bool Visible = true;

    [Designer("Material")]
    private Material? _material;

    public Material Material
    {
        get => _material ??= new Material(Color, Shading, Owner?.Name ?? "Material")
        {
            SecondaryColor = SecondaryColor.A > 0f ? SecondaryColor : null,
            Slot = string.IsNullOrEmpty(Slot) ? null : Slot,
        };
        set => _material = value ?? throw new ArgumentNullException(nameof(value), "A mesh renderer needs a material.");
    }

    /// <summary>The mesh to draw, from the object's <see cref="MeshFilter"/>, or null.</summary>
    public Mesh? Mesh => Owner.GetComponent<MeshFilter>()?.Mesh;

    protected internal override void OnEnable() => World.Renderers.Add(this);

    protected internal override void OnDisable() => World.Renderers.Remove(this);
}
