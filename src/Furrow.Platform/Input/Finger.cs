using System.Numerics;

namespace Furrow.Platform.Input;

/// <summary>
/// One finger at the moment of a finger-down or finger-up event. Positions are screen pixels,
/// origin top-left, y down. <see cref="IsOverGui"/> is decided once, when the finger touches down:
/// a stroke that starts on a button stays a button touch even if it slides off it.
/// </summary>
public readonly record struct Finger(int Index, Vector2 ScreenPosition, Vector2 StartScreenPosition, bool IsOverGui);
