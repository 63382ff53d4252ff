using System.Collections;

namespace Furrow.Platform.Scenes;

/// <summary>
/// Handle of a coroutine started with <see cref="Component.StartCoroutine"/>. Yield it from another
/// coroutine to wait until it is done; pass it to StopCoroutine to end it early.
/// </summary>
public sealed class Coroutine
{
    // Enumerators suspended under the one running now: yielding an IEnumerator runs it like a call.
    private List<IEnumerator>? _callers;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Current = routine;
    }

    /// <summary>The component whose lifetime bounds this coroutine.</summary>
    public Component Owner { get; }

    /// <summary>Finished, stopped, or ended by an exception.</summary>
    public bool IsDone { get; private set; }

    internal IEnumerator Current { get; private set; }

    internal CoroutineWait Wait { get; set; }

    // Frame number from which the coroutine may resume: every wait lasts at least until the next frame.
    internal long ResumeFrame { get; set; }

    internal double Due { get; set; }

    internal Func<bool>? Until { get; set; }

    internal Coroutine? Awaited { get; set; }

    internal bool IsExecuting { get; set; }

    internal bool StopRequested { get; set; }

    internal void PushCall(IEnumerator nested)
    {
        (_callers ??= new List<IEnumerator>()).Add(Current);
        Current = nested;
    }

    /// <summary>Returns to the caller of the enumerator that just ended; false when there is none.</summary>
    internal bool PopCall()
    {
        if (_callers is null || _callers.Count == 0)
        {
            return false;
        }
        Current = _callers[^1];
        _callers.RemoveAt(_callers.Count - 1);
        return true;
    }

    /// <summary>Marks the coroutine done and disposes every suspended enumerator, innermost first.</summary>
    internal void Finish(World world)
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Until = null;
        Awaited = null;
        DisposeQuietly(world, Current);
        if (_callers is not null)
        {
            for (var i = _callers.Count - 1; i >= 0; i--)
            {
                DisposeQuietly(world, _callers[i]);
            }
            _callers.Clear();
        }
    }

    private void DisposeQuietly(World world, IEnumerator enumerator)
    {
        if (enumerator is not IDisposable disposable)
        {
            return;
        }
        try
        {
            // Runs the iterator's finally blocks, so `using` inside a stopped coroutine still cleans up.
            disposable.Dispose();
        }
        catch (Exception e)
        {
            world.ReportError(Owner, "coroutine", e);
        }
    }
}
