namespace Furrow.Platform.Input;

/// <summary>
/// One step of text entry, in typing order: either a typed character (one Unicode scalar, so one or two
/// UTF-16 units, in <see cref="Text"/>) or an editing key (Backspace, Enter, Escape) with empty text.
/// </summary>
public readonly record struct TextEvent(string Text, Key Key)
{
    public bool IsCharacter => Key == Key.None;
}
