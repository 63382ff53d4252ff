using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Flow;

/// <summary>
/// The root of a level scene. When its catalogue entry is loaded it activates one sub-level, copies that
/// variant's coin count and applies the entry's theme to the handlers that are active at that moment.
/// </summary>
public sealed class Level : Component
{
    /// <summary>
    /// The designed route: the level's markers in the order a good stroke passes them, for the autoplay tool,
    /// the tests and the stuck hint (which points along it); the crowd's rules never read it. A scene with
    /// several variants lists the markers of each.
    /// </summary>
    public List<SceneObject> designedRoute = new();

    /// <summary>Coins of the chosen sub-level, copied at load; the level run reads it.</summary>
    [NotDesigner]
    public int coinsCount;

    [NotDesigner]
    public SubLevel[] containedSubLevels = [];

    [NotDesigner]
    public SubLevel? currentSubLevel;

    public void LoadLevel(LevelInfo info, int indexSubLevel, bool preview)
    {
        ArgumentNullException.ThrowIfNull(info);
        containedSubLevels = GetComponentsInChildren<SubLevel>(includeInactive: true);
        if (indexSubLevel < 0 || indexSubLevel >= containedSubLevels.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(indexSubLevel), indexSubLevel, $"'{Owner.Path}' holds {containedSubLevels.Length} sub-level(s).");
        }
        foreach (var sub in containedSubLevels)
        {
            sub.Owner.SetActive(false);
        }
        currentSubLevel = containedSubLevels[indexSubLevel];
        currentSubLevel.Owner.SetActive(true);
        coinsCount = currentSubLevel.coinsCount;
        ApplyTheme(info.levelTheme(preview));
    }

    /// <summary>
    /// The designed route of the loaded variant: the entries of <see cref="designedRoute"/> that still exist
    /// and are not inside another variant than <see cref="currentSubLevel"/>, in their order.
    /// </summary>
    public List<SceneObject> CurrentDesignedRoute()
    {
        var route = new List<SceneObject>();
        foreach (var marker in designedRoute)
        {
            if (!marker.Exists())
            {
                continue;
            }
            var variant = marker.GetComponentInParent<SubLevel>(includeInactive: true);
            if (variant is null || currentSubLevel is null || variant == currentSubLevel)
            {
                route.Add(marker);
            }
        }
        return route;
    }

    /// <summary>Authoring: the field preview of the level editor; the game has no editor, so nothing is built here.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The given authoring hook of a level component, called on the level being edited.")]
    public void LevelPreview()
    {
    }

    /// <summary>The theme goes to the handlers active now: guys, enemies, ground, then underground; the markers' waiting colour and the bushes' colour.</summary>
    public void ApplyTheme(ThemeInfo? theme)
    {
        if (theme is null)
        {
            return;
        }
        var accessoriesOfGuys = ThemeInfo.MaterialsOf(theme.PlayerBassballMaterials);
        foreach (var h in GetComponentsInChildren<PlayerThemeHandler>())
        {
            if (theme.PlayerMaterial is not null)
            {
                h.ChangeCharacterMaterial(theme.PlayerMaterial.Material);
            }
            if (accessoriesOfGuys.Count > 0)
            {
                h.ChangeBassballMaterials(accessoriesOfGuys);
            }
        }
        var accessoriesOfEnemies = ThemeInfo.MaterialsOf(theme.EnemeysBassballMaterials);
        foreach (var h in GetComponentsInChildren<EnemeyThemeHandler>())
        {
            if (theme.EnemeysMaterial is not null)
            {
                h.ChangeCharacterMaterial(theme.EnemeysMaterial.Material);
            }
            if (accessoriesOfEnemies.Count > 0)
            {
                h.ChangeBassballMaterials(accessoriesOfEnemies);
            }
        }
        if (theme.GroundMaterial is not null)
        {
            foreach (var h in GetComponentsInChildren<GroundThemeHandler>())
            {
                h.ChangeMaterial(theme.GroundMaterial.Material);
            }
        }
        if (theme.UndergroundMaterial is not null)
        {
            foreach (var h in GetComponentsInChildren<UndergroundThemeHandler>())
            {
                h.ChangeMaterial(theme.UndergroundMaterial.Material);
            }
        }
        if (theme.PropColor.A > 0f)
        {
            // The same corner bush is a green shrub in the meadow, a russet one in autumn, a pine on snow.
            foreach (var model in GetComponentsInChildren<ModelRenderer>())
            {
                if (model.Kind == Models.ModelKinds.Bush)
                {
                    model.Color = theme.PropColor;
                }
            }
        }
        if (theme.MarkerColor.A > 0f)
        {
            foreach (var light in GetComponentsInChildren<Crowd.MarkerLight>())
            {
                light.waitingColor = theme.MarkerColor;
            }
        }
    }
}
