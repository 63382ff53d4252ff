using Furrow.Platform.Rendering;

namespace Furrow.Game.Flow;

/// <summary>
/// The shared work of the guys' and enemies' theme handlers. Characters are procedural models, so the
/// character material gives the model its colour; the accessory materials go to the accessory's mesh
/// renderer when there is one (its first material), else they colour the model's cap or helmet.
/// </summary>
internal static class CharacterThemeTarget
{
    public static void ApplyCharacter(ModelRenderer? character, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (character is not null)
        {
            character.Color = material.Color;
        }
    }

    public static void ApplyAccessory(ModelRenderer? character, MeshRenderer? accessory, IReadOnlyList<Material> materials)
    {
        ArgumentNullException.ThrowIfNull(materials);
        if (materials.Count == 0)
        {
            return;
        }
        if (accessory is not null)
        {
            accessory.Material = materials[0];
        }
        else if (character is not null)
        {
            character.AccentColor = materials[0].Color;
        }
    }
}
