namespace Furrow.Platform.Ui;

/// <summary>
/// A clickable widget. A click is a finger that goes down and comes up over the same interactable button
/// (sliding off and lifting elsewhere cancels it); <see cref="OnClick"/> is raised in the input phase.
/// The button draws itself with the panel or image on its object and the label among its children.
/// </summary>
public sealed class UiButton : UiWidget
{
    public UiEvent OnClick = new();
    public bool Interactable = true;

    public UiButton()
        : base(raycastTarget: true)
    {
    }

    /// <summary>A finger that pressed this button is still down over it (for drawing the pressed look).</summary>
    public bool IsPressed => World.Ui.IsPressed(this);

    /// <summary>The mouse is over this button.</summary>
    public bool IsHovered => World.Ui.Hovered == this;

    /// <summary>The first label among this button's object and children: its caption.</summary>
    public UiLabel? Label => GetComponentInChildren<UiLabel>(includeInactive: true);

    private protected override IEnumerable<(string Name, UiEventBase? Event)> Events() => [(nameof(OnClick), OnClick)];

    /// <summary>Clicks the button from code, as a finger would; false (and nothing raised) when it cannot be clicked now.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        OnClick?.Invoke(this, nameof(OnClick));
        World.Ui.RaiseButtonClicked(this);
        return true;
    }
}
