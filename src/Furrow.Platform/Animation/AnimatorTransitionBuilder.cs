namespace Furrow.Platform.Animation;

/// <summary>A transition being defined by <see cref="AnimatorControllerBuilder"/>; conditions are checked when the controller is built.</summary>
public sealed class AnimatorTransitionBuilder
{
    private readonly List<(string Parameter, AnimatorConditionMode Mode, float Threshold)> _conditions = new();

    internal AnimatorTransitionBuilder(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state's name, or null for "any state".</summary>
    public string? From { get; }

    public string To { get; }

    internal float? ExitTime { get; private set; }

    internal bool CanTransitionToSelf { get; private set; }

    internal IReadOnlyList<(string Parameter, AnimatorConditionMode Mode, float Threshold)> Conditions => _conditions;

    public AnimatorTransitionBuilder WhenTrigger(string trigger) => Add(trigger, AnimatorConditionMode.If, 0f);

    public AnimatorTransitionBuilder WhenBool(string parameter, bool value) =>
        Add(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0f);

    /// <summary>An int test: Equals, NotEqual, Greater or Less.</summary>
    public AnimatorTransitionBuilder WhenInt(string parameter, AnimatorConditionMode mode, int value)
    {
        if (mode is not (AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual or AnimatorConditionMode.Greater or AnimatorConditionMode.Less))
        {
            throw new ArgumentException($"An int condition on '{parameter}' must be Equals, NotEqual, Greater or Less, not {mode}.", nameof(mode));
        }
        return Add(parameter, mode, value);
    }

    /// <summary>A float test: Greater or Less.</summary>
    public AnimatorTransitionBuilder WhenFloat(string parameter, AnimatorConditionMode mode, float value)
    {
        if (mode is not (AnimatorConditionMode.Greater or AnimatorConditionMode.Less))
        {
            throw new ArgumentException($"A float condition on '{parameter}' must be Greater or Less, not {mode}.", nameof(mode));
        }
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A threshold must be finite.");
        }
        return Add(parameter, mode, value);
    }

    /// <summary>Makes the transition wait for the source state's normalised time to reach <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransitionBuilder AtExitTime(float normalizedTime)
    {
        if (!(normalizedTime > 0f) || float.IsInfinity(normalizedTime))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"The exit time of {From ?? "Any State"} -> {To} must be a finite normalised time above 0.");
        }
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Lets an any-state transition restart its destination while already in it.</summary>
    public AnimatorTransitionBuilder AllowTransitionToSelf()
    {
        CanTransitionToSelf = true;
        return this;
    }

    private AnimatorTransitionBuilder Add(string parameter, AnimatorConditionMode mode, float threshold)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameter);
        _conditions.Add((parameter, mode, threshold));
        return this;
    }
}
