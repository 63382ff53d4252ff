namespace Furrow.Platform.Input;

/// <summary>The keys the game reads: the development keys and the editing keys of a text field.</summary>
public enum Key
{
    None,
    P,
    E,
    A,
    Backspace,
    Enter,
    Escape,
}
