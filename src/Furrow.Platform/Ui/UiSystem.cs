using System.Numerics;
using Furrow.Platform.Input;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Ui;

/// <summary>
/// The world's widget model, headless: layout, hit testing, the focused text field and click routing.
/// Draw order is the canvases by sort order, then hierarchy order; inside a canvas depth first, parent
/// before children, siblings in order, components in order: later is on top. The touch service hands it
/// every press and release in the input phase, before the game's finger handlers.
/// </summary>
public sealed class UiSystem : IPointerLayer
{
    private readonly World _world;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiCanvas> _ordered = new();
    private readonly List<UiButton> _pressedNow = new();
    private readonly Selectable?[] _pressedBy = new Selectable?[TouchInput.MaxFingers];
    private UiButton? _hovered;

    internal UiSystem(World world)
    {
        _world = world;
        // Input hands presses and releases to the widgets first; until a model exists there is nothing to hit.
        world.Input.PointerLayer = this;
    }

    /// <summary>The focused (editing) text field, if any.</summary>
    public UiInputField? FocusedField { get; private set; }

    /// <summary>The button under the mouse after this frame's input, if any.</summary>
    public UiButton? Hovered => _hovered.Exists() ? _hovered : null;

    /// <summary>Raised after any button's click handlers ran (a finger's or code's): the game's click sound listens here.</summary>
    public event Action<UiButton>? ButtonClicked;

    internal void RaiseButtonClicked(UiButton button) => ButtonClicked?.Invoke(button);

    /// <summary>
    /// Screen pixels per reference pixel of the bottom canvas (the game's screens), or null without one:
    /// labels in the world are sized with it, so they grow and shrink with the screens.
    /// </summary>
    public float? PrimaryScale
    {
        get
        {
            var canvases = GetCanvasesInDrawOrder();
            return canvases.Count > 0 ? canvases[0].Scale : null;
        }
    }

    /// <summary>The root canvases that are active and enabled, bottom first.</summary>
    public IReadOnlyList<UiCanvas> GetCanvasesInDrawOrder()
    {
        _ordered.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.Owner.Parent?.GetComponentInParent<UiCanvas>() is null)
            {
                _ordered.Add(c);
            }
        }
        if (_ordered.Count > 1)
        {
            var keys = _ordered.ToDictionary(c => c, HierarchyKey);
            _ordered.Sort((a, b) =>
            {
                var bySort = a.SortOrder.CompareTo(b.SortOrder);
                return bySort != 0 ? bySort : CompareKeys(keys[a], keys[b]);
            });
        }
        return _ordered;
    }

    /// <summary>Every active, enabled widget in draw order (appended to <paramref name="results"/>): what the renderer draws.</summary>
    public void CollectDrawList(List<UiWidget> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var canvas in GetCanvasesInDrawOrder())
        {
            Collect(canvas.Owner, results);
        }
    }

    /// <summary>The topmost raycast-target widget under <paramref name="screen"/> (pixels, y down), or null.</summary>
    public UiWidget? HitTest(Vector2 screen)
    {
        var canvases = GetCanvasesInDrawOrder();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitTestSubtree(canvases[i].Owner, screen);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    public bool IsOverGui(Vector2 screen) => HitTest(screen) is not null;

    bool IPointerLayer.IsOver(Vector2 screen) => IsOverGui(screen);

    void IPointerLayer.OnFingerDown(Finger finger) => OnFingerDown(finger);

    void IPointerLayer.OnFingerUp(Finger finger) => OnFingerUp(finger);

    void IPointerLayer.OnInputFrame(TouchInput input) => OnInputFrame(input);

    /// <summary>The rectangle of <paramref name="rect"/> on the current window, in screen pixels.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A query of the world's interface, asked through its system like HitTest; the layout it reads belongs to that world's window.")]
    public ScreenRect ComputeRect(UiRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.ComputeLayout().Rect;
    }

    /// <summary>The full layout of <paramref name="rect"/>: its screen rectangle and screen pixels per reference pixel (font sizes scale by it).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A query of the world's interface, asked through its system like HitTest; the layout it reads belongs to that world's window.")]
    public UiLayout ComputeLayout(UiRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.ComputeLayout();
    }

    internal bool IsPressed(UiButton button) => _pressedNow.Contains(button);

    internal void AddCanvas(UiCanvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(UiCanvas canvas) => _canvases.Remove(canvas);

    internal void SetFocus(UiInputField field) => FocusedField = field;

    internal void ClearFocus(UiInputField field)
    {
        if (FocusedField == field)
        {
            FocusedField = null;
        }
    }

    internal void OnFingerDown(Finger finger)
    {
        var target = SelectableAt(finger.ScreenPosition);
        _pressedBy[finger.Index] = target;
        if (target.Field is { } field && field.Interactable)
        {
            field.Select();
        }
        else if (FocusedField is { } focused)
        {
            focused.Deselect();
        }
    }

    internal void OnFingerUp(Finger finger)
    {
        var pressed = _pressedBy[finger.Index];
        _pressedBy[finger.Index] = null;
        if (pressed?.Button is not { } button)
        {
            return;
        }
        if (SelectableAt(finger.ScreenPosition).Button == button)
        {
            button.Click();
        }
    }

    /// <summary>After the frame's presses and releases: pressed and hover looks, then typing into the focused field.</summary>
    internal void OnInputFrame(TouchInput input)
    {
        _pressedNow.Clear();
        for (var i = 0; i < _pressedBy.Length; i++)
        {
            if (_pressedBy[i]?.Button is { } button && input.IsFingerDown(i) && SelectableAt(input.GetPosition(i)).Button == button)
            {
                _pressedNow.Add(button);
            }
        }
        _hovered = input.HasPointer ? SelectableAt(input.PrimaryPosition).Button : null;

        if (FocusedField is { } stale && !stale.IsActiveAndEnabled)
        {
            stale.Deselect();
        }
        foreach (var e in input.TextThisFrame)
        {
            var field = FocusedField;
            if (field is null)
            {
                break;
            }
            switch (e.Key)
            {
                case Key.None:
                    field.Type(e.Text);
                    break;
                case Key.Backspace:
                    field.Backspace();
                    break;
                case Key.Enter:
                    field.Deselect();
                    break;
                case Key.Escape:
                    field.Cancel();
                    break;
            }
        }
    }

    // The button or text field that handles a touch at this point: the hit widget's own object or its
    // nearest ancestor that has one (an icon inside a button clicks the button).
    private Selectable SelectableAt(Vector2 screen)
    {
        var hit = HitTest(screen);
        for (var o = hit?.Owner; o is not null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c.IsActiveAndEnabled)
                {
                    if (c is UiButton b)
                    {
                        return new Selectable(b, null);
                    }
                    if (c is UiInputField f)
                    {
                        return new Selectable(null, f);
                    }
                }
            }
        }
        return default;
    }

    private static UiWidget? HitTestSubtree(SceneObject obj, Vector2 screen)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        for (var i = obj.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTestSubtree(obj.GetChild(i), screen);
            if (hit is not null)
            {
                return hit;
            }
        }
        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is UiWidget { RaycastTarget: true } w && w.IsActiveAndEnabled && w.Rect is { } rect && rect.ComputeLayout().Rect.Contains(screen))
            {
                return w;
            }
        }
        return null;
    }

    private static void Collect(SceneObject obj, List<UiWidget> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in obj.Components)
        {
            if (c is UiWidget w && w.IsActiveAndEnabled)
            {
                results.Add(w);
            }
        }
        for (var i = 0; i < obj.ChildCount; i++)
        {
            Collect(obj.GetChild(i), results);
        }
    }

    // Scene load order, then sibling indices from the root down.
    private List<int> HierarchyKey(UiCanvas canvas)
    {
        var key = new List<int>();
        for (var o = canvas.Owner; o is not null; o = o.Parent)
        {
            key.Add(o.SiblingIndex);
        }
        var scene = canvas.Owner.Scene;
        key.Add(scene is null ? int.MaxValue : IndexOf(_world.Scenes, scene));
        key.Reverse();
        return key;
    }

    private static int IndexOf(IReadOnlyList<Scene> scenes, Scene scene)
    {
        for (var i = 0; i < scenes.Count; i++)
        {
            if (scenes[i] == scene)
            {
                return i;
            }
        }
        return int.MaxValue;
    }

    private static int CompareKeys(List<int> a, List<int> b)
    {
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
        {
            var c = a[i].CompareTo(b[i]);
            if (c != 0)
            {
                return c;
            }
        }
        return a.Count.CompareTo(b.Count);
    }

    private readonly record struct Selectable(UiButton? Button, UiInputField? Field);
}
