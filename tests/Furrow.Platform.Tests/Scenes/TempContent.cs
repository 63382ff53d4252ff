namespace Furrow.Platform.Tests.Scenes;

/// <summary>A throw-away content folder (named "content", as the game's is) for files written by a test.</summary>
internal sealed class TempContent : IDisposable
{
    private readonly string _parent;

    public TempContent()
    {
        _parent = Path.Combine(Path.GetTempPath(), "furrow-scenes-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(_parent, "content");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
    }

    public string Root { get; }

    public void Scene(string name, string json) => File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);

    public void Prefab(string name, string json) => File.WriteAllText(Path.Combine(Root, "prefabs", name + ".json"), json);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_parent, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
