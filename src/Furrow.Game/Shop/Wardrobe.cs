using System.Text.Json;
using Furrow.Game.Coins;
using Furrow.Game.Flow;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Storage;

namespace Furrow.Game.Shop;

/// <summary>
/// The looks the player owns and wears, kept in the preferences beside the wallet: the owned ids in one
/// string (comma-separated) and the worn one of each kind. A stored id the shop does not sell is ignored
/// with a warning and kept in the stored list, so a look from another version of the game is not lost; a
/// worn look that is not owned (or of another kind) is not worn.
/// </summary>
public sealed class Wardrobe
{
    public const string OwnedKey = "LooksOwned";
    public const string BodyKey = "LookBody";
    public const string HatKey = "LookHat";
    public const string EffectKey = "LookEffect";

    private readonly HashSet<string> _owned = new(StringComparer.Ordinal);
    private readonly List<string> _unknownOwned = new();
    private readonly Dictionary<LookKind, LookItem> _worn = new();

    public IReadOnlyCollection<string> Owned => _owned;

    public bool Owns(string id) => _owned.Contains(id);

    /// <summary>The worn look of <paramref name="kind"/>, or null.</summary>
    public LookItem? Worn(LookKind kind) => _worn.GetValueOrDefault(kind);

    public bool IsWorn(LookItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return Worn(item.Kind) == item;
    }

    /// <summary>The stored wardrobe; what cannot be used is left out with a warning.</summary>
    public static Wardrobe Load(Preferences? prefs, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var wardrobe = new Wardrobe();
        if (prefs is null)
        {
            return wardrobe;
        }
        foreach (var id in prefs.GetString(OwnedKey).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (LookCatalogue.Find(id) is not null)
            {
                wardrobe._owned.Add(id);
            }
            else if (!wardrobe._unknownOwned.Contains(id))
            {
                wardrobe._unknownOwned.Add(id);
                log.Warning($"Stored look {Shown(id)} in \"{OwnedKey}\" is not sold in the shop; it is ignored.");
            }
        }
        foreach (var kind in Enum.GetValues<LookKind>())
        {
            var key = KeyOf(kind);
            var id = prefs.GetString(key);
            if (id.Length == 0)
            {
                continue;
            }
            var item = LookCatalogue.Find(id);
            if (item is null || item.Kind != kind || !wardrobe.Owns(id))
            {
                log.Warning($"Stored look {Shown(id)} in \"{key}\" is not an owned {kind.ToString().ToLowerInvariant()} look; nothing is worn there.");
                continue;
            }
            wardrobe._worn[kind] = item;
        }
        return wardrobe;
    }

    /// <summary>
    /// Buys look <paramref name="id"/> with coins of <paramref name="wallet"/>: the price comes off through
    /// the wallet's own operation, and the lowered wallet and the owned list reach the preferences in one
    /// write, so no stop of the program can leave one without the other.
    /// </summary>
    public PurchaseResult Buy(string id, CoinsManager wallet, Preferences? prefs)
    {
        ArgumentNullException.ThrowIfNull(wallet);
        var item = LookCatalogue.Find(id);
        if (item is null)
        {
            return PurchaseResult.UnknownItem;
        }
        if (Owns(item.Id))
        {
            return PurchaseResult.AlreadyOwned;
        }
        if (wallet.Coins < item.Price)
        {
            return PurchaseResult.TooFewCoins;
        }
        using (prefs?.HoldWrites())
        {
            wallet.RemoveCoins(item.Price);
            _owned.Add(item.Id);
            if (prefs is not null)
            {
                prefs.SetString(OwnedKey, string.Join(',', OwnedInCatalogueOrder().Concat(_unknownOwned)));
            }
        }
        return PurchaseResult.Bought;
    }

    /// <summary>Wears an owned look in its kind's place (replacing what was worn there); false if not owned.</summary>
    public bool Wear(LookItem item, Preferences? prefs)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!Owns(item.Id))
        {
            return false;
        }
        _worn[item.Kind] = item;
        prefs?.SetString(KeyOf(item.Kind), item.Id);
        return true;
    }

    public void TakeOff(LookKind kind, Preferences? prefs)
    {
        _worn.Remove(kind);
        prefs?.SetString(KeyOf(kind), string.Empty);
    }

    /// <summary>
    /// Dresses one guy's model: a worn body colour wins over the theme's crowd colour, a worn hat replaces
    /// the cap (the theme's cap colour stays for when no hat is worn), a worn effect is added. With nothing
    /// worn of a kind, the theme's colour (<paramref name="themeColor"/>, if any) and the cap come back.
    /// </summary>
    public void Dress(ModelRenderer model, Rgba? themeColor)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (Worn(LookKind.Body) is { } body)
        {
            model.Color = body.Color;
        }
        else if (themeColor is { } color)
        {
            model.Color = color;
        }
        model.Hat = Worn(LookKind.Hat)?.Piece ?? string.Empty;
        model.Effect = Worn(LookKind.Effect)?.Piece ?? string.Empty;
    }

    /// <summary>
    /// Dresses every guy of the chosen variant of <paramref name="level"/> (its theme handler tells a guy), the
    /// hidden ones too (spares of the pool, guys shown later), so none of them turns up in the old look.
    /// </summary>
    public void DressCrowd(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        foreach (var handler in level.GetComponentsInChildren<PlayerThemeHandler>(includeInactive: true))
        {
            var variant = handler.GetComponentInParent<SubLevel>(includeInactive: true);
            if (variant is not null && level.currentSubLevel is not null && variant != level.currentSubLevel)
            {
                continue;
            }
            var model = handler._characterRenderer.Exists() ? handler._characterRenderer : handler.GetComponent<ModelRenderer>();
            if (model is not null)
            {
                Dress(model, handler.CharacterMaterial?.Color);
            }
        }
    }

    /// <summary>
    /// An id as a message shows it: quoted, control characters escaped (a hand-edited file must not be able to
    /// write lines of its own into the log) and cut short.
    /// </summary>
    public static string Shown(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        var quoted = JsonSerializer.Serialize(id);
        return quoted.Length <= 48 ? quoted : quoted[..45] + "...";
    }

    private static string KeyOf(LookKind kind) => kind switch
    {
        LookKind.Body => BodyKey,
        LookKind.Hat => HatKey,
        _ => EffectKey,
    };

    private IEnumerable<string> OwnedInCatalogueOrder()
    {
        foreach (var item in LookCatalogue.Items)
        {
            if (_owned.Contains(item.Id))
            {
                yield return item.Id;
            }
        }
    }
}
