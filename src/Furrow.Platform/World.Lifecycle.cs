/*
 * Drives the component hooks of a world's objects as the hierarchy changes. Adding, re-parenting
 * and switching objects lead to RecomputeActive, which compares the state an object should have
 * with the one it has and passes a difference down the subtree through Activate or Deactivate.
 * Enabling a component queues its Start; World.Step drains that queue with RunStarts before the
 * Update pass, and calls FlushDestroyed after the LateUpdate pass. Hooks may re-enter these
 * methods, so flags are set before the hook they guard and loops go by index. Structural changes
 * raise _structureVersion, which tells RunUpdates to rebuild its component list.
 */
using Furrow.Platform.Scenes;

namespace Furrow.Platform;

// The lifecycle machinery behind World: activation, parenting, component hooks and destruction.
public sealed partial class World
{
    internal enum Hook
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
    }

    /// <summary>
    /// On a live object, Awake and OnEnable have run by the time this returns, while Start waits in
    /// the queue. On an inactive object or a template the component stays unwoken until Activate
    /// reaches it.
    /// </summary>
    internal Component AddComponent(SceneObject obj, Component component)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed '{obj.Name}'.");
        }
        component.Owner = obj;
        component.CreationIndex = NextCreationIndex();
        obj.ComponentList.Add(component);
        MarkStructureChanged();
        if (obj.ActiveInHierarchy)
        {
            WakeAndEnable(component);
        }
        return component;
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        // A component that has not woken needs nothing here, because WakeAndEnable reads Enabled
        // when its turn comes.
        if (component.IsDestroyed || !component.Owner.ActiveInHierarchy || !component.IsAwake)
        {
            return;
        }
        if (component.Enabled && !component.IsEnabledCalled)
        {
            component.IsEnabledCalled = true;
            QueueStart(component);
            Call(component, Hook.OnEnable);
        }
        else if (!component.Enabled && component.IsEnabledCalled)
        {
            component.IsEnabledCalled = false;
            Call(component, Hook.OnDisable);
        }
        MarkStructureChanged();
    }

    /// <summary>
    /// Sets only the object's own switch. Under an inactive parent no hook runs, and the new value
    /// counts once the parent goes live.
    /// </summary>
    internal void SetActive(SceneObject obj, bool active)
    {
        if (obj.IsDestroyed || obj.ActiveSelf == active)
        {
            return;
        }
        obj.ActiveSelf = active;
        MarkStructureChanged();
        RecomputeActive(obj);
    }

    /// <summary>
    /// Puts the object last among its new siblings. A null parent makes it a root of the scene it
    /// is already in.
    /// </summary>
    internal void SetParent(SceneObject obj, SceneObject? parent, bool worldPositionStays)
    {
        if (obj.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot re-parent destroyed '{obj.Name}'.");
        }
        if (parent is not null)
        {
            if (parent.IsDestroyed)
            {
                throw new ArgumentException($"Cannot parent '{obj.Name}' to a destroyed object.", nameof(parent));
            }
            // Walks up from the new parent. Finding the object there would mean a cycle, and
            // recursive walks such as SetSceneRecursive would never end.
            for (var p = parent; p is not null; p = p.Parent)
            {
                if (p == obj)
                {
                    throw new ArgumentException($"Cannot parent '{obj.Name}' to itself or one of its descendants.", nameof(parent));
                }
            }
        }
        // A null parent alone does not prove the object is placed: one that has a scene but is
        // missing from its roots goes on and is listed.
        if (obj.Parent == parent && (parent is not null || obj.Scene is null || obj.Scene.RootList.Contains(obj)))
        {
            return;
        }
        // The world pose depends on the parent chain, so it is read before the links change.
        var worldMatrix = obj.Transform.LocalToWorldMatrix;
        var worldRotation = obj.Transform.Rotation;
        var worldScale = obj.Transform.LossyScale;

        if (obj.Parent is not null)
        {
            obj.Parent.ChildList.Remove(obj);
        }
        else
        {
            obj.Scene?.RootList.Remove(obj);
        }

        obj.Parent = parent;
        // A child takes its parent's scene. Under a template that is null, so RecomputeActive
        // below switches the object off.
        var scene = parent is null ? obj.Scene : parent.Scene;
        if (parent is not null)
        {
            parent.ChildList.Add(obj);
        }
        else
        {
            scene?.RootList.Add(obj);
        }
        if (scene != obj.Scene)
        {
            SetSceneRecursive(obj, scene);
        }

        if (worldPositionStays)
        {
            var t = obj.Transform;
            var parentScale = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            t.LocalScale = new System.Numerics.Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            t.Rotation = worldRotation;
            t.Position = worldMatrix.Translation;
        }
        obj.Transform.MarkDirty(force: true);
        Physics.HierarchyChanged();
        MarkStructureChanged();
        // Comes last, so hooks that run here see the new parent, scene and pose.
        RecomputeActive(obj);
    }

    internal void SetSiblingIndex(SceneObject obj, int index)
    {
        var list = obj.Parent is not null ? obj.Parent.ChildList : obj.Scene?.RootList;
        if (list is null)
        {
            return;
        }
        list.Remove(obj);
        // The index counts after the removal: in A, B, C, moving A to 1 gives B, A, C, and moving
        // it to 9 clamps to 2, the end.
        list.Insert(Math.Clamp(index, 0, list.Count), obj);
        MarkStructureChanged();
    }

    // Adds a detached object (template-made or cloned) under a parent, going live if the parent is.
    private void AttachChild(SceneObject obj, SceneObject parent)
    {
        // No former parent or root list is cleaned up, so the object must arrive in neither. Its
        // local pose is kept.
        obj.Parent = parent;
        parent.ChildList.Add(obj);
        SetSceneRecursive(obj, parent.Scene);
        obj.Transform.MarkDirty(force: true);
        Physics.HierarchyChanged();
        MarkStructureChanged();
        RecomputeActive(obj);
    }

    /// <summary>
    /// A near-zero parent axis leaves the value as it is instead of giving infinity or NaN: 6 over
    /// 2 is 3, but 6 over 0 stays 6.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static void SetSceneRecursive(SceneObject obj, Scene? scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.ChildList)
        {
            SetSceneRecursive(child, scene);
        }
    }

    private void RecomputeActive(SceneObject obj)
    {
        // Relies on the parent's flag being current already. Without a scene the answer is false,
        // which keeps templates from waking.
        var should = obj.ActiveSelf && !obj.IsDestroyed && obj.Scene is not null && (obj.Parent is null || obj.Parent.ActiveInHierarchy);
        if (should == obj.ActiveInHierarchy)
        {
            return;
        }
        if (should)
        {
            Activate(obj);
        }
        else
        {
            Deactivate(obj);
        }
    }

    // Awake (first time) and OnEnable, object by object in hierarchy order.
    private void Activate(SceneObject obj)
    {
        // Set before the hooks, because WakeAndEnable tests it before OnEnable and AddComponent
        // tests it to wake additions.
        obj.ActiveInHierarchy = true;
        // Index loop: hooks may add components to this object, which wake themselves.
        for (var i = 0; i < obj.ComponentList.Count; i++)
        {
            // An earlier hook may have switched the object off; the components left over wake at
            // its next activation.
            if (!obj.ActiveInHierarchy)
            {
                return;
            }
            WakeAndEnable(obj.ComponentList[i]);
        }
        for (var i = 0; i < obj.ChildList.Count; i++)
        {
            var child = obj.ChildList[i];
            if (!obj.ActiveInHierarchy)
            {
                return;
            }
            // A hook may already have activated this child, and walking it twice is avoided.
            if (child.ActiveSelf && !child.IsDestroyed && !child.ActiveInHierarchy)
            {
                Activate(child);
            }
        }
    }

    /// <summary>
    /// Children keep their own ActiveSelf, so a later Activate brings back the same pattern of
    /// active and inactive objects.
    /// </summary>
    private void Deactivate(SceneObject obj)
    {
        obj.ActiveInHierarchy = false;
        for (var i = 0; i < obj.ComponentList.Count; i++)
        {
            var c = obj.ComponentList[i];
            // Pairs the hooks: OnDisable goes only to a component whose OnEnable was called.
            if (c.IsEnabledCalled)
            {
                c.IsEnabledCalled = false;
                Call(c, Hook.OnDisable);
            }
            // An object going inactive ends its components' coroutines, as in common engines.
            Coroutines.OnOwnerDeactivated(c);
        }
        for (var i = 0; i < obj.ChildList.Count; i++)
        {
            var child = obj.ChildList[i];
            if (child.ActiveInHierarchy)
            {
                Deactivate(child);
            }
        }
    }

    /// <summary>
    /// Awake runs once in a component's life, even while it is disabled; OnEnable also needs
    /// Enabled.
    /// </summary>
    private void WakeAndEnable(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (!c.IsAwake)
        {
            c.IsAwake = true;
            Call(c, Hook.Awake);
        }
        // Tested after Awake, which may have disabled or destroyed the component, switched its
        // object off, or already caused OnEnable through OnComponentEnabledChanged.
        if (c.Enabled && !c.IsEnabledCalled && !c.IsDestroyed && c.Owner.ActiveInHierarchy)
        {
            c.IsEnabledCalled = true;
            QueueStart(c);
            Call(c, Hook.OnEnable);
        }
    }

    /// <summary>
    /// InStartQueue prevents a second entry when a component is switched off and on before its
    /// Start.
    /// </summary>
    private void QueueStart(Component c)
    {
        if (!c.HasStarted && !c.InStartQueue)
        {
            c.InStartQueue = true;
            _startQueue.Add(c);
        }
    }

    private void RunStarts()
    {
        // Creation order; components woken by a Start are started in this same loop.
        if (_startQueue.Count > 1)
        {
            _startQueue.Sort(CreationOrder.Instance);
        }
        // The count is read on each pass. Late entries run after the sorted ones, in the order
        // they were queued.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.InStartQueue = false;
            if (c.HasStarted || !c.IsActiveAndEnabled)
            {
                // Disabled since it was queued: it is queued again when it is next enabled.
                continue;
            }
            // Set before the call, so a component that disables and enables itself inside Start is
            // not queued again.
            c.HasStarted = true;
            Call(c, Hook.Start);
        }
        _startQueue.Clear();
    }

    private void RunUpdates(bool lateUpdate)
    {
        // The list is rebuilt only between passes, never during one, so components added by an
        // Update wait for a later pass.
        if (_snapshotVersion != _structureVersion)
        {
            _frameComponents.Clear();
            foreach (var scene in _scenes)
            {
                foreach (var root in scene.RootList)
                {
                    CollectActive(root);
                }
            }
            _snapshotVersion = _structureVersion;
        }
        var hook = lateUpdate ? Hook.LateUpdate : Hook.Update;
        for (var i = 0; i < _frameComponents.Count; i++)
        {
            var c = _frameComponents[i];
            // The list also holds disabled components and ones switched off since it was built.
            // One added during Update is skipped by this frame's LateUpdate too, as its Start has
            // not run.
            if (c.HasStarted && c.IsActiveAndEnabled)
            {
                Call(c, hook);
            }
        }
    }

    private void CollectActive(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        // Adds a parent's components before its children's, which gives the update passes their
        // hierarchy order.
        _frameComponents.AddRange(obj.ComponentList);
        foreach (var child in obj.ChildList)
        {
            CollectActive(child);
        }
    }

    private void FlushDestroyed()
    {
        if (_delayedDestroy.Count > 0)
        {
            // Goes backwards so that RemoveAt does not shift entries still to be visited. With a
            // delay of 0.5 asked at time 2, the object goes in the first flush where Clock.Time
            // has reached 2.5.
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].Due <= Clock.Time)
                {
                    var target = _delayedDestroy[i].Target;
                    _delayedDestroy.RemoveAt(i);
                    // Only moves the target to _pendingDestroy; the last loop below destroys it in
                    // this same flush.
                    Destroy(target);
                }
            }
        }
        // OnDestroy hooks may ask for more destruction; those go in the same flush.
        for (var i = 0; i < _pendingComponentDestroy.Count; i++)
        {
            DestroyImmediate(_pendingComponentDestroy[i]);
        }
        // Cleared before the object loop, so a component queued by an OnDestroy in that loop stays
        // for the next flush.
        _pendingComponentDestroy.Clear();
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            DestroyImmediate(_pendingDestroy[i]);
        }
        _pendingDestroy.Clear();
    }

    private void CallDestroyRecursive(SceneObject obj)
    {
        for (var i = 0; i < obj.ComponentList.Count; i++)
        {
            var c = obj.ComponentList[i];
            // A component that never woke gets no OnDestroy.
            if (c.IsAwake && !c.IsDestroyed)
            {
                Call(c, Hook.OnDestroy);
            }
        }
        for (var i = 0; i < obj.ChildList.Count; i++)
        {
            CallDestroyRecursive(obj.ChildList[i]);
        }
    }

    /// <summary>
    /// DestroyImmediate calls this after the OnDestroy hooks, so those still find the objects
    /// unmarked and linked. The marks then make methods such as SetParent and AddComponent refuse
    /// the object.
    /// </summary>
    private static void MarkDestroyedRecursive(SceneObject obj)
    {
        obj.IsDestroyed = true;
        obj.ActiveInHierarchy = false;
        foreach (var c in obj.ComponentList)
        {
            c.IsDestroyed = true;
        }
        foreach (var child in obj.ChildList)
        {
            MarkDestroyedRecursive(child);
        }
    }

    /// <summary>
    /// An exception ends here, so one failing hook does not stop the frame. Flags set beforehand
    /// stay: a component whose Awake threw counts as awake and can still get OnEnable.
    /// </summary>
    internal void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportError(c, hook.ToString(), e);
        }
    }

    /// <summary>Logs an exception that a game callback threw, naming the component and its object.</summary>
    public void ReportError(Component? c, string where, Exception e)
    {
        ErrorCount++;
        var who = c is null ? "callback" : $"{c.GetType().Name}.{where} on '{c.Owner?.Path}'";
        Log.Error($"{who} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    private sealed class CreationOrder : IComparer<Component>
    {
        public static readonly CreationOrder Instance = new();

        /// <summary>
        /// List.Sort is not stable, so the order rests on distinct indexes; AddComponent draws them
        /// from a rising counter.
        /// </summary>
        public int Compare(Component? a, Component? b) => a!.CreationIndex.CompareTo(b!.CreationIndex);
    }
}
