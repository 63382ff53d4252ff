using System.Numerics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Coins;

/// <summary>
/// A coin of the wallet's burst: its tweens move its position in screen pixels, and this lays its widget out
/// there (centred on the point, inside the parent's canvas), so the coin is drawn where the tweens put it.
/// </summary>
public sealed class FlyingCoin : Component
{
    protected override void LateUpdate() => Place();

    protected override void OnEnable() => Place();

    private void Place()
    {
        var rect = GetComponent<UiRect>();
        var parent = Owner.Parent?.GetComponent<UiRect>();
        if (rect is null || parent is null)
        {
            return;
        }
        var layout = World.Ui.ComputeLayout(parent);
        var p = Transform.Position;
        var scale = new Vector2(
            layout.Scale.X != 0f ? layout.Scale.X : 1f,
            layout.Scale.Y != 0f ? layout.Scale.Y : 1f);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = (new Vector2(p.X, p.Y) - layout.Origin) / scale;
    }
}
