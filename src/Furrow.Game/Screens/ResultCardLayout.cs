using System.Numerics;
using Furrow.Game.Flow;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Screens;

/// <summary>Where the result cards stand on a canvas: centres relative to the canvas centre, and one scale for all.</summary>
public readonly record struct ResultCardPlacement(Vector2 Card, Vector2 Board, float Scale, bool Stacked);

/// <summary>
/// Lays the completed and failed cards and the leaderboard card out on every window shape: below the level
/// banner, inside the window, the completed card where it will stand beside the leaderboard (or above it on
/// a tall window) from the moment it shows, so its button never moves under a pointer when the leaderboard
/// comes in; the failed card keeps clear of where the run was lost (<see cref="FailedCardPlacement"/>);
/// everything scaled down together when the window is small. The cards keep their authored sizes;
/// their rectangles are centre-anchored on full-screen panels.
/// </summary>
public sealed class ResultCardLayout : Component
{
    public const float Margin = 24f;
    public const float Gap = 32f;

    /// <summary>How far a card's ribbon stands above the card's top edge.</summary>
    public const float RibbonOverhang = 44f;

    public UiRect? t_Banner;
    public UiRect? t_CompletedCard;
    public UiRect? t_FailedCard;
    public UiRect? t_LeaderboardCard;

    // The canvas size the failed card's keep-clear place was looked up for, and that place.
    private Vector2? _failedFor;
    private Vector2? _failedFocus;

    /// <summary>
    /// The placement for a canvas of <paramref name="canvas"/> reference pixels whose banner ends at
    /// <paramref name="bannerBottom"/>: side by side or stacked, whichever shows the cards larger (side by
    /// side on a tie when the canvas is wide), never above 1.
    /// </summary>
    public static ResultCardPlacement Arrange(Vector2 canvas, float bannerBottom, Vector2 card, Vector2 board, bool boardShown)
    {
        var top = bannerBottom + Margin + RibbonOverhang;
        var bottom = canvas.Y - Margin;
        var availW = MathF.Max(1f, canvas.X - (2f * Margin));
        var availH = MathF.Max(1f, bottom - top);
        var pairW = card.X + Gap + board.X;
        var pairH = MathF.Max(card.Y, board.Y);
        var stackW = MathF.Max(card.X, board.X);
        var stackH = card.Y + Gap + board.Y;
        var side = MathF.Min(1f, MathF.Min(availW / pairW, availH / pairH));
        var stack = MathF.Min(1f, MathF.Min(availW / stackW, availH / stackH));
        var stacked = stack > side || (stack == side && canvas.Y > canvas.X);
        var s = stacked ? stack : side;
        var centre = new Vector2(canvas.X / 2f, (top + bottom) / 2f);
        Vector2 cardAt;
        Vector2 boardAt;
        if (stacked)
        {
            cardAt = new Vector2(centre.X, centre.Y - (stackH * s / 2f) + (card.Y * s / 2f));
            boardAt = new Vector2(centre.X, cardAt.Y + ((card.Y / 2f + Gap + board.Y / 2f) * s));
        }
        else
        {
            cardAt = new Vector2(centre.X - (pairW * s / 2f) + (card.X * s / 2f), centre.Y);
            boardAt = new Vector2(cardAt.X + ((card.X / 2f + Gap + board.X / 2f) * s), centre.Y);
        }
        if (!boardShown)
        {
            cardAt = centre;
        }
        var middle = canvas / 2f;
        return new ResultCardPlacement(cardAt - middle, boardAt - middle, s, stacked);
    }

    /// <summary>The alone card's placement (the failed card): centred below the banner, scaled to fit.</summary>
    public static ResultCardPlacement ArrangeAlone(Vector2 canvas, float bannerBottom, Vector2 card)
    {
        var top = bannerBottom + Margin + RibbonOverhang;
        var bottom = canvas.Y - Margin;
        var s = MathF.Min(1f, MathF.Min(MathF.Max(1f, canvas.X - (2f * Margin)) / card.X, MathF.Max(1f, bottom - top) / card.Y));
        var centre = new Vector2(canvas.X / 2f, (top + bottom) / 2f);
        return new ResultCardPlacement(centre - (canvas / 2f), Vector2.Zero, s, false);
    }

    protected override void LateUpdate()
    {
        var canvas = Owner.GetComponentInParent<UiCanvas>();
        if (canvas is null)
        {
            return;
        }
        var scale = canvas.Scale;
        var size = new Vector2(World.Screen.Width, World.Screen.Height) / scale;
        var bannerBottom = t_Banner.Exists() ? t_Banner.ScreenRect.Bottom / scale : 0f;
        if (t_CompletedCard.Exists() && t_LeaderboardCard.Exists() && t_CompletedCard.Owner.ActiveInHierarchy)
        {
            var p = Arrange(size, bannerBottom, t_CompletedCard.SizeDelta, t_LeaderboardCard.SizeDelta, boardShown: true);
            Place(t_CompletedCard, p.Card, p.Scale);
            Place(t_LeaderboardCard, p.Board, p.Scale);
        }
        if (t_FailedCard.Exists() && t_FailedCard.Owner.ActiveInHierarchy)
        {
            // Looked up once per showing (and window size), so the card and its button stay where they appear.
            if (_failedFor != size)
            {
                _failedFor = size;
                _failedFocus = LossFocus(scale);
            }
            var p = FailedCardPlacement.Arrange(size, bannerBottom, t_FailedCard.SizeDelta, _failedFocus);
            Place(t_FailedCard, p.Card, p.Scale);
        }
        else
        {
            _failedFor = null;
        }
    }

    // Where the loss happened on the canvas, when the run noted a place in front of the camera.
    private Vector2? LossFocus(float scale)
    {
        var place = GameManager.Instance?.LossPlace;
        var camera = Camera.GetMain(World);
        if (place is null || camera is null || !camera.TryWorldToScreen(place.Value, out var screen))
        {
            return null;
        }
        return screen / scale;
    }

    private static void Place(UiRect rect, Vector2 centre, float scale)
    {
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = centre;
        rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
