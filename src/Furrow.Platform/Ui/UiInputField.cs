
namespace Furrow.Platform.Ui;

/// <summary>
/// A one-line text field. <see cref="Select"/> starts editing (a tap on the field does too); typed
/// characters and Backspace then edit <see cref="Text"/>, raising <see cref="OnValueChanged"/>. Editing ends
/// with Enter, with Escape (which first restores the text the edit started with), with a tap elsewhere,
/// with <see cref="Deselect"/>, or when the field is disabled; each raises <see cref="OnEndEdit"/> once with
/// the text. Setting <see cref="Text"/> from code raises nothing.
/// </summary>
public sealed class UiInputField : UiWidget
{
    public string Text = string.Empty;
    public string Placeholder = string.Empty;

    /// <summary>Most UTF-16 units the text may hold from typing; 0 means no limit.</summary>
    public int CharacterLimit;
    public bool Interactable = true;
    public float FontSize = 32f;
    public Rgba TextColor = Rgba.Black;
    public Rgba PlaceholderColor = new(0.5f, 0.5f, 0.5f);
    public UiEvent<string> OnEndEdit = new();
    public UiEvent<string> OnValueChanged = new();

    public UiInputField()
        : base(raycastTarget: true)
    {
    }

    /// <summary>True while the field is being edited (it takes the typed text).</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The text when the current edit began; Escape goes back to it.</summary>
    internal string EditStartText { get; private set; } = string.Empty;

    /// <summary>
    /// Starts editing. Ends the edit of any other focused field first. Does nothing when the field is
    /// already being edited, not interactable, or not active and enabled.
    /// </summary>
    public void Select()
    {
        if (IsFocused || !Interactable || !IsActiveAndEnabled)
        {
            return;
        }
        var ui = World.Ui;
        ui.FocusedField?.Deselect();
        if (IsFocused || !IsActiveAndEnabled)
        {
            // A listener of the other field's end of edit already selected this one, or hid it.
            return;
        }
        Text ??= string.Empty;
        EditStartText = Text;
        IsFocused = true;
        ui.SetFocus(this);
    }

    /// <summary>Ends the edit, raising <see cref="OnEndEdit"/> with the text; nothing happens when not editing.</summary>
    public void Deselect()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        World.Ui.ClearFocus(this);
        OnEndEdit?.Invoke(Text ?? string.Empty, this, nameof(OnEndEdit));
    }

    protected internal override void OnDisable() => Deselect();

    private protected override IEnumerable<(string Name, UiEventBase? Event)> Events() =>
        [(nameof(OnEndEdit), OnEndEdit), (nameof(OnValueChanged), OnValueChanged)];

    /// <summary>Applies one typed character; false when the limit or the interactable flag refuses it.</summary>
    internal bool Type(string character)
    {
        Text ??= string.Empty;
        if (!Interactable || (CharacterLimit > 0 && Text.Length + character.Length > CharacterLimit))
        {
            return false;
        }
        Text += character;
        OnValueChanged?.Invoke(Text, this, nameof(OnValueChanged));
        return true;
    }

    /// <summary>Removes the last character (a whole surrogate pair at once).</summary>
    internal void Backspace()
    {
        Text ??= string.Empty;
        if (!Interactable || Text.Length == 0)
        {
            return;
        }
        var cut = Text.Length >= 2 && char.IsSurrogatePair(Text[^2], Text[^1]) ? 2 : 1;
        Text = Text[..^cut];
        OnValueChanged?.Invoke(Text, this, nameof(OnValueChanged));
    }

    /// <summary>Escape: back to the text the edit started with, then end the edit.</summary>
    internal void Cancel()
    {
        if (Text != EditStartText)
        {
            Text = EditStartText;
            OnValueChanged?.Invoke(Text, this, nameof(OnValueChanged));
        }
        Deselect();
    }
}
