using Furrow.Platform.Scenes;

namespace Furrow.Platform.Ui;

/// <summary>
/// A widget event with two kinds of listeners. Designer bindings (<see cref="Calls"/>: scene files, copied
/// when the widget is cloned) stay for the widget's life; run-time listeners are added and removed by
/// code, and <see cref="RemoveAllListeners"/> clears only those. On raise, designer bindings run first,
/// then run-time listeners, each in the order added; a throwing listener is reported and the rest still run.
/// </summary>
public abstract class UiEventBase
{
    /// <summary>The designer bindings, in call order.</summary>
    [field: Designer]
    public List<PersistentCall> Calls { get; private set; } = new();

    /// <summary>Run-time listeners currently added.</summary>
    public abstract int ListenerCount { get; }

    /// <summary>The type of the argument the event carries, or null for a plain event.</summary>
    protected abstract Type? ArgumentType { get; }

    /// <summary>Binds a designer listener: <paramref name="methodName"/> on <paramref name="target"/>, checked now.</summary>
    public void AddPersistentListener(Component target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var call = new PersistentCall(target, methodName);
        var problem = PersistentCallResolver.Problem(call, ArgumentType);
        if (problem is not null)
        {
            throw new ArgumentException($"Designer binding {call} {problem}.", nameof(methodName));
        }
        Calls.Add(call);
    }

    /// <summary>Removes every run-time listener; designer bindings stay.</summary>
    public abstract void RemoveAllListeners();

    /// <summary>
    /// Replaces this event's designer bindings with <paramref name="source"/>'s, each target passed through
    /// <paramref name="remap"/> (targets inside a cloned hierarchy map to their copies). Run-time listeners
    /// are never copied.
    /// </summary>
    public void CopyPersistentCallsFrom(UiEventBase source, Func<Component, Component>? remap = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.ArgumentType != ArgumentType)
        {
            throw new ArgumentException("Designer bindings can only be copied between events of the same kind.", nameof(source));
        }
        var copies = source.Calls
            .Select(c => c.Target is null || remap is null ? c : new PersistentCall(remap(c.Target), c.MethodName!))
            .ToList();
        Calls = copies;
    }

    /// <summary>Descriptions of bindings that cannot be made (unknown method, missing target), for a load-time warning.</summary>
    public IEnumerable<string> FindBindingProblems()
    {
        foreach (var call in Calls)
        {
            var problem = PersistentCallResolver.Problem(call, ArgumentType);
            if (problem is not null)
            {
                yield return $"{call} {problem}";
            }
        }
    }

    private protected void InvokePersistent(object? argument, Component sender, string where)
    {
        var calls = Calls;
        if (calls is null || calls.Count == 0)
        {
            return;
        }
        foreach (var call in calls.ToArray())
        {
            try
            {
                PersistentCallResolver.Invoke(call, ArgumentType, argument);
            }
            catch (Exception e)
            {
                sender.World.ReportError(sender, where, e);
            }
        }
    }
}
