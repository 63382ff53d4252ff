using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Platform.Tests.Scenes;

/// <summary>Worlds that read the fixture content folder (Scenes/Fixtures beside the test binaries).</summary>
internal static class SceneFixtures
{
    public const float Frame = 1f / 60f;

    public static string Root => Path.Combine(AppContext.BaseDirectory, "Scenes", "Fixtures");

    public static World NewWorld(string? contentRoot = null)
    {
        var world = new World(seed: 1);
        world.Content = new ContentLibrary(world, contentRoot ?? Root);
        return world;
    }
}
