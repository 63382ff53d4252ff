using System.Numerics;

namespace Furrow.Platform.Input;

/// <summary>
/// The layer that sees every press and release before the game's handlers do: the widget model. Input
/// knows it only through this, so the widgets can build on input without input knowing them.
/// </summary>
internal interface IPointerLayer
{
    /// <summary>Whether <paramref name="screen"/> is over something of this layer (the finger's over-widget flag).</summary>
    bool IsOver(Vector2 screen);

    void OnFingerDown(Finger finger);

    void OnFingerUp(Finger finger);

    /// <summary>After the frame's presses and releases.</summary>
    void OnInputFrame(TouchInput input);
}
