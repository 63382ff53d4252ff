using Furrow.Platform.Scenes;

namespace Furrow.Platform.Ui;

/// <summary>A widget event without an argument (a button's click).</summary>
public sealed class UiEvent : UiEventBase
{
    private readonly List<Action> _listeners = new();

    public override int ListenerCount => _listeners.Count;

    protected override Type? ArgumentType => null;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the most recently added occurrence of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
        }
    }

    public override void RemoveAllListeners() => _listeners.Clear();

    /// <summary>
    /// Raises the event from game code (a designer event list of a level object): designer bindings, then
    /// run-time listeners; a failing listener is reported against <paramref name="sender"/> and the rest still run.
    /// </summary>
    public void Raise(Component sender, string where)
    {
        ArgumentNullException.ThrowIfNull(sender);
        ArgumentNullException.ThrowIfNull(where);
        Invoke(sender, where);
    }

    /// <summary>Raises the event; errors are reported against <paramref name="sender"/> under <paramref name="where"/>.</summary>
    internal void Invoke(Component sender, string where)
    {
        InvokePersistent(null, sender, where);
        if (_listeners.Count == 0)
        {
            return;
        }
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                sender.World.ReportError(sender, where, e);
            }
        }
    }
}
