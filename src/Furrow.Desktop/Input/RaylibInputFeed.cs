using Furrow.Platform.Input;
using Raylib_cs;

namespace Furrow.Desktop.Input;

/// <summary>The window's input, handed to the world before each frame: the left mouse button is the finger; P, E, A and the editing keys; typed text.</summary>
internal static class RaylibInputFeed
{
    /// <param name="keys">False while a run is recorded: keys are not part of a recording, so they must not steer it.</param>
    public static void Feed(TouchInput input, bool keys = true)
    {
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        if (!keys)
        {
            return;
        }
        Press(input, KeyboardKey.P, Key.P);
        Press(input, KeyboardKey.E, Key.E);
        Press(input, KeyboardKey.A, Key.A);
        Press(input, KeyboardKey.Enter, Key.Enter);
        Press(input, KeyboardKey.KpEnter, Key.Enter);
        Press(input, KeyboardKey.Escape, Key.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            input.PressKey(Key.Backspace);
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
            {
                input.TypeText(char.ConvertFromUtf32(c));
            }
        }
    }

    private static void Press(TouchInput input, KeyboardKey raylibKey, Key key)
    {
        if (Raylib.IsKeyPressed(raylibKey))
        {
            input.PressKey(key);
        }
    }
}
