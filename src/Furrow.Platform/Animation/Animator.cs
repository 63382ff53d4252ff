using Furrow.Platform.Scenes;

namespace Furrow.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters by name, one state machine (layer 0),
/// the current state's name and normalised time (what the renderer poses from), and clip events that call
/// methods by name on the object's components.
/// <para>Each frame, in the timed-work phase, the animator first takes at most one transition whose
/// conditions hold (parameters set during Update count on the same frame; any-state transitions first,
/// then the state's own, in the order they were added), then advances its state's time by the frame's scaled
/// time x <see cref="Speed"/>. Events between the old and the new time fire in order, once per loop pass,
/// even when one frame spans several. When the time reaches an exit-time transition whose conditions hold,
/// the state changes there and the rest of the frame's time runs in the next state. A non-looping state holds
/// at normalised time 1.</para>
/// <para>Unknown parameter names (or a parameter of another type) are ignored with a one-time warning.
/// Disabling the animator freezes it where it is; it keeps its state when enabled again.</para>
/// </summary>
public sealed class Animator : Component
{
    // A loop that wraps more often than this in one frame skips the events of the older passes.
    private const int MaxPassesPerFrame = 64;
    private const int MaxSegmentsPerFrame = 64;

    /// <summary>Name of a controller registered in the world's <see cref="AnimationSystem"/> (scene files set this).</summary>
    public string ControllerName = "";

    [Designer("Controller")]
    private AnimatorController? _controller;

    [Designer("Speed")]
    private float _speed = 1f;

    private AnimatorController? _bound;
    private string? _resolvedName;
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private AnimatorState? _state;
    private double _time;
    private bool _atStateStart;

    /// <summary>The controller played; setting it restarts the animator with the controller's defaults.</summary>
    public AnimatorController? Controller
    {
        get
        {
            if (_controller is null && !string.IsNullOrEmpty(ControllerName) && _resolvedName != ControllerName && Owner is not null)
            {
                _resolvedName = ControllerName;
                _controller = World.Animation.FindController(ControllerName);
                if (_controller is null && World.Animation.FirstWarning("controller", string.Empty, ControllerName))
                {
                    World.Animation.Warn($"Animator on '{Owner.Path}': no controller named '{ControllerName}' is registered.");
                }
            }
            return _controller;
        }
        set
        {
            _controller = value;
            _bound = null;
            EnsureBound();
        }
    }

    /// <summary>Multiplies the frame time of every state; 0 pauses.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Animator speed must be a finite number of at least 0.");
            }
            _speed = value;
        }
    }

    public AnimatorState? CurrentState => EnsureBound() ? _state : null;

    /// <summary>Name of the current state on layer 0, or "" without a controller.</summary>
    public string CurrentStateName => CurrentState?.Name ?? string.Empty;

    /// <summary>Normalised time of the current state; the integer part counts loops.</summary>
    public float NormalizedTime => EnsureBound() ? (float)_time : 0f;

    /// <summary>Where in one pass of the clip the state is, 0 to 1 (looping states wrap).</summary>
    public float Phase
    {
        get
        {
            if (!EnsureBound())
            {
                return 0f;
            }
            return _state!.Loop ? (float)(_time - Math.Floor(_time)) : (float)Math.Min(_time, 1.0);
        }
    }

    public string GetCurrentStateName(int layer)
    {
        CheckLayer(layer);
        return CurrentStateName;
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        CheckLayer(layer);
        var state = CurrentState;
        return state is null
            ? new AnimatorStateInfo(string.Empty, 0f, 0f, false, 0f)
            : new AnimatorStateInfo(state.Name, (float)_time, state.Length, state.Loop, state.Speed);
    }

    /// <summary>Whether layer 0 is in the state named <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        return string.Equals(CurrentStateName, stateName, StringComparison.Ordinal);
    }

    public bool HasParameter(string name) => name is not null && Controller?.FindParameter(name) >= 0;

    public void SetFloat(string name, float value)
    {
        var i = Find(name, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _floats[i] = value;
        }
    }

    public float GetFloat(string name)
    {
        var i = Find(name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Find(name, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _ints[i] = value;
        }
    }

    public int GetInteger(string name)
    {
        var i = Find(name, AnimatorParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        var i = Find(name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _bools[i] = value;
        }
    }

    public bool GetBool(string name)
    {
        var i = Find(name, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        var i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = true;
        }
    }

    public void ResetTrigger(string name)
    {
        var i = Find(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _bools[i] = false;
        }
    }

    public bool IsTriggerSet(string name)
    {
        var i = Find(name, AnimatorParameterType.Trigger);
        return i >= 0 && _bools[i];
    }

    /// <summary>Jumps to a state at once (no transition, no trigger use).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!EnsureBound())
        {
            throw new InvalidOperationException($"Animator on '{Owner?.Path}' has no controller.");
        }
        if (!(normalizedTime >= 0f) || float.IsInfinity(normalizedTime))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Normalised time must be finite and at least 0.");
        }
        var state = _bound!.FindState(stateName)
            ?? throw new ArgumentException($"Controller '{_bound.Name}' has no state named '{stateName}'.", nameof(stateName));
        Enter(state);
        _time = state.Loop ? normalizedTime : Math.Min(normalizedTime, 1f);
    }

    /// <summary>Back to the controller's default state and parameter values.</summary>
    public void Rebind()
    {
        _bound = null;
        EnsureBound();
    }

    protected internal override void OnEnable() => World.Animation.Register(this);

    protected internal override void OnDisable() => World.Animation.Unregister(this);

    internal void Advance(float deltaTime)
    {
        if (!EnsureBound())
        {
            return;
        }
        var controller = _bound!;
        TakeTransitionAtFrameStart(controller);
        var seconds = (double)deltaTime * _speed;
        for (var segment = 0; segment < MaxSegmentsPerFrame && seconds > 0; segment++)
        {
            var state = _state!;
            var rate = state.Speed / (double)state.Length;
            if (rate <= 0)
            {
                return;
            }
            var from = _time;
            var to = from + seconds * rate;
            if (!state.Loop)
            {
                to = Math.Min(to, 1.0);
            }
            var exit = NextExitCrossing(state, from, to);
            var end = exit ?? to;
            if (!FireEvents(state, from, end) || _state != state || _bound != controller)
            {
                // An event destroyed or disabled us, or jumped to another state: that ends this frame.
                return;
            }
            // Conditions are read after the events, which may have set parameters.
            var taken = exit is null ? null : ExitTransitionAt(state, from, to, end);
            _time = end;
            _atStateStart = false;
            if (exit is null)
            {
                return;
            }
            seconds -= (end - from) / rate;
            if (taken is not null)
            {
                Take(taken);
            }
        }
    }

    private bool EnsureBound()
    {
        var controller = Controller;
        if (controller is null)
        {
            return false;
        }
        if (_bound == controller)
        {
            return true;
        }
        _bound = controller;
        var n = controller.Parameters.Count;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var p = controller.Parameters[i];
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            _bools[i] = p.Type == AnimatorParameterType.Bool && p.DefaultBool;
        }
        Enter(controller.DefaultState);
        return true;
    }

    private int Find(string name, AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!EnsureBound())
        {
            if (Owner is not null && World.Animation.FirstWarning("parameter", string.Empty, name))
            {
                World.Animation.Warn($"Animator on '{Owner.Path}' has no controller; parameter '{name}' is ignored.");
            }
            return -1;
        }
        var controller = _bound!;
        var i = controller.FindParameter(name);
        if (i < 0)
        {
            if (Owner is not null && World.Animation.FirstWarning("parameter", controller.Name, name))
            {
                World.Animation.Warn($"Animator on '{Owner.Path}': controller '{controller.Name}' has no parameter '{name}'; ignored.");
            }
            return -1;
        }
        var actual = controller.Parameters[i].Type;
        if (actual != type)
        {
            if (Owner is not null && World.Animation.FirstWarning("parameter type", controller.Name, name))
            {
                World.Animation.Warn($"Animator on '{Owner.Path}': parameter '{name}' of controller '{controller.Name}' is a {actual}, not a {type}; ignored.");
            }
            return -1;
        }
        return i;
    }

    private void TakeTransitionAtFrameStart(AnimatorController controller)
    {
        var state = _state!;
        var any = controller.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if ((t.Destination != state || t.CanTransitionToSelf) && ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }
        var own = state.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            // Exit times are met while time advances; a non-looping state held at its end may still take them.
            if (t.ExitTime is float exit && !((!state.Loop || exit >= 1f) && _time >= exit))
            {
                continue;
            }
            if (ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }
    }

    // Where the transition's exit time falls in (from, to] (from included right after entering), or null.
    private double? Crossing(AnimatorState state, AnimatorTransition t, double from, double to)
    {
        if (t.ExitTime is not float exit)
        {
            return null;
        }
        var at = state.Loop && exit < 1f ? Math.Floor(from) + exit : exit;
        if (at < from || (at == from && !_atStateStart))
        {
            if (!(state.Loop && exit < 1f))
            {
                return null;
            }
            // A short exit time on a looping state recurs every pass.
            at += 1.0;
        }
        return at <= to ? at : null;
    }

    private double? NextExitCrossing(AnimatorState state, double from, double to)
    {
        double? best = null;
        var own = state.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var at = Crossing(state, own[i], from, to);
            if (at is not null && (best is null || at < best))
            {
                best = at;
            }
        }
        return best;
    }

    // The first transition (in order) whose exit time falls at `at` and whose conditions hold now.
    private AnimatorTransition? ExitTransitionAt(AnimatorState state, double from, double to, double at)
    {
        var own = state.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Crossing(state, t, from, to) == at && ConditionsHold(t))
            {
                return t;
            }
        }
        return null;
    }

    // Fires the events whose times lie in (from, to] (from included right after entering the state), once per
    // pass. Returns false when the animator should stop advancing this frame.
    private bool FireEvents(AnimatorState state, double from, double to)
    {
        var events = state.Events;
        if (events.Count == 0 || to < from)
        {
            return true;
        }
        var includeFrom = _atStateStart;
        var firstPass = state.Loop ? Math.Floor(from) : 0.0;
        var lastPass = state.Loop ? Math.Floor(to) : 0.0;
        if (lastPass - firstPass > MaxPassesPerFrame)
        {
            firstPass = lastPass - MaxPassesPerFrame;
            includeFrom = true;
            from = firstPass;
        }
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var at = pass + events[i].NormalizedTime;
                var after = includeFrom ? at >= from : at > from;
                if (!after || at > to)
                {
                    continue;
                }
                World.Animation.Dispatch(this, state, events[i]);
                if (!IsActiveAndEnabled)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            var i = c.ParameterIndex;
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => _bools[i],
                AnimatorConditionMode.IfNot => !_bools[i],
                AnimatorConditionMode.Equals => _ints[i] == (int)c.Threshold,
                AnimatorConditionMode.NotEqual => _ints[i] != (int)c.Threshold,
                AnimatorConditionMode.Greater => c.Parameter.Type == AnimatorParameterType.Int ? _ints[i] > c.Threshold : _floats[i] > c.Threshold,
                AnimatorConditionMode.Less => c.Parameter.Type == AnimatorParameterType.Int ? _ints[i] < c.Threshold : _floats[i] < c.Threshold,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var k = 0; k < conditions.Count; k++)
        {
            if (conditions[k].Parameter.Type == AnimatorParameterType.Trigger)
            {
                _bools[conditions[k].ParameterIndex] = false;
            }
        }
        Enter(t.Destination);
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _time = 0;
        _atStateStart = true;
        var resets = state.ResetOnEnter;
        for (var k = 0; k < resets.Count; k++)
        {
            _bools[resets[k]] = false;
        }
    }

    private static void CheckLayer(int layer)
    {
        if (layer != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Animators have one layer, 0.");
        }
    }
}
