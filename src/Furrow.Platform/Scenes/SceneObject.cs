using System.Numerics;

namespace Furrow.Platform.Scenes;

/// <summary>
/// A node of the scene graph: name, tag, layer, active flag, parent and ordered children, a transform
/// and components. Made by <see cref="World.CreateObject"/>, scene files or cloning; never with new.
/// An object is "live" when it belongs to a loaded scene; templates (prefabs) are not live and never run.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<SceneObject> ChildList = new();
    internal readonly List<Component> ComponentList = new();
    private int _layer;
    private string _tag = Untagged;
    private string _name;

    internal SceneObject(World world, string name)
    {
        World = world;
        _name = name ?? string.Empty;
        Transform = new Transform(this);
        CreationIndex = world.NextCreationIndex();
    }

    public World World { get; }

    public Transform Transform { get; }

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }
            _layer = value;
        }
    }

    public bool ActiveSelf { get; internal set; } = true;

    /// <summary>Active itself, all ancestors active, and in a loaded scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public SceneObject? Parent { get; internal set; }

    public IReadOnlyList<SceneObject> Children => ChildList;

    public int ChildCount => ChildList.Count;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>The scene this object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsLive => Scene is not null && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal long CreationIndex { get; }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null)
            {
                o = o.Parent;
            }
            return o;
        }
    }

    /// <summary>Names from the root down, separated by '/': used in error messages.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public int SiblingIndex => Parent is not null ? Parent.ChildList.IndexOf(this) : Scene?.RootList.IndexOf(this) ?? 0;

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public SceneObject GetChild(int index) => ChildList[index];

    /// <summary>A descendant by a '/'-separated path of child names, or null.</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in current.ChildList)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public void SetActive(bool active) => World.SetActive(this, active);

    /// <summary>Re-parents this object; null makes it a root of its scene. World position stays by default.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true) => World.SetParent(this, parent, worldPositionStays);

    public void SetSiblingIndex(int index) => World.SetSiblingIndex(this, index);

    public T AddComponent<T>()
        where T : Component, new() => (T)World.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }
        var component = (Component?)Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.Name} cannot be created.", nameof(type));
        return World.AddComponent(this, component);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in ComponentList)
        {
            if (!c.IsDestroyed && c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in ComponentList)
        {
            if (!c.IsDestroyed && c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first T on this object or a descendant, depth first, parent before children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !IsActiveForLookup())
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in ChildList)
        {
            if (child.IsDestroyed || (!includeInactive && !child.ActiveSelf))
            {
                continue;
            }
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Every T on this object and its descendants in hierarchy order (appended to <paramref name="results"/>).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !IsActiveForLookup())
        {
            return;
        }
        CollectInChildren(results, includeInactive);
    }

    /// <summary>The first T on this object or its nearest ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            if (o.IsDestroyed || (!includeInactive && !o.IsActiveForLookup()))
            {
                continue;
            }
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        for (var o = this; o is not null; o = o.Parent)
        {
            if (o.IsDestroyed || (!includeInactive && !o.IsActiveForLookup()))
            {
                continue;
            }
            o.GetComponents(list);
        }
        return list.ToArray();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    public override string ToString() => $"SceneObject '{Path}'";

    // Templates are not live, so "active" for look-ups on them means active in their own hierarchy.
    private bool IsActiveForLookup()
    {
        if (Scene is not null)
        {
            return ActiveInHierarchy;
        }
        for (var o = this; o is not null; o = o.Parent)
        {
            if (!o.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        GetComponents(results);
        foreach (var child in ChildList)
        {
            if (child.IsDestroyed || (!includeInactive && !child.ActiveSelf))
            {
                continue;
            }
            child.CollectInChildren(results, includeInactive);
        }
    }
}
