using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Flow;

/// <summary>
/// Recolours one character with the level's theme (see CharacterThemeTarget). Guys and enemies take their
/// materials from different theme slots, so each side has its own handler type over this one body.
/// </summary>
public abstract class CharacterThemeHandler : Component
{
    /// <summary>The character's model; optional (without it the handler takes the model on its own object).</summary>
    public ModelRenderer? _characterRenderer;

    /// <summary>The accessory's renderer; optional (without it the model's own accessory is coloured).</summary>
    public MeshRenderer? _accessoryRenderer;

    /// <summary>The material last given by a theme, or null while the authored look stands.</summary>
    public Material? CharacterMaterial { get; private set; }

    /// <summary>The accessory material list last given by a theme, or null.</summary>
    public IReadOnlyList<Material>? BassballMaterials { get; private set; }

    public void ChangeCharacterMaterial(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        CharacterMaterial = material;
        CharacterThemeTarget.ApplyCharacter(Character(), material);
    }

    public void ChangeBassballMaterials(List<Material> materials)
    {
        ArgumentNullException.ThrowIfNull(materials);
        BassballMaterials = materials;
        CharacterThemeTarget.ApplyAccessory(Character(), _accessoryRenderer.Exists() ? _accessoryRenderer : null, materials);
    }

    private ModelRenderer? Character()
    {
        if (!_characterRenderer.Exists())
        {
            _characterRenderer = GetComponent<ModelRenderer>();
        }
        return _characterRenderer;
    }
}
