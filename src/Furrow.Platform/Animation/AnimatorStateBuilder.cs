/*
 * Holds one state's settings, events and trigger names until the controller builder's Build reads
 * them. Both methods return this same object, so calls can be chained, and anything added before
 * Build runs is included.
 */
namespace Furrow.Platform.Animation;

/// <summary>A state being defined by <see cref="AnimatorControllerBuilder.AddState"/>.</summary>
public sealed class AnimatorStateBuilder
{
    private readonly List<AnimationClipEvent> _events = new();
    private readonly List<string> _resetOnEnter = new();

    internal AnimatorStateBuilder(string name, float length, bool loop, float speed)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public float Speed { get; }

    /// <summary>
    /// Kept in the order of the calls; sorting by time happens in Build.
    /// </summary>
    internal IReadOnlyList<AnimationClipEvent> Events => _events;

    internal IReadOnlyList<string> ResetOnEnter => _resetOnEnter;

    /// <summary>Calls <paramref name="functionName"/> when the state's normalised time reaches <paramref name="normalizedTime"/>.</summary>
    public AnimatorStateBuilder AddEvent(float normalizedTime, string functionName, object? argument = null)
    {
        // Both ends are allowed, and NaN is refused because it fails both comparisons.
        if (!(normalizedTime >= 0f && normalizedTime <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, $"Event '{functionName}' of state '{Name}' must lie between normalised times 0 and 1.");
        }
        ArgumentException.ThrowIfNullOrWhiteSpace(functionName);
        // Null passes, so GetType below always has an object to work on. The match is by exact
        // type: 0.5f is accepted, while the double 0.5 is not.
        if (argument is not (null or string or int or float))
        {
            throw new ArgumentException($"Event '{functionName}' of state '{Name}': an argument must be a string, an int or a float, not {argument.GetType().Name}.", nameof(argument));
        }
        _events.Add(new AnimationClipEvent(normalizedTime, functionName, argument));
        return this;
    }

    /// <summary>Clears these triggers whenever the state is entered, so that ones left set earlier cannot end it at once.</summary>
    public AnimatorStateBuilder ResetTriggersOnEnter(params string[] triggers)
    {
        ArgumentNullException.ThrowIfNull(triggers);
        foreach (var t in triggers)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(t, nameof(triggers));
            // Only the name is stored; Build later throws if no parameter has it or if that
            // parameter is not a trigger.
            _resetOnEnter.Add(t);
        }
        return this;
    }
}
