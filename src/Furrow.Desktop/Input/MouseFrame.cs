using System.Numerics;

namespace Furrow.Desktop.Input;

/// <summary>
/// What raylib shows of the mouse after one frame's events were polled: the pointer, the left button's
/// state and release flag, the gesture drag vector (normalised by the screen size, as raylib keeps it) and
/// the screen size it was normalised by.
/// </summary>
public readonly record struct MouseFrame(Vector2 Position, bool Down, bool Released, Vector2 DragVector, Vector2 ScreenSize);
