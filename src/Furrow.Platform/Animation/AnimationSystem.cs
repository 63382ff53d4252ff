using Furrow.Platform.Scenes;

namespace Furrow.Platform.Animation;

/// <summary>
/// Advances every enabled animator on an active object once per frame, in the timed-work phase (4), in the
/// order they were enabled (each registers in OnEnable and leaves in OnDisable). Also the world's registry of
/// controllers by name (its own, then those of <see cref="AnimatorControllers"/>) and the dispatcher of clip events.
/// </summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    private readonly List<Animator?> _animators = new();
    private readonly Dictionary<Animator, int> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly HashSet<(string Kind, string Scope, string Name)> _warned = new();
    private readonly List<Component> _receivers = new();
    private bool _advancing;
    private bool _hasHoles;

    internal AnimationSystem(World world)
    {
        _world = world;
    }

    /// <summary>Animators currently advanced each frame.</summary>
    public int AnimatorCount => _slots.Count;

    /// <summary>Makes <paramref name="controller"/> available by its name (replacing one of the same name).</summary>
    public void RegisterController(AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controllers[controller.Name] = controller;
    }

    public AnimatorController? FindController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_controllers.TryGetValue(name, out var controller) && AnimatorControllers.Create(name) is { } shared)
        {
            controller = shared;
            _controllers[name] = shared;
        }
        return controller;
    }

    internal void Register(Animator animator)
    {
        if (_slots.ContainsKey(animator))
        {
            return;
        }
        _slots.Add(animator, _animators.Count);
        _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        if (!_slots.Remove(animator, out var slot))
        {
            return;
        }
        // Leave a hole so that a loop walking the list is not disturbed; holes are closed after it.
        _animators[slot] = null;
        _hasHoles = true;
        if (!_advancing)
        {
            Compact();
        }
    }

    internal void Advance(float deltaTime)
    {
        _advancing = true;
        try
        {
            // Animators enabled during this pass start next frame.
            var count = _animators.Count;
            for (var i = 0; i < count; i++)
            {
                var a = _animators[i];
                if (a is null || !a.IsActiveAndEnabled)
                {
                    continue;
                }
                try
                {
                    a.Advance(deltaTime);
                }
                catch (Exception e)
                {
                    _world.ReportError(a, "animation", e);
                }
            }
        }
        finally
        {
            _advancing = false;
            if (_hasHoles)
            {
                Compact();
            }
        }
    }

    /// <summary>True the first time a (kind, scope, name) is seen: the caller then logs its warning.</summary>
    internal bool FirstWarning(string kind, string scope, string name) => _warned.Add((kind, scope, name));

    internal void Warn(string message) => _world.Log.Warning(message);

    /// <summary>Calls the event's method on every live component of the animator's object that has one.</summary>
    internal void Dispatch(Animator animator, AnimatorState state, AnimationClipEvent e)
    {
        // Copy first: a receiver may add or remove components. Nested dispatches get their own list.
        var receivers = _receivers.Count == 0 ? _receivers : new List<Component>();
        receivers.AddRange(animator.Owner.Components);
        var found = false;
        try
        {
            for (var i = 0; i < receivers.Count; i++)
            {
                var c = receivers[i];
                if (c.IsDestroyed)
                {
                    continue;
                }
                var receiver = AnimationEventReceivers.Find(c.GetType(), e.FunctionName, e.Argument);
                if (receiver is null)
                {
                    continue;
                }
                found = true;
                try
                {
                    receiver.Invoke(c, e.Argument);
                }
                catch (Exception ex)
                {
                    _world.ReportError(c, "animation event " + e.FunctionName, ex);
                }
            }
        }
        finally
        {
            receivers.Clear();
        }
        if (!found && FirstWarning("event", string.Empty, e.FunctionName))
        {
            Warn($"Animation event '{e.FunctionName}' of state '{state.Name}' on '{animator.Owner.Path}' has no receiver.");
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _animators.Count; read++)
        {
            var a = _animators[read];
            if (a is not null)
            {
                _slots[a] = write;
                _animators[write++] = a;
            }
        }
        _animators.RemoveRange(write, _animators.Count - write);
        _hasHoles = false;
    }
}
