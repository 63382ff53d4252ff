using Furrow.Platform.Scenes;

namespace Furrow.Platform.Ui;

/// <summary>
/// Base of the drawable, hit-testable widgets. A widget is laid out by the UiRect on its object (one is
/// added on Awake if the object has none). Only widgets with <see cref="RaycastTarget"/> set count for
/// hit tests and block touches from reaching the game; buttons and text fields are targets by default,
/// panels, images and labels are not.
/// </summary>
public abstract class UiWidget : Component
{
    public bool RaycastTarget;

    protected UiWidget(bool raycastTarget) => RaycastTarget = raycastTarget;

    /// <summary>The layout of this widget, or null before the widget has woken without one.</summary>
    public UiRect? Rect => GetComponent<UiRect>();

    protected internal override void Awake()
    {
        if (GetComponent<UiRect>() is null)
        {
            Owner.AddComponent<UiRect>();
        }
        // A binding to a renamed method would otherwise fail silently at the first click.
        foreach (var (name, e) in Events())
        {
            foreach (var problem in e?.FindBindingProblems() ?? [])
            {
                World.Log.Warning($"{this}: {name}: designer binding {problem}.");
            }
        }
    }

    /// <summary>The widget's events by field name, for checking their designer bindings on Awake.</summary>
    private protected virtual IEnumerable<(string Name, UiEventBase? Event)> Events() => [];
}
