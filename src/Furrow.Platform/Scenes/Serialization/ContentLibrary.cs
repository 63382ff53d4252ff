
namespace Furrow.Platform.Scenes.Serialization;

/// <summary>
/// Where a world's scene and prefab files live: <c>scenes/&lt;Name&gt;.json</c> and <c>prefabs/&lt;Name&gt;.json</c> under
/// <see cref="RootFolder"/> (by default the <c>content</c> folder beside the program). Prefab templates are
/// read once and kept: they are detached hierarchies of this world, cloned for every instance.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, SceneObject> _prefabs = new(StringComparer.Ordinal);
    // Prefabs being read, with their root once its components exist (null before).
    private readonly Dictionary<string, SceneObject?> _reading = new(StringComparer.Ordinal);
    private readonly List<string> _readDuringLoad = new();
    private readonly string _rootName;
    private int _depth;

    public ContentLibrary(World world, string rootFolder)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrWhiteSpace(rootFolder);
        World = world;
        RootFolder = Path.GetFullPath(rootFolder);
        _rootName = Path.GetFileName(Path.TrimEndingDirectorySeparator(RootFolder));
    }

    /// <summary>The <c>content</c> folder beside the running program.</summary>
    public static string DefaultRootFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public World World { get; }

    public string RootFolder { get; }

    public string GetScenePath(string name) => Path.Combine(RootFolder, "scenes", CheckName(name) + ".json");

    public string GetPrefabPath(string name) => Path.Combine(RootFolder, "prefabs", CheckName(name) + ".json");

    public bool HasScene(string name) => File.Exists(GetScenePath(name));

    public bool HasPrefab(string name) => File.Exists(GetPrefabPath(name));

    /// <summary>The prefab's template (read on first use, then cached): clone it with <see cref="World.Instantiate(SceneObject, SceneObject?)"/>.</summary>
    /// <exception cref="SceneLoadException">The file is missing or malformed.</exception>
    public SceneObject GetPrefab(string name)
    {
        CheckName(name);
        return Guarded(() => GetTemplate(name, forReference: false))
            ?? throw new SceneLoadException(DisplayPath("prefabs", name), null, null, null, "the prefab contains an instance of itself");
    }

    /// <summary>Forgets the cached templates, so that edited files are read again.</summary>
    public void ClearPrefabCache()
    {
        if (_depth > 0)
        {
            throw new InvalidOperationException("The prefab cache cannot be cleared while a file is being read.");
        }
        _prefabs.Clear();
    }

    /// <summary>True when <paramref name="name"/> can name a file here: not empty, no folders, no '#'.</summary>
    public static bool IsValidName(string? name, out string? reason)
    {
        reason = null;
        if (string.IsNullOrWhiteSpace(name))
        {
            reason = "a scene or prefab name cannot be empty";
        }
        else if (name is "." or ".." || name.IndexOfAny(new[] { '/', '\\', '#', ':' }) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            // Names stay inside the content folder: no separators, no parent folder.
            reason = $"\"{name}\" is not a valid scene or prefab name (no '/', '\\', '#', ':' or \"..\")";
        }
        return reason is null;
    }

    internal SceneFile ReadScene(string name)
    {
        CheckName(name);
        return Guarded(() => SceneFileReader.ReadScene(this, name));
    }

    internal string ScenePath(string name) => GetScenePath(name);

    internal string PrefabPath(string name) => GetPrefabPath(name);

    /// <summary>"content/scenes/Level 1.json": the form files take in messages.</summary>
    internal string DisplayPath(string folder, string name) => $"{_rootName}/{folder}/{name}.json";

    /// <summary>
    /// The template of a prefab, reading it if needed. Null when it is being read further up: for an
    /// instance that is a cycle; a reference gets the half-read root once its components exist.
    /// </summary>
    internal SceneObject? GetTemplate(string name, bool forReference)
    {
        if (_prefabs.TryGetValue(name, out var cached))
        {
            return cached;
        }
        if (_reading.TryGetValue(name, out var partial))
        {
            return forReference ? partial : null;
        }
        _reading[name] = null;
        try
        {
            var root = SceneFileReader.ReadPrefab(this, name, r => _reading[name] = r);
            _prefabs[name] = root;
            _readDuringLoad.Add(name);
            return root;
        }
        finally
        {
            _reading.Remove(name);
        }
    }

    // A failed read drops every prefab cached during it: they may hold references into the broken one.
    private T Guarded<T>(Func<T> read)
    {
        _depth++;
        var ok = false;
        try
        {
            var result = read();
            ok = true;
            return result;
        }
        finally
        {
            if (--_depth == 0)
            {
                if (!ok)
                {
                    foreach (var name in _readDuringLoad)
                    {
                        _prefabs.Remove(name);
                    }
                }
                _readDuringLoad.Clear();
            }
        }
    }

    private static string CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!IsValidName(name, out var reason))
        {
            throw new ArgumentException(reason, nameof(name));
        }
        return name;
    }
}
