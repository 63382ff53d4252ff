using Furrow.Game.Tests.Fixtures;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Ground;

/// <summary>A field of unusable size in a level scene: refused at load with the file, object path and field named.</summary>
public sealed class FieldSizeCheckTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("\"Width\": 14", "\"Width\": 0", "Width", "got 0")]
    [InlineData("\"Width\": 14", "\"Width\": -3.5", "Width", "got -3.5")]
    [InlineData("\"Height\": 10", "\"Height\": 1e9", "Height", "got 1E+09")]
    [InlineData("\"Width\": 14", "\"Width\": 14, \"m_circleRadius\": 0", "m_circleRadius", "got 0")]
    [InlineData("\"Width\": 14", "\"Width\": 14, \"m_circleVerticesCount\": 2", "m_circleVerticesCount", "a circle takes 3 to 1000 vertices, got 2")]
    public void A_bad_field_size_fails_the_level_load_and_shows_the_wait_screen_with_retry(string shipped, string broken, string field, string problem)
    {
        var path = Path.Combine(_content.Root, "scenes", "Level 1.json");
        var text = File.ReadAllText(path);
        var at = text.IndexOf(shipped, StringComparison.Ordinal);
        Assert.True(at >= 0, $"Level 1 no longer holds {shipped}");
        _content.WriteScene("Level 1", text[..at] + broken + text[(at + shipped.Length)..]);

        var world = new Furrow.Platform.World();
        world.Content = new ContentLibrary(world, _content.Root);
        var error = Assert.Throws<SceneLoadException>(() => world.LoadScene("Level 1"));
        Assert.EndsWith("/scenes/Level 1.json", error.File, StringComparison.Ordinal);
        Assert.EndsWith("/GrassField", error.ObjectPath, StringComparison.Ordinal);
        Assert.Equal(("GrassField", field), (error.Component, error.Field));
        Assert.Contains(problem, error.Problem);

        using var game = GameHarness.Start(storedLevel: 0, contentRoot: _content.Root, runToStart: false);
        game.Harness.FailOnErrors = false;
        game.RunUntil(() => game.ShownScreens() == "wait" && game.Ui.c_waitRetry.Shows(), GameHarness.LoadFrames, "load failure shown");
        Assert.Contains(game.Harness.Log.Entries, e => e.Message.Contains($"field '{field}'", StringComparison.Ordinal));
    }
}
