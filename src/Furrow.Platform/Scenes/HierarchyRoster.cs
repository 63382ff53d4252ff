namespace Furrow.Platform.Scenes;

/// <summary>
/// The world's active and enabled components of one type, kept as they enable and disable, handed out in
/// hierarchy order: the order a search of the scenes (<see cref="World.FindObjectsOfType{T}(List{T}, bool)"/>)
/// finds them in. Callers that look at a few components every frame (labels, markers, counters) read this
/// instead of walking every object of a big crowd; the order is worked out again only after a change of the
/// world's structure, and then only over the members' own ancestors.
/// </summary>
public sealed class HierarchyRoster<T>
    where T : Component
{
    private readonly World _world;
    private readonly List<T> _members = new();
    private readonly List<T> _ordered = new();
    private readonly List<T> _sorted = new();
    private readonly List<int> _keys = new();
    private readonly List<(int Start, int Length)> _spans = new();
    private readonly List<int> _indices = new();
    private int _orderedVersion = -1;
    private bool _changed = true;

    // Made once: a method group passed to Sort would be a new delegate on every change of the world.
    private readonly Comparison<int> _compare;

    internal HierarchyRoster(World world)
    {
        _world = world;
        _compare = CompareMembers;
    }

    /// <summary>The members that are active and enabled now, in hierarchy order.</summary>
    public IReadOnlyList<T> InHierarchyOrder
    {
        get
        {
            if (_changed || _orderedVersion != _world.StructureVersion)
            {
                Order();
            }
            return _ordered;
        }
    }

    /// <summary>Called from the component's OnEnable.</summary>
    public void Add(T component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!_members.Contains(component))
        {
            _members.Add(component);
            _changed = true;
        }
    }

    /// <summary>Called from the component's OnDisable.</summary>
    public void Remove(T component)
    {
        if (_members.Remove(component))
        {
            _changed = true;
        }
    }

    // Each member's key is its scene's index, the sibling index of every object from its root down, then its
    // index among its object's components: a search visits an object's components before its children.
    private void Order()
    {
        _ordered.Clear();
        _keys.Clear();
        _spans.Clear();
        _indices.Clear();
        foreach (var c in _members)
        {
            var start = _keys.Count;
            if (!c.IsActiveAndEnabled || !TryKey(c))
            {
                _keys.RemoveRange(start, _keys.Count - start);
                continue;
            }
            _indices.Add(_spans.Count);
            _spans.Add((start, _keys.Count - start));
            _ordered.Add(c);
        }
        if (_ordered.Count > 1)
        {
            _indices.Sort(_compare);
            _sorted.Clear();
            foreach (var i in _indices)
            {
                _sorted.Add(_ordered[i]);
            }
            _ordered.Clear();
            _ordered.AddRange(_sorted);
            _sorted.Clear();
        }
        _orderedVersion = _world.StructureVersion;
        _changed = false;
    }

    // Appends the member's key (root first; the component's index last); false when no search would find it.
    private bool TryKey(T c)
    {
        var start = _keys.Count;
        var root = c.Owner;
        for (var o = c.Owner; o is not null; o = o.Parent)
        {
            if (o.IsDestroyed)
            {
                return false;
            }
            _keys.Add(o.SiblingIndex);
            root = o;
        }
        var scene = root.Scene;
        var sceneIndex = -1;
        for (var i = 0; i < _world.Scenes.Count; i++)
        {
            if (_world.Scenes[i] == scene)
            {
                sceneIndex = i;
                break;
            }
        }
        if (sceneIndex < 0)
        {
            return false;
        }
        _keys.Add(sceneIndex);
        _keys.Reverse(start, _keys.Count - start);
        // The component's index is kept apart from the path (negative, after it) so that it never compares
        // with a child's sibling index.
        _keys.Add(-1 - IndexOf(c.Owner.ComponentList, c));
        return true;
    }

    private int CompareMembers(int a, int b)
    {
        var (sa, la) = _spans[a];
        var (sb, lb) = _spans[b];
        // Paths without the trailing component index.
        var pa = la - 1;
        var pb = lb - 1;
        var n = Math.Min(pa, pb);
        for (var i = 0; i < n; i++)
        {
            var d = _keys[sa + i].CompareTo(_keys[sb + i]);
            if (d != 0)
            {
                return d;
            }
        }
        if (pa != pb)
        {
            // One object is an ancestor of the other: its components come first.
            return pa.CompareTo(pb);
        }
        // The same object: in component order (the indices are stored negated).
        return _keys[sb + lb - 1].CompareTo(_keys[sa + la - 1]);
    }

    private static int IndexOf(List<Component> list, Component c)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == c)
            {
                return i;
            }
        }
        return -1;
    }
}
