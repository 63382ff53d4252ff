/*
 * Checks the edit cycle of a text field: gaining focus, taking typed text and keys, and ending the
 * edit. Build supplies a field with a listener that collects each end-of-edit text, so a test can
 * see both the text and how often the event was raised. Typed input is queued on the world's input
 * and reaches the field on the next step. Only a focused field takes it.
 */
using System.Numerics;
using Furrow.Platform.Input;
using Furrow.Platform.Ui;

namespace Furrow.Platform.Tests.Ui;

public sealed class InputFieldTests
{
    private static readonly Vector2 OnField = new(640, 100);
    private static readonly Vector2 Elsewhere = new(640, 600);

    private static (UiFixture Ui, UiInputField Field, List<string> Ended) Build(string text = "Player")
    {
        var ui = new UiFixture();
        var field = ui.Add<UiInputField>("Name", new Vector2(440, 60), new Vector2(400, 80));
        field.Text = text;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        return (ui, field, ended);
    }

    [Fact]
    public void Tap_type_and_enter_end_the_edit_with_the_text()
    {
        var (ui, field, ended) = Build(text: "");
        new ScriptedFinger(ui.World.Input).Tap(OnField);
        ui.Step(2);
        Assert.True(field.IsFocused);
        Assert.Same(field, ui.Ui.FocusedField);

        // Text and keys queued for one frame are applied in the order they were queued: Backspace
        // removes the x before "by" arrives, giving "Bobby".
        ui.World.Input.TypeText("Bobx");
        ui.World.Input.PressKey(Key.Backspace);
        ui.World.Input.TypeText("by");
        ui.Step();
        Assert.Equal("Bobby", field.Text);
        Assert.Empty(ended);

        ui.World.Input.PressKey(Key.Enter);
        // Queued behind Enter in the same frame, so it shows that focus is gone as soon as Enter
        // is handled, not at the end of the step.
        ui.World.Input.TypeText("ignored");
        ui.Step();

        Assert.Equal(new[] { "Bobby" }, ended);
        Assert.False(field.IsFocused);
        Assert.Null(ui.Ui.FocusedField);
        Assert.Equal("Bobby", field.Text);
    }

    public static TheoryData<string, string, string> Endings => new()
    {
        // how the edit ends, text typed, the text carried by the end of the edit
        { "tap elsewhere", "Ann", "PlayerAnn" },
        { "escape", "Ann", "Player" },
        { "deselect", "Ann", "PlayerAnn" },
        { "hide the field", "Ann", "PlayerAnn" },
        { "select another field", "Ann", "PlayerAnn" },
    };

    /// <summary>
    /// Escape alone restores the text held when the edit began; the other endings keep what was
    /// typed. Some endings arrive as input and take effect in the steps below, others act directly
    /// on a field.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_way_of_losing_focus_ends_the_edit_once(string ending, string typed, string expected)
    {
        var (ui, field, ended) = Build();
        var other = ui.Add<UiInputField>("Other", new Vector2(0, 0), new Vector2(100, 40));
        field.Select();
        ui.World.Input.TypeText(typed);
        ui.Step();

        switch (ending)
        {
            case "tap elsewhere":
                new ScriptedFinger(ui.World.Input).Tap(Elsewhere);
                break;
            case "escape":
                ui.World.Input.PressKey(Key.Escape);
                break;
            case "deselect":
                field.Deselect();
                break;
            case "hide the field":
                field.Owner.SetActive(false);
                break;
            case "select another field":
                other.Select();
                break;
        }
        ui.Step(3);
        // The edit is already over here, so this call must not add a second entry to the list.
        field.Deselect();

        Assert.Equal(new[] { expected }, ended);
        Assert.Equal(expected, field.Text);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// The limit counts UTF-16 units: 3 for the first characters plus 2 for the emoji makes 5, so
    /// "cd" is refused. Two backspaces then remove the whole emoji and the accented letter, leaving
    /// "ab". After "c" there is again just room for the emoji, and the x is refused.
    /// </summary>
    [Fact]
    public void Typing_stops_at_the_character_limit_and_backspace_removes_whole_characters()
    {
        var (ui, field, _) = Build(text: "");
        field.CharacterLimit = 5;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.Select();

        // The emoji is two UTF-16 units: it fits in 5 after "ab\u00e9", and nothing fits after it.
        ui.World.Input.TypeText("ab\u00e9\U0001F600cd");
        ui.Step();
        Assert.Equal("ab\u00e9\U0001F600", field.Text);
        ui.World.Input.PressKey(Key.Backspace);
        ui.World.Input.PressKey(Key.Backspace);
        ui.World.Input.TypeText("c\U0001F600x");
        ui.Step();

        Assert.Equal("abc\U0001F600", field.Text);
        // One change is raised for each character accepted or removed, and none for a refused one.
        Assert.Equal(new[] { "a", "ab", "ab\u00e9", "ab\u00e9\U0001F600", "ab\u00e9", "ab", "abc", "abc\U0001F600" }, changes);
    }

    /// <summary>
    /// The field is never selected, so the typed x has nowhere to go and the text stays "Zed".
    /// </summary>
    [Fact]
    public void Text_set_from_code_and_deselecting_an_idle_field_raise_nothing()
    {
        var (ui, field, ended) = Build();
        field.Text = "Zed";
        field.Deselect();
        ui.World.Input.TypeText("x");
        ui.Step();

        Assert.Empty(ended);
        Assert.Equal("Zed", field.Text);
    }
}
