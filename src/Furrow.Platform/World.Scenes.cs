using Furrow.Platform.Scenes;
using Furrow.Platform.Scenes.Serialization;

namespace Furrow.Platform;

// Scene files on the world: the content library, synchronous and additive loads, unloading by name.
public sealed partial class World
{
    private ContentLibrary? _content;

    /// <summary>
    /// Where scene and prefab files are found, with the prefab template cache. Defaults to the
    /// <c>content</c> folder beside the program; tests set their own.
    /// </summary>
    public ContentLibrary Content
    {
        get => _content ??= new ContentLibrary(this, ContentLibrary.DefaultRootFolder);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.World != this)
            {
                throw new ArgumentException("The content library belongs to another world.", nameof(value));
            }
            _content = value;
        }
    }

    /// <summary>
    /// Reads <c>scenes/&lt;name&gt;.json</c> and adds it now, after the loaded scenes; its objects go live at once
    /// (Awake and OnEnable here, Start on the next frame). For the main scene at start-up and for tests.
    /// It does not change <see cref="ActiveScene"/>.
    /// </summary>
    /// <exception cref="SceneLoadException">The file is missing or malformed; nothing is added.</exception>
    public Scene LoadScene(string name)
    {
        var file = Content.ReadScene(name);
        return AddLoadedScene(file);
    }

    /// <summary>
    /// Reads <c>scenes/&lt;name&gt;.json</c> now and adds the scene in the timed-work phase of a later frame:
    /// then it is last in <see cref="Scenes"/>, its objects go live, and <paramref name="onDone"/> runs.
    /// A load that fails is logged as an error (and counted in <see cref="ErrorCount"/>), then
    /// <paramref name="onError"/> runs instead of <paramref name="onDone"/>, on the same later frame.
    /// </summary>
    public SceneLoadOperation LoadSceneAdditive(string name, Action<Scene>? onDone = null, Action<SceneLoadException>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!ContentLibrary.IsValidName(name, out var reason))
        {
            throw new ArgumentException(reason, nameof(name));
        }
        var operation = new SceneLoadOperation(name, Clock.FrameCount);
        SceneFile? file = null;
        SceneLoadException? error = null;
        try
        {
            file = Content.ReadScene(name);
        }
        catch (SceneLoadException e)
        {
            error = e;
        }
        SceneLoads.Enqueue(operation, file, error, onDone, onError);
        return operation;
    }

    /// <summary>Unloads the first loaded scene named <paramref name="name"/> (see <see cref="UnloadScene(Scene)"/>).</summary>
    public void UnloadScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var scene = FindScene(name) ?? throw new ArgumentException($"No scene named '{name}' is loaded.", nameof(name));
        UnloadScene(scene);
    }

    internal void FinishSceneLoad(SceneLoadOperation operation, SceneFile? file, SceneLoadException? error, Action<Scene>? onDone, Action<SceneLoadException>? onError)
    {
        operation.IsDone = true;
        if (file is null)
        {
            operation.Error = error;
            ErrorCount++;
            Log.Error($"Loading scene '{operation.SceneName}' failed: {error?.Message}");
            if (onError is not null && error is not null)
            {
                RunCallback(() => onError(error), operation);
            }
            return;
        }
        var scene = AddLoadedScene(file);
        operation.Scene = scene;
        if (onDone is not null)
        {
            RunCallback(() => onDone(scene), operation);
        }
    }

    // All roots join the scene before any wakes, so Awake can find the whole file's objects.
    private Scene AddLoadedScene(SceneFile file)
    {
        var scene = CreateScene(file.Name);
        foreach (var root in file.Roots)
        {
            scene.RootList.Add(root);
            SetSceneRecursive(root, scene);
            root.Transform.MarkDirty(force: true);
            Physics.HierarchyChanged();
        }
        MarkStructureChanged();
        foreach (var root in file.Roots)
        {
            RecomputeActive(root);
        }
        return scene;
    }

    private void RunCallback(Action callback, SceneLoadOperation operation)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            ReportError(null, $"the callback of {operation}", e);
        }
    }
}
