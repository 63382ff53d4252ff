/*
 * Collects parameters, states and transitions as loose definitions, then turns them into a linked
 * AnimatorController in one step. The add methods check only what a single call can show, such as
 * blank or duplicate names and number ranges, while names that refer to other items stay plain
 * strings until Build. Transitions, resets and the default state may therefore be declared before
 * the things they name. Build creates the states first, then resolves each transition against
 * them, and reports the first broken reference as an InvalidOperationException naming the
 * controller and the place.
 */
namespace Furrow.Platform.Animation;

/// <summary>
/// Defines a controller in code: parameters, states (the first one added is the default unless
/// <see cref="SetDefaultState"/> says otherwise) and transitions, then <see cref="Build"/> checks every
/// name and type and returns the immutable controller.
/// </summary>
public sealed class AnimatorControllerBuilder
{
    /// <summary>
    /// A parameter's position here is the index that conditions and reset lists store. The list is
    /// only appended to, so an index stays valid once handed out.
    /// </summary>
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorStateBuilder> _states = new();
    /// <summary>
    /// Source states and any-state transitions share this list. Build walks it in order, so the
    /// order of the add calls becomes the priority order within each source.
    /// </summary>
    private readonly List<AnimatorTransitionBuilder> _transitions = new();
    /// <summary>
    /// Null until SetDefaultState is called; the last call wins, and the name is not looked up
    /// before Build.
    /// </summary>
    private string? _defaultState;

    public AnimatorControllerBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    public AnimatorControllerBuilder AddFloat(string name, float defaultValue = 0f)
    {
        if (!float.IsFinite(defaultValue))
        {
            throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, "A default value must be finite.");
        }
        return AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, DefaultFloat: defaultValue));
    }

    public AnimatorControllerBuilder AddInt(string name, int defaultValue = 0) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Int, DefaultInt: defaultValue));

    public AnimatorControllerBuilder AddBool(string name, bool defaultValue = false) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, DefaultBool: defaultValue));

    public AnimatorControllerBuilder AddTrigger(string name) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger));

    /// <summary>A state whose clip lasts <paramref name="length"/> seconds at speed 1.</summary>
    public AnimatorStateBuilder AddState(string name, float length, bool loop, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        // Written as a negated comparison so that NaN, for which every comparison is false, is
        // rejected along with zero and negatives.
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"State '{name}' needs a finite clip length above 0 seconds.");
        }
        // Zero is allowed here, unlike for the length; NaN fails the negated test.
        if (!(speed >= 0f) || float.IsInfinity(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, $"State '{name}' needs a finite speed of at least 0.");
        }
        if (_states.Any(s => s.Name == name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a state named '{name}'.", nameof(name));
        }
        var state = new AnimatorStateBuilder(name, length, loop, speed);
        _states.Add(state);
        // Returns the state's own builder, not this one, so chained calls go on configuring the
        // state. Build reads that builder later, so changes made until then count.
        return state;
    }

    public AnimatorControllerBuilder SetDefaultState(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _defaultState = name;
        return this;
    }

    public AnimatorTransitionBuilder AddTransition(string from, string to)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(from);
        ArgumentException.ThrowIfNullOrWhiteSpace(to);
        var t = new AnimatorTransitionBuilder(from, to);
        _transitions.Add(t);
        return t;
    }

    /// <summary>A transition from whichever state is current; these are checked before a state's own.</summary>
    public AnimatorTransitionBuilder AddAnyStateTransition(string to)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(to);
        // The null source is what marks an any-state transition for Build.
        var t = new AnimatorTransitionBuilder(null, to);
        _transitions.Add(t);
        return t;
    }

    public AnimatorController Build()
    {
        if (_states.Count == 0)
        {
            throw new InvalidOperationException($"Controller '{Name}' has no states.");
        }
        // Built afresh on each call, so two controllers from one builder share no state objects
        // and transitions added to one do not reach the other.
        var states = new List<AnimatorState>(_states.Count);
        foreach (var sb in _states)
        {
            var resets = new List<int>();
            foreach (var trigger in sb.ResetOnEnter)
            {
                // Throws on an unknown name, so the index is valid for the type check that
                // follows.
                var index = IndexOf(trigger, $"state '{sb.Name}'");
                if (_parameters[index].Type != AnimatorParameterType.Trigger)
                {
                    throw new InvalidOperationException($"Controller '{Name}', state '{sb.Name}': '{trigger}' is a {_parameters[index].Type}, not a trigger, so it cannot be reset on entry.");
                }
                resets.Add(index);
            }
            // OrderBy is stable: events at the same normalised time keep the order in which the
            // state builder lists them.
            var events = sb.Events.OrderBy(e => e.NormalizedTime).ToArray();
            // The count is read before the add, so a state's index equals its list position: 0 for
            // the first, 1 for the second.
            states.Add(new AnimatorState(states.Count, sb.Name, sb.Length, sb.Loop, sb.Speed, events, resets));
        }
        var anyState = new List<AnimatorTransition>();
        foreach (var tb in _transitions)
        {
            var label = $"transition {tb.From ?? "Any State"} -> {tb.To}";
            var source = tb.From is null ? null : FindState(states, tb.From, label);
            var destination = FindState(states, tb.To, label);
            // With no conditions and no exit time nothing would hold the transition back, as an
            // empty set of conditions always holds.
            if (tb.Conditions.Count == 0 && tb.ExitTime is null)
            {
                throw new InvalidOperationException($"Controller '{Name}', {label}: a transition needs a condition or an exit time.");
            }
            // An exit time is measured on the source state's clock, and an any-state transition
            // has no single source to measure.
            if (source is null && tb.ExitTime is not null)
            {
                throw new InvalidOperationException($"Controller '{Name}', {label}: a transition from any state cannot have an exit time.");
            }
            var conditions = new List<AnimatorCondition>(tb.Conditions.Count);
            foreach (var (parameterName, mode, threshold) in tb.Conditions)
            {
                var index = IndexOf(parameterName, label);
                var parameter = _parameters[index];
                // The transition builder knows only names, so a mismatch surfaces here: WhenInt
                // with Equals on a Float parameter is refused, yet WhenInt with Greater on it
                // passes, since Float accepts Greater.
                if (!Accepts(parameter.Type, mode))
                {
                    throw new InvalidOperationException($"Controller '{Name}', {label}: condition {mode} does not apply to {parameter.Type} parameter '{parameterName}'.");
                }
                conditions.Add(new AnimatorCondition(parameter, index, mode, threshold));
            }
            var transition = new AnimatorTransition(source, destination, conditions, tb.ExitTime, tb.CanTransitionToSelf);
            if (source is null)
            {
                anyState.Add(transition);
            }
            else
            {
                source.AddTransition(transition);
            }
        }
        var defaultState = _defaultState is null ? states[0] : FindState(states, _defaultState, "default state");
        // The parameters are copied in order, so the indices stored above match the controller's
        // own, and parameters added to this builder later leave the finished controller unchanged.
        return new AnimatorController(Name, _parameters.ToArray(), states, defaultState, anyState);
    }

    private AnimatorControllerBuilder AddParameter(AnimatorParameter parameter)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameter.Name, nameof(parameter));
        // Unique names let IndexOf stop at the first match and keep the controller's name
        // dictionary from throwing on a repeated key.
        if (_parameters.Any(p => p.Name == parameter.Name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a parameter named '{parameter.Name}'.", nameof(parameter));
        }
        _parameters.Add(parameter);
        return this;
    }

    private int IndexOf(string parameter, string where)
    {
        var index = _parameters.FindIndex(p => p.Name == parameter);
        if (index < 0)
        {
            throw new InvalidOperationException($"Controller '{Name}', {where}: no parameter named '{parameter}'.");
        }
        return index;
    }

    private AnimatorState FindState(List<AnimatorState> states, string name, string where) =>
        states.Find(s => s.Name == name)
        ?? throw new InvalidOperationException($"Controller '{Name}', {where}: no state named '{name}'.");

    /// <summary>
    /// The modes each type can be tested with. Float has no Equals or NotEqual, and a trigger can
    /// only be tested as set, so IfNot on a trigger fails the build.
    /// </summary>
    private static bool Accepts(AnimatorParameterType type, AnimatorConditionMode mode) => type switch
    {
        AnimatorParameterType.Trigger => mode == AnimatorConditionMode.If,
        AnimatorParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        AnimatorParameterType.Int => mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual or AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        _ => false,
    };
}
