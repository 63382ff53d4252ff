using System.Numerics;

namespace Furrow.Game.Screens;

/// <summary>
/// Where the failed card stands when the loss has a place on the screen (the broken bridge, the lost duel):
/// centred as usual if that leaves the place in sight, else beside, above or below it, in whichever of the
/// four rooms around it shows the card largest, so the player sees what went wrong next to why. The card is
/// never drawn smaller than <see cref="MinScale"/> of its size; when no room holds it at that size it keeps to
/// the window's edge on the roomiest side, covering as little of the place as it can.
/// </summary>
public static class FailedCardPlacement
{
    /// <summary>How much room around the place stays clear of the card, in reference pixels.</summary>
    public const float Clearance = 110f;

    /// <summary>The card is not shrunk below this to keep clear: its reason must stay readable.</summary>
    public const float MinScale = 0.6f;

    /// <summary>
    /// The failed card's placement on a canvas of <paramref name="canvas"/> reference pixels whose banner ends
    /// at <paramref name="bannerBottom"/>, keeping clear of <paramref name="focus"/> (canvas pixels, y down) when
    /// it is given and inside the window.
    /// </summary>
    public static ResultCardPlacement Arrange(Vector2 canvas, float bannerBottom, Vector2 card, Vector2? focus)
    {
        var centred = ResultCardLayout.ArrangeAlone(canvas, bannerBottom, card);
        var room = new Room(
            ResultCardLayout.Margin,
            bannerBottom + ResultCardLayout.Margin,
            canvas.X - ResultCardLayout.Margin,
            canvas.Y - ResultCardLayout.Margin);
        if (focus is not { } f || !room.Contains(f) || !Covers(centred, canvas, card, f))
        {
            return centred;
        }
        Span<Room> rooms =
        [
            room with { Right = f.X - Clearance },
            room with { Left = f.X + Clearance },
            room with { Bottom = f.Y - Clearance },
            room with { Top = f.Y + Clearance },
        ];
        var best = 0;
        var bestScale = float.NegativeInfinity;
        for (var i = 0; i < rooms.Length; i++)
        {
            var s = rooms[i].ScaleFor(card);
            if (s > bestScale)
            {
                best = i;
                bestScale = s;
            }
        }
        // Never larger than the centred card, which is what fits the window at all.
        var scale = MathF.Min(centred.Scale, MathF.Max(bestScale, MinScale));
        var size = new Vector2(card.X, card.Y + ResultCardLayout.RibbonOverhang) * scale;
        var chosen = rooms[best];
        var x = (chosen.Left + chosen.Right) / 2f;
        var y = (chosen.Top + chosen.Bottom) / 2f;
        // A room too small for the card: the card keeps to the window's edge, away from the place.
        switch (best)
        {
            case 0 when size.X > chosen.Width:
                x = room.Left + (size.X / 2f);
                break;
            case 1 when size.X > chosen.Width:
                x = room.Right - (size.X / 2f);
                break;
            case 2 when size.Y > chosen.Height:
                y = room.Top + (size.Y / 2f);
                break;
            case 3 when size.Y > chosen.Height:
                y = room.Bottom - (size.Y / 2f);
                break;
        }
        x = Math.Clamp(x, room.Left + (size.X / 2f), MathF.Max(room.Left + (size.X / 2f), room.Right - (size.X / 2f)));
        y = Math.Clamp(y, room.Top + (size.Y / 2f), MathF.Max(room.Top + (size.Y / 2f), room.Bottom - (size.Y / 2f)));
        // The card's centre lies below the middle of card and ribbon by half the ribbon.
        var centre = new Vector2(x, y + (ResultCardLayout.RibbonOverhang * scale / 2f));
        return new ResultCardPlacement(centre - (canvas / 2f), Vector2.Zero, scale, false);
    }

    // Whether the placed card, with its ribbon, comes within the clearance of the place.
    private static bool Covers(ResultCardPlacement placed, Vector2 canvas, Vector2 card, Vector2 focus)
    {
        var centre = placed.Card + (canvas / 2f);
        var half = card * placed.Scale / 2f;
        var top = centre.Y - half.Y - (ResultCardLayout.RibbonOverhang * placed.Scale);
        return focus.X > centre.X - half.X - Clearance && focus.X < centre.X + half.X + Clearance
            && focus.Y > top - Clearance && focus.Y < centre.Y + half.Y + Clearance;
    }

    private readonly record struct Room(float Left, float Top, float Right, float Bottom)
    {
        public float Width => Right - Left;

        public float Height => Bottom - Top;

        public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Top && p.Y <= Bottom;

        // The scale at which the card and its ribbon fit this room (0 for a room with no space).
        public float ScaleFor(Vector2 card) =>
            MathF.Max(0f, MathF.Min(1f, MathF.Min(Width / card.X, Height / (card.Y + ResultCardLayout.RibbonOverhang))));
    }
}
