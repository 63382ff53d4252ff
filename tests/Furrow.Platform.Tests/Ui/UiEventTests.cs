/*
 * Pins down how widget events treat their two kinds of listener: persistent calls, bound to a
 * component's method by name, and runtime delegates. The tests bind both kinds to a button or an
 * input field, raise the event through the widget itself, and count what ran. They cover removal,
 * a throwing listener, refused bindings, a destroyed target and cloning. NameScreen is the shared
 * target that records the calls reaching it.
 */
using System.Numerics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Platform.Tests.Ui;

public sealed class UiEventTests
{
    /// <summary>
    /// Its handlers are private, so the bindings in these tests also rely on non-public methods
    /// being found by name. Renaming one breaks the strings that refer to it, without a compile
    /// error.
    /// </summary>
    public sealed class NameScreen : Component
    {
        public List<string> Names { get; } = new();

        public int Shown { get; private set; }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by name from a persistent call.")]

        private void OnNameChanged(string name) => Names.Add(name);

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by name from a persistent call.")]

        private void Show() => Shown++;
    }

    [Fact]
    public void Removing_all_listeners_keeps_the_designer_bindings()
    {
        var ui = new UiFixture();
        var field = ui.Add<UiInputField>("Name", Vector2.Zero, new Vector2(200, 50));
        var screen = ui.Canvas.AddComponent<NameScreen>();
        field.OnEndEdit.AddPersistentListener(screen, "OnNameChanged");
        // Show takes no argument, yet it can be bound to an event that carries text; the reverse
        // is refused for a click.
        field.OnEndEdit.AddPersistentListener(screen, "Show");
        var runtime = new List<string>();
        field.OnEndEdit.AddListener(runtime.Add);
        field.OnEndEdit.AddListener(s => runtime.Add("second " + s));

        field.OnEndEdit.RemoveAllListeners();
        // The edit has to be opened, changed and closed in this order: leaving the field is what
        // raises OnEndEdit with the new text.
        field.Select();
        field.Text = "Kim";
        field.Deselect();

        Assert.Empty(runtime);
        // The count covers runtime listeners only, so it is zero although two persistent calls
        // still run.
        Assert.Equal(0, field.OnEndEdit.ListenerCount);
        Assert.Equal(new[] { "Kim" }, screen.Names);
        Assert.Equal(1, screen.Shown);
    }

    [Fact]
    public void A_throwing_listener_is_reported_and_the_others_still_run()
    {
        var ui = new UiFixture();
        var button = ui.Add<UiButton>("B", Vector2.Zero, new Vector2(100, 100));
        var screen = ui.Canvas.AddComponent<NameScreen>();
        // The thrower is added before the other two, so a dispatch that stopped at the first
        // exception would leave Shown at 0.
        button.OnClick.AddListener(() => throw new InvalidOperationException("bad"));
        button.OnClick.AddPersistentListener(screen, "Show");
        var after = false;
        button.OnClick.AddListener(() => after = true);

        Assert.True(button.Click());

        Assert.Equal(1, screen.Shown);
        Assert.True(after);
        Assert.Equal(1, ui.World.ErrorCount);
    }

    [Fact]
    public void A_binding_to_a_missing_method_is_refused_and_a_destroyed_target_is_skipped()
    {
        var ui = new UiFixture();
        var button = ui.Add<UiButton>("B", Vector2.Zero, new Vector2(100, 100));
        // The target sits on its own object outside the canvas, so destroying it leaves the button
        // alive to be clicked.
        var screen = ui.World.CreateObject("Screen").AddComponent<NameScreen>();

        // The misspelling is deliberate: the name is checked when the binding is made, and the
        // message must quote it.
        var e = Assert.Throws<ArgumentException>(() => button.OnClick.AddPersistentListener(screen, "Shwo"));
        Assert.Contains("Shwo", e.Message);
        // A click carries no text, so a method that needs one cannot be bound to it.
        Assert.Throws<ArgumentException>(() => button.OnClick.AddPersistentListener(screen, "OnNameChanged"));

        button.OnClick.AddPersistentListener(screen, "Show");
        ui.World.DestroyImmediate(screen.Owner);
        Assert.True(button.Click());
        // A destroyed target is passed over quietly, and the click still reports success.
        Assert.Equal(0, ui.World.ErrorCount);
    }

    [Fact]
    public void A_cloned_button_has_its_own_event_with_bindings_remapped_into_the_clone()
    {
        var ui = new UiFixture();
        var panel = ui.World.CreateObject("Panel", ui.Canvas);
        var screen = panel.AddComponent<NameScreen>();
        // Button and target share the panel, so both are cloned and the copied binding can point
        // at the copied screen.
        var button = ui.Add<UiButton>("B", Vector2.Zero, new Vector2(100, 100), panel);
        button.OnClick.AddPersistentListener(screen, "Show");
        var originalRuntime = 0;
        button.OnClick.AddListener(() => originalRuntime++);

        var copy = ui.World.Instantiate(panel, ui.Canvas);
        var copyScreen = copy.GetComponent<NameScreen>()!;
        var copyButton = copy.GetComponentInChildren<UiButton>()!;
        var copyRuntime = 0;
        copyButton.OnClick.AddListener(() => copyRuntime++);

        Assert.NotSame(button.OnClick, copyButton.OnClick);
        copyButton.Click();

        Assert.Equal(1, copyScreen.Shown);
        Assert.Equal(0, screen.Shown);
        Assert.Equal(1, copyRuntime);
        // The runtime listener added before cloning stays with the source button; had the copy
        // carried it over, this would be 1.
        Assert.Equal(0, originalRuntime);
    }
}
