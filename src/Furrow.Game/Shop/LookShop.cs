using System.Globalization;
using Furrow.Game.Coins;
using Furrow.Game.Flow;
using Furrow.Game.Screens;
using Furrow.Game.Sound;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Storage;
using Furrow.Platform.Ui;

namespace Furrow.Game.Shop;

/// <summary>
/// The shop card: a tile per look of <see cref="LookCatalogue"/> (its colour, name and price, or OWNED /
/// WORN), a turning preview guy wearing what is worn with the chosen tile tried on, the wallet, and one
/// action button that buys the chosen look (with the coin sound), wears it or takes it off. Opened from the
/// start screen or the pause card; Back (or Escape) returns there. It keeps the <see cref="Wardrobe"/> and
/// dresses the crowd of every level as it loads.
/// </summary>
public sealed class LookShop : Component
{
    public SceneObject? t_Panel;

    /// <summary>One tile per catalogue item, in catalogue order; each holds labels "Name" and "Price" and an image "Swatch".</summary>
    public List<UiButton> t_Tiles = new();

    public UiLabel? t_Wallet;
    public UiLabel? t_Message;
    public UiLabel? t_ItemName;
    public UiLabel? t_Action;

    /// <summary>The hidden model the preview view draws.</summary>
    public ModelRenderer? t_Preview;

    public UiModelView? t_PreviewView;

    /// <summary>The pause card the shop hides while it shows over it.</summary>
    public PauseMenu? Pause;

    public Rgba TileColor = Rgba.FromHex("#EEF2FA");
    public Rgba ChosenTileColor = Rgba.FromHex("#FFE08A");
    public Rgba BuyColor = Rgba.FromHex("#2FC26B");
    public Rgba WearColor = Rgba.FromHex("#3D8BFF");
    public Rgba TakeOffColor = Rgba.FromHex("#8A94A8");
    public Rgba GoodNewsColor = Rgba.FromHex("#1E9E5A");
    public Rgba RefusalColor = Rgba.FromHex("#C0392B");

    /// <summary>Radians a second the preview guy turns.</summary>
    public float TurnSpeed = 0.9f;

    [NotDesigner]
    public int chosen;

    private SceneObject? _returnTo;

    public Wardrobe Wardrobe { get; private set; } = new();

    public bool IsShown => t_Panel.Exists() && t_Panel.ActiveSelf;

    public LookItem Chosen => LookCatalogue.Items[Math.Clamp(chosen, 0, LookCatalogue.Items.Count - 1)];

    public void Open(SceneObject? returnTo)
    {
        _returnTo = returnTo;
        SetMessage(string.Empty);
        Refresh();
        t_Panel?.SetActive(true);
    }

    public void _OpenFromStart() => Open(returnTo: null);

    /// <summary>From the pause card: the card hides while the shop shows and comes back after.</summary>
    public void _OpenFromPause()
    {
        var pause = Pause?.t_Panel;
        pause?.SetActive(false);
        Open(returnTo: pause);
    }

    public void _CloseButton() => ReturningCard.Close(t_Panel, ref _returnTo);

    public void Choose(int index)
    {
        chosen = Math.Clamp(index, 0, LookCatalogue.Items.Count - 1);
        SetMessage(string.Empty);
        Refresh();
    }

    /// <summary>Buys the chosen look, or wears it, or takes it off, as its button says.</summary>
    public void _ActionButton()
    {
        var item = Chosen;
        var prefs = World.Services.Find<Preferences>();
        if (Wardrobe.IsWorn(item))
        {
            Wardrobe.TakeOff(item.Kind, prefs);
            SetMessage($"{item.Name} taken off.", good: true);
        }
        else if (Wardrobe.Owns(item.Id))
        {
            Wardrobe.Wear(item, prefs);
            SetMessage($"Wearing {item.Name}!", good: true);
        }
        else
        {
            Buy(item.Id);
            return;
        }
        Redress();
        Refresh();
    }

    /// <summary>Buys look <paramref name="id"/>; a refusal is said on the card.</summary>
    public PurchaseResult Buy(string id)
    {
        var wallet = CoinsManager.Instance;
        var item = LookCatalogue.Find(id);
        var result = item is null ? PurchaseResult.UnknownItem
            : wallet is null ? PurchaseResult.TooFewCoins
            : Wardrobe.Buy(id, wallet, World.Services.Find<Preferences>());
        var have = wallet?.Coins ?? 0;
        switch (result)
        {
            case PurchaseResult.Bought:
                SoundManager.Instance?.PushAudioToPlay(clip.Star, 0);
                SetMessage($"Bought {item!.Name}!\nPress WEAR to put it on.", good: true);
                break;
            case PurchaseResult.TooFewCoins:
                SetMessage($"Not enough coins!\n{item!.Name} costs {item.Price}, you have {have}.", good: false);
                break;
            case PurchaseResult.AlreadyOwned:
                SetMessage($"You already own {item!.Name}.", good: false);
                break;
            default:
                SetMessage($"There is no look {Wardrobe.Shown(id)} in the shop.", good: false);
                break;
        }
        Refresh();
        return result;
    }

    protected override void Awake()
    {
        Wardrobe = Wardrobe.Load(World.Services.Find<Preferences>(), World.Log);
        for (var i = 0; i < t_Tiles.Count; i++)
        {
            var tile = i;
            t_Tiles[i]?.OnClick.AddListener(() => Choose(tile));
        }
    }

    protected override void Start()
    {
        if (GameManager.Instance is { } manager)
        {
            manager.LevelLoaded += OnLevelLoaded;
        }
    }

    protected override void OnDestroy()
    {
        if (GameManager.Instance is { } manager)
        {
            manager.LevelLoaded -= OnLevelLoaded;
        }
    }

    protected override void Update()
    {
        if (IsShown && t_PreviewView.Exists())
        {
            // Real time: the shop also opens over a paused run.
            t_PreviewView.Yaw = (t_PreviewView.Yaw + (World.Clock.UnscaledDeltaTime * TurnSpeed)) % (MathF.PI * 2f);
        }
    }

    private void OnLevelLoaded(Level level) => Wardrobe.DressCrowd(level);

    // A change made over a paused run shows on its crowd at once, not only from the next level.
    private void Redress()
    {
        if (GameManager.Instance?.currentLevel?.reference is { } level && level.Exists())
        {
            Wardrobe.DressCrowd(level);
        }
    }

    private void Refresh()
    {
        var items = LookCatalogue.Items;
        for (var i = 0; i < t_Tiles.Count && i < items.Count; i++)
        {
            var tile = t_Tiles[i];
            if (!tile.Exists())
            {
                continue;
            }
            var item = items[i];
            if (tile.GetComponent<UiPanel>() is { } panel)
            {
                panel.Color = i == chosen ? ChosenTileColor : TileColor;
            }
            SetChild(tile, "Name", item.Name);
            SetChild(tile, "Price", Wardrobe.IsWorn(item) ? "WORN" : Wardrobe.Owns(item.Id) ? "OWNED" : item.Price.ToString(CultureInfo.InvariantCulture));
            foreach (var image in tile.GetComponentsInChildren<UiImage>(includeInactive: true))
            {
                if (image.Owner.Name == "Swatch")
                {
                    image.Color = item.Color;
                }
            }
        }
        var chosenItem = Chosen;
        Set(t_Wallet, (CoinsManager.Instance?.Coins ?? 0).ToString(CultureInfo.InvariantCulture));
        Set(t_ItemName, $"{chosenItem.Name} ({KindName(chosenItem.Kind)})");
        var (action, color) = Wardrobe.IsWorn(chosenItem) ? ("TAKE OFF", TakeOffColor)
            : Wardrobe.Owns(chosenItem.Id) ? ("WEAR", WearColor)
            : ($"BUY  {chosenItem.Price}", BuyColor);
        Set(t_Action, action);
        if (t_Action.Exists() && t_Action.Owner.Parent?.GetComponent<UiPanel>() is { } actionPanel)
        {
            actionPanel.Color = color;
        }
        DressPreview(chosenItem);
    }

    // The preview wears what is worn, with the chosen look tried on in its kind's place.
    private void DressPreview(LookItem tryOn)
    {
        if (!t_Preview.Exists())
        {
            return;
        }
        var body = tryOn.Kind == LookKind.Body ? tryOn : Wardrobe.Worn(LookKind.Body);
        var hat = tryOn.Kind == LookKind.Hat ? tryOn : Wardrobe.Worn(LookKind.Hat);
        var effect = tryOn.Kind == LookKind.Effect ? tryOn : Wardrobe.Worn(LookKind.Effect);
        t_Preview.Color = body?.Color ?? Rgba.Clear;
        t_Preview.Hat = hat?.Piece ?? string.Empty;
        t_Preview.Effect = effect?.Piece ?? string.Empty;
    }

    private static string KindName(LookKind kind) => kind switch
    {
        LookKind.Body => "body colour",
        LookKind.Hat => "hat",
        _ => "effect",
    };

    // Two short lines at most: the label sits beside the Back button.
    private void SetMessage(string text, bool good = true)
    {
        Set(t_Message, text);
        if (t_Message.Exists())
        {
            t_Message.Color = good ? GoodNewsColor : RefusalColor;
        }
    }

    private static void Set(UiLabel? label, string text)
    {
        if (label.Exists())
        {
            label.Text = text;
        }
    }

    private static void SetChild(UiButton tile, string name, string text)
    {
        foreach (var label in tile.GetComponentsInChildren<UiLabel>(includeInactive: true))
        {
            if (label.Owner.Name == name)
            {
                label.Text = text;
                return;
            }
        }
    }
}
