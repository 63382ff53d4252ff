using System.Numerics;

namespace Furrow.Desktop.Input;

/// <summary>
/// Turns raylib's polled mouse into the pointer reports of a frame, in order, with the place the button
/// really went down. raylib compares the button once per frame and keeps no press position, but its gesture
/// tracker sees every button and cursor callback in order: on a press it resets the drag vector and keeps
/// the press point, and every later move sets the vector to (pointer - press point). So:
/// <list type="bullet">
/// <item>a press first seen this frame went down at pointer - vector (the pointer itself if nothing moved after it);</item>
/// <item>while the button is up, every move sets the vector to pointer - (0, 0); a vector that breaks that rule
/// although the button shows neither down nor released means a press and a release came inside this frame,
/// the press at pointer - vector.</item>
/// </list>
/// What stays out of reach: a second click at exactly the spot of the first with no move between them
/// (the vector does not change), a click followed by a move inside the same frame, and a release and a new
/// press inside one frame while the button was held (the button reads down throughout).
/// </summary>
internal sealed class MouseSampler
{
    // Half a pixel on a 4K screen, in raylib's normalised units.
    private const float Tolerance = 1e-4f;

    private bool _wasDown;
    private bool _hoverRuleHeld;
    private Vector2 _lastSize;

    /// <summary>Reports this frame's pointer samples to <paramref name="report"/> (position, down), in order.</summary>
    public void Sample(MouseFrame frame, Action<Vector2, bool> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var size = new Vector2(Math.Max(1f, frame.ScreenSize.X), Math.Max(1f, frame.ScreenSize.Y));
        var pressedAt = frame.Position - frame.DragVector * size;
        if (frame.Down && !_wasDown)
        {
            if (Vector2.DistanceSquared(pressedAt, frame.Position) > 0.25f)
            {
                report(pressedAt, true);
            }
            report(frame.Position, true);
        }
        // The rule is only trusted once a frame has shown it on the same screen size (the first frame's
        // pointer may come without a move, and a resize changes what the vector was normalised by).
        else if (!frame.Down && !_wasDown && !frame.Released && _hoverRuleHeld && size == _lastSize && !FollowsHoverRule(frame, size))
        {
            // A click inside one frame: down where it went down, up where the pointer is now.
            report(pressedAt, true);
            report(frame.Position, false);
        }
        else
        {
            report(frame.Position, frame.Down);
        }
        _hoverRuleHeld = frame.Down || FollowsHoverRule(frame, size);
        _wasDown = frame.Down;
        _lastSize = size;
    }

    private static bool FollowsHoverRule(MouseFrame frame, Vector2 size)
    {
        var expected = frame.Position / size;
        return MathF.Abs(expected.X - frame.DragVector.X) <= Tolerance && MathF.Abs(expected.Y - frame.DragVector.Y) <= Tolerance;
    }
}
