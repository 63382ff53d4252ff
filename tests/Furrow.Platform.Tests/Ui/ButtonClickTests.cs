/*
 * Checks how finger input becomes button clicks and looks. Each test lays out widgets with a
 * UiFixture, scripts a finger against that fixture's input and then steps frames so the UI can
 * process it. Listeners are attached before the first step, because the clicks are raised while
 * stepping. The outcome is read from counters, a journal list or the button's own flags.
 */
using System.Numerics;
using Furrow.Platform.Input;
using Furrow.Platform.Ui;

namespace Furrow.Platform.Tests.Ui;

public sealed class ButtonClickTests
{
    /// <summary>
    /// The centre of the button the tests lay out: it starts at (540, 310) and measures 200 by 100.
    /// The other point lies outside it.
    /// </summary>
    private static readonly Vector2 OnButton = new(640, 360);
    private static readonly Vector2 Elsewhere = new(100, 100);

    public static TheoryData<string, bool> Gestures => new()
    {
        { "tap on the button", true },
        { "press on, release elsewhere", false },
        { "press elsewhere, release on", false },
        { "press on, slide off and back, release on", true },
        { "not interactable", false },
        { "covered by a raycast panel", false },
        { "press and release in one frame", true },
    };

    /// <summary>
    /// Both ends of the gesture must be over the button, but what happens between them does not
    /// matter: sliding off and back still clicks. A tap held for 0 frames must not be lost even
    /// though down and up share a frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_needs_down_and_up_over_the_same_interactable_button(string gesture, bool clicks)
    {
        var ui = new UiFixture();
        var button = ui.Add<UiButton>("Play", new Vector2(540, 310), new Vector2(200, 100));
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        var finger = new ScriptedFinger(ui.World.Input);
        switch (gesture)
        {
            case "tap on the button":
                finger.Tap(OnButton);
                break;
            case "press on, release elsewhere":
                finger.Press(OnButton).MoveTo(Elsewhere).Release();
                break;
            case "press elsewhere, release on":
                finger.Press(Elsewhere).MoveTo(OnButton).Release();
                break;
            case "press on, slide off and back, release on":
                finger.Press(OnButton).MoveTo(Elsewhere).MoveTo(OnButton).Release();
                break;
            case "not interactable":
                button.Interactable = false;
                finger.Tap(OnButton);
                break;
            case "covered by a raycast panel":
                // Added after the button, so it lies on top as a later sibling, and it covers the
                // tapped point. Being a raycast target makes it take the hit in the button's
                // place.
                ui.Add<UiPanel>("Dim", Vector2.Zero, new Vector2(1280, 720)).RaycastTarget = true;
                finger.Tap(OnButton);
                break;
            case "press and release in one frame":
                finger.Tap(OnButton, holdFrames: 0);
                break;
        }
        ui.Step(6);

        Assert.Equal(clicks ? 1 : 0, clicked);
    }

    [Fact]
    public void The_click_is_raised_in_the_input_phase_before_the_game_sees_the_finger_lift()
    {
        var ui = new UiFixture();
        var button = ui.Add<UiButton>("Play", new Vector2(540, 310), new Vector2(200, 100));
        var journal = new List<string>();
        button.OnClick.AddListener(() => journal.Add("click"));
        // Both listeners write to one journal, so its order shows that the UI handles the lift
        // before FingerUp subscribers hear of it.
        ui.World.Input.FingerUp += _ => journal.Add("finger up");

        new ScriptedFinger(ui.World.Input).Tap(OnButton);
        ui.Step(3);

        Assert.Equal(new[] { "click", "finger up" }, journal);
    }

    /// <summary>
    /// The finger hovers without pressing first, so the two looks are seen to be separate. Sliding
    /// off clears the pressed look although the finger has not been released. A step is needed
    /// after each action before the flags are read.
    /// </summary>
    [Fact]
    public void Pressed_and_hover_looks_follow_the_finger()
    {
        var ui = new UiFixture();
        var button = ui.Add<UiButton>("Play", new Vector2(540, 310), new Vector2(200, 100));
        var finger = new ScriptedFinger(ui.World.Input);

        finger.MoveTo(OnButton);
        ui.Step();
        Assert.True(button.IsHovered);
        Assert.False(button.IsPressed);

        finger.Press(OnButton);
        ui.Step();
        Assert.True(button.IsPressed);

        finger.MoveTo(Elsewhere);
        ui.Step();
        Assert.False(button.IsPressed);
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void A_click_on_an_icon_inside_a_button_clicks_the_button()
    {
        var ui = new UiFixture();
        var button = ui.Add<UiButton>("Play", new Vector2(540, 310), new Vector2(200, 100));
        // The icon's position is relative to the button, so it spans (590, 335) to (690, 385) and
        // covers the tapped point. As a raycast target it is hit first, and the click must still
        // reach the button above it in the hierarchy.
        ui.Add<UiImage>("Icon", new Vector2(50, 25), new Vector2(100, 50), button.Owner).RaycastTarget = true;
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);

        new ScriptedFinger(ui.World.Input).Tap(OnButton);
        ui.Step(3);

        Assert.Equal(1, clicked);
    }
}
