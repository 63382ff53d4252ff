using System.Numerics;
using Furrow.Platform.Animation;
using Furrow.Platform.Audio;
using Furrow.Platform.Diagnostics;
using Furrow.Platform.Input;
using Furrow.Platform.Physics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Platform.Services;
using Furrow.Platform.Timing;
using Furrow.Platform.Tweening;
using Furrow.Platform.Ui;

namespace Furrow.Platform;

/// <summary>
/// Owns the loaded scenes, the clock, the services and the frame loop. Everything runs on the thread
/// that calls <see cref="Step"/>; nothing here is thread-safe, by design.
/// </summary>
/// <remarks>
/// Every engine system hangs on the world as a property (made here, or on first use where a headless
/// world often never needs it), so a caller writes <c>world.Physics</c> and sees at a glance what the
/// world holds. <see cref="Services"/> keeps only what a host swaps (the audio back-end, haptics,
/// analytics, preferences) and what the game adds of its own.
/// </remarks>
public sealed partial class World
{
    private readonly List<Scene> _scenes = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _frameComponents = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly List<(SceneObject Target, double Due)> _delayedDestroy = new();
    private long _creationCounter;
    private int _structureVersion;
    private int _snapshotVersion = -1;

    public World(int seed = 1)
    {
        Random = new GameRandom(seed);
        Coroutines = new CoroutineScheduler(this);
        MainThread = new MainThreadScheduler(this);
        Tweens = new TweenRunner(this);
        Animation = new AnimationSystem(this);
        Physics = new PhysicsWorld(this);
        Input = new TouchInput(this);
        SceneLoads = new SceneLoadQueue(this);
        Ui = new UiSystem(this);
        ActiveScene = CreateScene("Untitled");
    }

    public Clock Clock { get; } = new();

    public GameRandom Random { get; }

    public Log Log { get; } = new();

    public ServiceRegistry Services { get; } = new();

    public Screen Screen { get; } = new();

    public CoroutineScheduler Coroutines { get; }

    public MainThreadScheduler MainThread { get; }

    public TweenRunner Tweens { get; }

    public AnimationSystem Animation { get; }

    public PhysicsWorld Physics { get; }

    public TouchInput Input { get; }

    public SceneLoadQueue SceneLoads { get; }

    /// <summary>The widget model: canvases, hit tests, the focused field, click routing.</summary>
    public UiSystem Ui { get; }

    /// <summary>The enabled cameras, lights and renderers the desktop renderer walks each frame.</summary>
    public RenderRegistry Renderers { get; } = new();

    /// <summary>What the renderer may spend per frame, set by the game's settings.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>The volumes, mute and pause every audio source applies.</summary>
    public AudioMix AudioMix { get; } = new();

    /// <summary>Where new root objects go when no scene is named.</summary>
    public Scene ActiveScene { get; set; }

    /// <summary>Loaded scenes in load order.</summary>
    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>Errors thrown by component hooks so far; the test harness fails on them.</summary>
    public int ErrorCount { get; private set; }

    public bool IsStepping { get; private set; }

    /// <summary>
    /// Runs exactly one frame of <paramref name="realSeconds"/> of real time. The order below is the
    /// engine's contract with the game; it is written here and nowhere else.
    /// </summary>
    public void Step(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(realSeconds), realSeconds, "Frame time must be a finite number of seconds, at least 0.");
        }
        if (IsStepping)
        {
            throw new InvalidOperationException("World.Step was called from inside a frame.");
        }
        IsStepping = true;
        // Awaits inside game code come back to this thread, in phase 4 (see MainThreadScheduler).
        var outerContext = MainThread.EnterFrame();
        try
        {
            Clock.Advance(realSeconds);

            // 1. Input: finger-down and finger-up events reach their subscribers.
            Input.DispatchFrame();

            // 2. Start: every enabled component that has not started, in creation order.
            RunStarts();

            // 3. Update: active, enabled components; scenes in load order, objects in hierarchy order.
            RunUpdates(lateUpdate: false);

            // 4. Timed work: coroutines and async waits (scaled time unless asked otherwise), tweens
            //    (scaled by default) and delayed calls (real time), animators, and scene loads that finish.
            Coroutines.Advance();
            MainThread.Advance();
            Tweens.Advance(Clock.UnscaledDeltaTime, Clock.DeltaTime);
            Animation.Advance(Clock.DeltaTime);
            SceneLoads.Advance();

            // 5. Physics: agents move along their paths, bodies integrate, overlaps resolve, then trigger and collision events.
            Navigation.Step(Clock.DeltaTime);
            Physics.Step(Clock.DeltaTime);

            // 6. LateUpdate, then destruction requested during the frame.
            RunUpdates(lateUpdate: true);
            FlushDestroyed();
        }
        finally
        {
            MainThreadScheduler.ExitFrame(outerContext);
            IsStepping = false;
        }
    }

    internal long NextCreationIndex() => ++_creationCounter;

    internal void MarkStructureChanged() => _structureVersion++;

    /// <summary>
    /// Changes whenever an object or a component is added, removed, re-parented, reordered, switched on or
    /// off, or destroyed: a look-up over the hierarchy gives the same answer for as long as it stays the same,
    /// so a caller that asks every frame can keep its last answer instead of walking again.
    /// </summary>
    public int StructureVersion => _structureVersion;

    // ---- scenes ----

    public Scene CreateScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var scene = new Scene(this, name);
        _scenes.Add(scene);
        return scene;
    }

    public Scene? FindScene(string name)
    {
        foreach (var s in _scenes)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>Destroys every root of the scene at once and forgets the scene.</summary>
    public void UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!_scenes.Contains(scene))
        {
            throw new ArgumentException($"{scene} is not loaded.", nameof(scene));
        }
        for (var i = scene.RootList.Count - 1; i >= 0; i--)
        {
            DestroyImmediate(scene.RootList[i]);
        }
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = _scenes.Count > 0 ? _scenes[0] : CreateScene("Untitled");
        }
        MarkStructureChanged();
    }

    /// <summary>Moves a root object, with its hierarchy, to the end of another scene's roots.</summary>
    public void MoveToScene(SceneObject root, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(scene);
        if (root.Parent is not null)
        {
            throw new ArgumentException($"Only root objects move between scenes; '{root.Path}' has a parent.", nameof(root));
        }
        if (!scene.IsLoaded)
        {
            throw new ArgumentException($"{scene} is not loaded.", nameof(scene));
        }
        if (root.Scene == scene)
        {
            return;
        }
        root.Scene?.RootList.Remove(root);
        scene.RootList.Add(root);
        SetSceneRecursive(root, scene);
        RecomputeActive(root);
        MarkStructureChanged();
    }

    // ---- objects ----

    /// <summary>A new, active, live object under <paramref name="parent"/> or as a root of the active scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null && parent.IsDestroyed)
        {
            throw new ArgumentException("Cannot create a child of a destroyed object.", nameof(parent));
        }
        var obj = new SceneObject(this, name);
        if (parent is null)
        {
            AddRoot(obj, ActiveScene);
        }
        else
        {
            AttachChild(obj, parent);
        }
        return obj;
    }

    /// <summary>A new object that belongs to no scene: a template that never runs until cloned or added.</summary>
    public SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        if (parent is not null && parent.Scene is not null)
        {
            throw new ArgumentException("A template's parent must be a template too.", nameof(parent));
        }
        var obj = new SceneObject(this, name);
        if (parent is not null)
        {
            obj.Parent = parent;
            parent.ChildList.Add(obj);
        }
        return obj;
    }

    /// <summary>Makes a detached hierarchy (a template or a fresh clone) a live root of <paramref name="scene"/>.</summary>
    public void AddRoot(SceneObject obj, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(scene);
        if (obj.Parent is not null || obj.Scene is not null)
        {
            throw new ArgumentException($"'{obj.Path}' is already placed in a hierarchy.", nameof(obj));
        }
        scene.RootList.Add(obj);
        SetSceneRecursive(obj, scene);
        obj.Transform.MarkDirty(force: true);
        Physics.HierarchyChanged();
        MarkStructureChanged();
        RecomputeActive(obj);
    }

    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template, nameof(template));
        if (template.IsDestroyed)
        {
            throw new ArgumentException($"Cannot clone destroyed '{template.Name}'.", nameof(template));
        }
        var clone = SceneCloner.Clone(template);
        if (parent is null)
        {
            AddRoot(clone, template.Scene ?? ActiveScene);
        }
        else
        {
            // Local values are kept: a clone sits at the template's local pose under its new parent.
            AttachChild(clone, parent);
        }
        return clone;
    }

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template, nameof(template));
        var clone = SceneCloner.Clone(template);
        if (parent is null)
        {
            clone.Transform.LocalPosition = position;
            clone.Transform.LocalRotation = rotation;
            AddRoot(clone, template.Scene ?? ActiveScene);
        }
        else
        {
            // The pose is set before the clone goes live, so its Awake already sees it.
            clone.Transform.LocalPosition = Vector3.Transform(position, parent.Transform.WorldToLocalMatrix);
            clone.Transform.LocalRotation = Quaternion.Inverse(parent.Transform.Rotation) * rotation;
            AttachChild(clone, parent);
        }
        return clone;
    }

    /// <summary>Clones a component's object and returns the clone's matching component.</summary>
    public T Instantiate<T>(T template, SceneObject? parent = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(template, nameof(template));
        var index = template.Owner.ComponentList.IndexOf(template);
        var clone = Instantiate(template.Owner, parent);
        return (T)clone.ComponentList[index];
    }

    /// <summary>Destroys the object at the end of the frame (or <paramref name="delaySeconds"/> of scaled time later).</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (!obj.Exists())
        {
            return;
        }
        if (delaySeconds > 0f)
        {
            _delayedDestroy.Add((obj, Clock.Time + delaySeconds));
            return;
        }
        if (!_pendingDestroy.Contains(obj))
        {
            _pendingDestroy.Add(obj);
        }
    }

    public void Destroy(Component? component)
    {
        if (!component.Exists())
        {
            return;
        }
        if (!_pendingComponentDestroy.Contains(component))
        {
            _pendingComponentDestroy.Add(component);
        }
    }

    /// <summary>Destroys the object and its hierarchy now: OnDisable, then OnDestroy, parents before children.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (!obj.Exists())
        {
            return;
        }
        if (obj.ActiveInHierarchy)
        {
            Deactivate(obj);
        }
        CallDestroyRecursive(obj);
        if (obj.Parent is not null)
        {
            obj.Parent.ChildList.Remove(obj);
        }
        else
        {
            obj.Scene?.RootList.Remove(obj);
        }
        MarkDestroyedRecursive(obj);
        MarkStructureChanged();
    }

    public void DestroyImmediate(Component? component)
    {
        if (!component.Exists())
        {
            return;
        }
        if (component.IsEnabledCalled)
        {
            component.IsEnabledCalled = false;
            Call(component, Hook.OnDisable);
        }
        if (component.IsAwake)
        {
            Call(component, Hook.OnDestroy);
        }
        component.IsDestroyed = true;
        component.Owner.ComponentList.Remove(component);
        MarkStructureChanged();
    }

    // ---- look-ups over all scenes, in load order and hierarchy order ----

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootList)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>The first active object with the tag, in hierarchy order, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in EnumerateObjects(includeInactive: false))
        {
            if (o.CompareTag(tag))
            {
                return o;
            }
        }
        return null;
    }

    public SceneObject[] FindObjectsWithTag(string tag) =>
        EnumerateObjects(includeInactive: false).Where(o => o.CompareTag(tag)).ToArray();

    /// <summary>An object by its path from a root ("Game/Canvas/Start"), searching every scene.</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootList)
            {
                if (root.Name != rootName)
                {
                    continue;
                }
                var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Every live object in load and hierarchy order.</summary>
    public IEnumerable<SceneObject> EnumerateObjects(bool includeInactive = true)
    {
        foreach (var scene in _scenes.ToArray())
        {
            foreach (var root in scene.RootList.ToArray())
            {
                foreach (var o in EnumerateSubtree(root, includeInactive))
                {
                    yield return o;
                }
            }
        }
    }

    private static IEnumerable<SceneObject> EnumerateSubtree(SceneObject obj, bool includeInactive)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
        {
            yield break;
        }
        yield return obj;
        foreach (var child in obj.ChildList.ToArray())
        {
            foreach (var o in EnumerateSubtree(child, includeInactive))
            {
                yield return o;
            }
        }
    }
}
