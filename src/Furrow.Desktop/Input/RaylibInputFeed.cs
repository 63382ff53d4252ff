using Furrow.Game.Tools;
using Furrow.Platform.Input;
using Raylib_cs;

namespace Furrow.Desktop.Input;

/// <summary>
/// The window's input, handed to the world before each frame: the left mouse button is the finger (its
/// samples in order, with the place it went down, through <see cref="MouseSampler"/>); the keys from
/// raylib's queue of key presses, which keeps a tap shorter than a frame that the polled key state misses;
/// typed text. F11 and Alt+Enter are the window's own: they ask for the fullscreen switch and do not reach the game.
/// </summary>
internal sealed class RaylibInputFeed
{
    private readonly MouseSampler _mouse = new();
    private readonly Action<System.Numerics.Vector2, bool> _report;
    // The frame being fed, read by the one report delegate (made once, so feeding allocates nothing).
    private TouchInput? _input;
    private System.Numerics.Vector2 _screen;
    private bool _altQueuedLastFrame;

    public RaylibInputFeed() =>
        // Clamped here, at the program's edge: a far-off point would break the game's screen-to-world maths.
        _report = (position, down) => _input!.SetPointer(ReplayReach.Clamp(position, _screen), down);

    /// <summary>True when this frame's keys held F11 or Alt+Enter (the fullscreen switch).</summary>
    public bool FullscreenAsked { get; private set; }

    /// <param name="keys">False while a run is recorded: keys are not part of a recording, so they must not steer it.</param>
    public void Feed(TouchInput input, bool keys = true)
    {
        var frame = new MouseFrame(
            Raylib.GetMousePosition(),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.GetGestureDragVector(),
            new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        _input = input;
        _screen = frame.ScreenSize;
        _mouse.Sample(frame, _report);
        // The queues are read every frame so that keys pressed while they are ignored do not pile up.
        var backspaceQueued = false;
        FullscreenAsked = false;
        // An Alt tapped together with Enter but let go at once is seen only in the queue, not as held, and its
        // press may land in the frame before the Enter's.
        var altQueued = _altQueuedLastFrame;
        _altQueuedLastFrame = false;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((KeyboardKey)code is KeyboardKey.LeftAlt or KeyboardKey.RightAlt)
            {
                altQueued = true;
                _altQueuedLastFrame = true;
            }
            if (IsFullscreenSwitch((KeyboardKey)code, altQueued))
            {
                FullscreenAsked = true;
                continue;
            }
            var key = KeyOf((KeyboardKey)code);
            backspaceQueued |= key == Key.Backspace;
            if (keys && key != Key.None)
            {
                input.PressKey(key);
            }
        }
        if (keys && !backspaceQueued && Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            input.PressKey(Key.Backspace);
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (keys && c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
            {
                input.TypeText(char.ConvertFromUtf32(c));
            }
        }
    }

    private static bool IsFullscreenSwitch(KeyboardKey key, bool altQueued) =>
        key == KeyboardKey.F11
        || (key is KeyboardKey.Enter or KeyboardKey.KpEnter && (altQueued || Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)));

    /// <summary>The game's key for a raylib key code; <see cref="Key.None"/> for keys the game does not read.</summary>
    public static Key KeyOf(KeyboardKey key) => key switch
    {
        KeyboardKey.P => Key.P,
        KeyboardKey.E => Key.E,
        KeyboardKey.A => Key.A,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Backspace => Key.Backspace,
        _ => Key.None,
    };
}
