using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Flow;

/// <summary>The look of a band of five catalogue positions: materials for the handlers and the world decoration.</summary>
public sealed class ThemeInfo
{
    /// <summary>Template of the world decoration spawned around the field; optional.</summary>
    public SceneObject? WorldPrefab;
    public ThemeMaterial? UndergroundMaterial;
    public ThemeMaterial? GroundMaterial;
    public ThemeMaterial? EnemeysMaterial;
    public ThemeMaterial? PlayerMaterial;

    /// <summary>Guys' accessory materials; empty leaves them as authored.</summary>
    public List<ThemeMaterial> PlayerBassballMaterials = new();

    /// <summary>Enemies' accessory materials; empty leaves them as authored.</summary>
    public List<ThemeMaterial> EnemeysBassballMaterials = new();

    /// <summary>
    /// The waiting colour of the band's waypoint markers, where the default pale ring would vanish into its
    /// field (a dark ring on snow and sand); fully transparent leaves the markers as authored.
    /// </summary>
    public Rgba MarkerColor;

    /// <summary>The colour of the bushes dressing the band's levels; fully transparent leaves them as authored.</summary>
    public Rgba PropColor;

    /// <summary>A name for logs and tests ("Meadow", "Autumn"...).</summary>
    public string Name = string.Empty;

    internal static List<Material> MaterialsOf(List<ThemeMaterial>? list)
    {
        var materials = new List<Material>();
        foreach (var m in list ?? [])
        {
            if (m is not null)
            {
                materials.Add(m.Material);
            }
        }
        return materials;
    }

    public override string ToString() => $"ThemeInfo '{Name}'";
}
