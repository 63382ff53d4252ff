using Furrow.Platform.Scenes;

namespace Furrow.Platform.Ui;

/// <summary>A widget event carrying a value (a text field's text).</summary>
public sealed class UiEvent<T> : UiEventBase
{
    private readonly List<Action<T>> _listeners = new();

    public override int ListenerCount => _listeners.Count;

    protected override Type? ArgumentType => typeof(T);

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the most recently added occurrence of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var i = _listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            _listeners.RemoveAt(i);
        }
    }

    public override void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Raises the event; errors are reported against <paramref name="sender"/> under <paramref name="where"/>.</summary>
    internal void Invoke(T value, Component sender, string where)
    {
        InvokePersistent(value, sender, where);
        if (_listeners.Count == 0)
        {
            return;
        }
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                sender.World.ReportError(sender, where, e);
            }
        }
    }
}
