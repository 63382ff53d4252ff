namespace Furrow.Platform.Animation;

/// <summary>
/// An immutable state machine definition, shared by every animator that uses it. Made with
/// <see cref="AnimatorControllerBuilder"/>; registered by name in <see cref="AnimationSystem"/> so that
/// scene files can name it.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterIndex;
    private readonly Dictionary<string, AnimatorState> _stateByName;

    internal AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorState> states, AnimatorState defaultState, IReadOnlyList<AnimatorTransition> anyStateTransitions)
    {
        Name = name;
        Parameters = parameters;
        States = states;
        DefaultState = defaultState;
        AnyStateTransitions = anyStateTransitions;
        _parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < parameters.Count; i++)
        {
            _parameterIndex.Add(parameters[i].Name, i);
        }
        _stateByName = states.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>The state an animator starts in.</summary>
    public AnimatorState DefaultState { get; }

    /// <summary>Transitions from any state; they take priority over a state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; }

    public AnimatorState? FindState(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _stateByName.GetValueOrDefault(name);
    }

    /// <summary>The parameter's index, or -1 when the controller has none of that name.</summary>
    public int FindParameter(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _parameterIndex.TryGetValue(name, out var i) ? i : -1;
    }

    public override string ToString() => $"AnimatorController '{Name}'";
}
