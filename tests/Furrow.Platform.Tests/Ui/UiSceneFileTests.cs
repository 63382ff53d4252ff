/*
 * Checks that UI event bindings written in scene JSON reach component methods by name. A test
 * writes a scene into a temporary content folder, loads it into a new World and then looks at what
 * happened: either the counters of ScreensProbe after scripted taps, or the captured log when the
 * bound method does not exist.
 */
using System.Numerics;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Input;
using Furrow.Platform.Scenes;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Platform.Tests.Storage;

namespace Furrow.Platform.Tests.Ui;

public sealed class UiSceneFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own folder
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Receives the bound calls. The scene text names this type and its handlers as strings, so
    /// renaming one here means changing the JSON as well.
    /// </summary>
    public sealed class ScreensProbe : Component
    {
        public int GoOnGame;

        /// <summary>
        /// Stays null until the input field's end-edit binding calls OnNameChanged.
        /// </summary>
        public string? ConfirmedName;

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by name from the scene file.")]

        private void _GoOnGame() => GoOnGame++;

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by name from the scene file.")]

        private void OnNameChanged(string name) => ConfirmedName = name;
    }

    /// <summary>
    /// The file has to exist and Content has to be set before LoadScene, which finds the scene by
    /// its file name without the extension.
    /// </summary>
    private World Load(string json)
    {
        Directory.CreateDirectory(_content.File("scenes"));
        File.WriteAllText(_content.File("scenes/Screens.json"), json);
        var world = new World(seed: 1);
        world.Content = new ContentLibrary(world, _content.Path);
        world.LoadScene("Screens");
        return world;
    }

    [Fact]
    public void A_screen_from_a_scene_file_clicks_into_a_designer_bound_method()
    {
        var world = Load("""
            { "objects": [
              { "id": "ui", "name": "UI", "components": [ { "type": "UiCanvas" }, { "type": "ScreensProbe" } ], "children": [
                { "name": "Start", "components": [
                  { "type": "UiRect", "AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1], "Pivot": [0.5, 1], "AnchoredPosition": [0, -40], "SizeDelta": [300, 100] },
                  { "type": "UiButton", "OnClick": { "Calls": [ { "Target": "@ui#ScreensProbe", "MethodName": "_GoOnGame" } ] } } ] },
                { "name": "Name", "components": [
                  { "type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "SizeDelta": [400, 80] },
                  { "type": "UiInputField", "Text": "Player", "OnEndEdit": { "Calls": [ { "Target": "@ui#ScreensProbe", "MethodName": "OnNameChanged" } ] } } ] }
              ] } ] }
            """);
        var probe = world.FindObjectOfType<ScreensProbe>()!;
        var finger = new ScriptedFinger(world.Input);

        // 300x100 at the bottom centre, 40 px up from the edge: y from 580 to 680.
        finger.Tap(new Vector2(640, 630));
        // The button spans x 490 to 790, so the second tap hits it too. The tap at (10, 10) lands
        // in the 400x80 input field, and the last one hits neither widget, which ends the edit.
        finger.Wait(1).Tap(new Vector2(600, 630)).Wait(1).Tap(new Vector2(10, 10)).Wait(1).Tap(new Vector2(640, 400));
        for (var i = 0; i < 12; i++)
        {
            world.Step(1f / 60);
        }

        Assert.Equal(2, probe.GoOnGame);
        // Nothing was typed, so the handler receives the text the scene file gave the field.
        Assert.Equal("Player", probe.ConfirmedName);
        Assert.Equal(0, world.ErrorCount);
    }

    [Fact]
    public void A_binding_to_a_method_that_does_not_exist_is_a_warning_when_the_screen_wakes()
    {
        Directory.CreateDirectory(_content.File("scenes"));
        var lines = new MemoryLogSink();
        File.WriteAllText(_content.File("scenes/Screens.json"), """
            { "objects": [ { "id": "ui", "components": [ { "type": "ScreensProbe" },
              { "type": "UiButton", "OnClick": { "Calls": [ { "Target": "@ui#ScreensProbe", "MethodName": "_GoOnGaem" } ] } } ] } ] }
            """);
        var world = new World(seed: 1);
        // The sink must be attached before the scene loads to capture what loading logs; Load
        // offers no point for that, so its steps are spelled out here.
        world.Log.AddSink(lines);
        world.Content = new ContentLibrary(world, _content.Path);

        world.LoadScene("Screens");

        // No frame has been stepped, so the message must come from the load itself.
        Assert.True(lines.Contains("_GoOnGaem"));
    }
}
