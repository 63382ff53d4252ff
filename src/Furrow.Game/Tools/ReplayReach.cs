using System.Numerics;

namespace Furrow.Game.Tools;

/// <summary>
/// How far beyond the window's edge a pointer position may lie. No window reports one farther, and a point
/// much farther off only breaks the screen-to-world maths of the game, so the window's input clamps to this
/// reach and a replay file that goes beyond it is refused.
/// </summary>
public static class ReplayReach
{
    /// <summary>Pixels beyond each edge of the window.</summary>
    public const float MaxPixels = 1_000_000f;

    public static bool IsWithin(float position, float side) => position >= -MaxPixels && position <= side + MaxPixels;

    /// <summary>The position pulled back within reach of a window of <paramref name="size"/>; a non-finite one goes to the window's corner.</summary>
    public static Vector2 Clamp(Vector2 position, Vector2 size) =>
        new(Clamp(position.X, size.X), Clamp(position.Y, size.Y));

    private static float Clamp(float value, float side) => float.IsFinite(value) ? Math.Clamp(value, -MaxPixels, side + MaxPixels) : 0f;
}
