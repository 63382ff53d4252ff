/*
 * Breaks one size value in the first level's scene and follows the failure along two routes. Each
 * case edits its own copy of the content, loads the level in a bare world to examine the
 * exception, then starts the whole game on the same copy and waits for the retry screen. The scene
 * must be edited before either load, since both read it from the copy's root folder.
 */
using Furrow.Game.Tests.Fixtures;
using Furrow.Platform.Scenes;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Testing;

namespace Furrow.Game.Tests.Ground;

/// <summary>A field of unusable size in a level scene: refused at load with the file, object path and field named.</summary>
public sealed class FieldSizeCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each data row, so every case edits a fresh copy
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    // The first level's field block, and what a broken copy of it says instead.
    private const string Shipped = "\"FieldLayout\": {\"Size\": [10, 14]}";

    /// <summary>
    /// The GrassField rows keep the shipped layout block and add an override beside it, so the
    /// object path ends in /GrassField. The FieldLayout rows alter the block itself, and there the
    /// path ends in /Ground.
    /// </summary>
    [Theory]
    // the block's overrides in the broken copy, the object, component and field named, the problem
    [InlineData("\"FieldLayout\": {\"Size\": [10, 14]}, \"GrassField#GrassField\": {\"Width\": 0}", "/GrassField", "GrassField", "Width", "got 0")]
    [InlineData("\"FieldLayout\": {\"Size\": [10, 14]}, \"GrassField#GrassField\": {\"Width\": -3.5}", "/GrassField", "GrassField", "Width", "got -3.5")]
    [InlineData("\"FieldLayout\": {\"Size\": [10, 14]}, \"GrassField#GrassField\": {\"Height\": 1e9}", "/GrassField", "GrassField", "Height", "got 1E+09")]
    [InlineData("\"FieldLayout\": {\"Size\": [10, 14]}, \"GrassField#GrassField\": {\"m_circleRadius\": 0}", "/GrassField", "GrassField", "m_circleRadius", "got 0")]
    [InlineData("\"FieldLayout\": {\"Size\": [10, 14]}, \"GrassField#GrassField\": {\"m_circleVerticesCount\": 2}", "/GrassField", "GrassField", "m_circleVerticesCount", "a circle takes 3 to 1000 vertices, got 2")]
    [InlineData("\"FieldLayout\": {\"Size\": [0, 14]}", "/Ground", "FieldLayout", "Size", "got [0, 14]")]
    [InlineData("\"FieldLayout\": {\"Size\": [10, 1e12]}", "/Ground", "FieldLayout", "Size", "got [10, 1E+12]")]
    [InlineData("\"FieldLayout\": {\"Size\": [10, 14], \"Depth\": -1}", "/Ground", "FieldLayout", "Depth", "got -1")]
    public void A_bad_field_size_fails_the_level_load_and_shows_the_wait_screen_with_retry(string broken, string objectEnd, string component, string field, string problem)
    {
        _content.ReplaceInScene("Level 1", Shipped, broken);

        // Loading without the game lets the exception reach the test, where its file, object path,
        // component, field and problem can be checked one by one.
        var world = new Furrow.Platform.World();
        world.Content = new ContentLibrary(world, _content.Root);
        var error = Assert.Throws<SceneLoadException>(() => world.LoadScene("Level 1"));
        Assert.EndsWith("/scenes/Level 1.json", error.File, StringComparison.Ordinal);
        Assert.EndsWith(objectEnd, error.ObjectPath, StringComparison.Ordinal);
        Assert.Equal((component, field), (error.Component, error.Field));
        Assert.Contains(problem, error.Problem);

        using var game = GameHarness.Start(storedLevel: 0, contentRoot: _content.Root, runToStart: false);
        // The failed load is expected to write to the log here, so logged errors must not fail the
        // harness.
        game.Harness.FailOnErrors = false;
        game.RunUntil(() => game.ShownScreens() == "wait" && game.Ui.c_waitRetry.Shows(), GameHarness.LoadFrames, "load failure shown");
        Assert.Contains(game.Harness.Log.Entries, e => e.Message.Contains($"field '{field}'", StringComparison.Ordinal));
    }
}
