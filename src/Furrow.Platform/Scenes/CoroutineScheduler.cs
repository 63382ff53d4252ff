using System.Collections;
using Furrow.Platform.Timing;

namespace Furrow.Platform.Scenes;

/// <summary>
/// Runs coroutines owned by components.
/// <list type="bullet">
/// <item>A coroutine's first step runs at once, inside StartCoroutine; later steps run in the timed-work
/// phase (4) of later frames, in the order the coroutines were started.</item>
/// <item>Yield values: null (next frame), <see cref="WaitForSeconds"/> (scaled time),
/// <see cref="WaitForSecondsRealtime"/> (real time), <see cref="WaitUntil"/>, a <see cref="Coroutine"/>
/// (until it is done) or an <see cref="IEnumerator"/> (run at once as a nested call; the caller goes on in
/// the same step when it ends). Any other value waits one frame. Every wait lasts at least one frame.</item>
/// <item>Waits are measured on the world's clock when they are yielded.</item>
/// <item>A coroutine ends when its owner is destroyed or its owner's object becomes inactive (its
/// enumerators are disposed, so their finally blocks run). Disabling the component alone does not stop it.
/// A coroutine cannot be started on an inactive object: a warning is logged and a finished handle returned.</item>
/// <item>An exception thrown inside a coroutine is reported through <see cref="World.ReportError"/> and ends
/// that coroutine only.</item>
/// </list>
/// A running coroutine that yields null costs no allocation per frame.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    private readonly Dictionary<Component, int> _perOwner = new(ReferenceEqualityComparer.Instance);

    internal CoroutineScheduler(World world) => _world = world;

    /// <summary>Coroutines started and not yet done.</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var c in _running)
            {
                if (!c.IsDone)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed)
        {
            throw new ArgumentException($"Cannot start a coroutine on destroyed {owner.GetType().Name}.", nameof(owner));
        }
        var coroutine = new Coroutine(owner, routine);
        if (owner.Owner is null || !owner.Owner.ActiveInHierarchy)
        {
            // As common engines do: refuse rather than run something that would be stopped at once.
            _world.Log.Warning($"Coroutine not started: {owner} is not active.");
            coroutine.Finish(_world);
            return coroutine;
        }
        _running.Add(coroutine);
        _perOwner[owner] = _perOwner.GetValueOrDefault(owner) + 1;
        Resume(coroutine);
        return coroutine;
    }

    public void Stop(Coroutine? coroutine)
    {
        if (coroutine is null || coroutine.IsDone)
        {
            return;
        }
        if (coroutine.IsExecuting)
        {
            // Stopping itself (or a caller up the stack): finish once its current step returns.
            coroutine.StopRequested = true;
            return;
        }
        End(coroutine);
    }

    public void StopAll(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_perOwner.ContainsKey(owner))
        {
            return;
        }
        for (var i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.Owner == owner && !c.IsDone)
            {
                Stop(c);
            }
        }
    }

    /// <summary>Called by the world for every component of an object that goes inactive.</summary>
    internal void OnOwnerDeactivated(Component owner)
    {
        if (_perOwner.Count > 0 && _perOwner.ContainsKey(owner))
        {
            StopAll(owner);
        }
    }

    internal void Advance()
    {
        if (_running.Count == 0)
        {
            return;
        }
        try
        {
            // Coroutines started during this pass already ran their first step; they resume next frame.
            var count = _running.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _running[i];
                if (c.IsDone)
                {
                    continue;
                }
                if (c.Owner.IsDestroyed || !c.Owner.Owner.ActiveInHierarchy)
                {
                    End(c);
                    continue;
                }
                if (IsReady(c))
                {
                    Resume(c);
                }
            }
        }
        finally
        {
            Compact();
        }
    }

    private bool IsReady(Coroutine c)
    {
        var clock = _world.Clock;
        if (clock.FrameCount < c.ResumeFrame)
        {
            return false;
        }
        switch (c.Wait)
        {
            case CoroutineWait.NextFrame:
                return true;
            case CoroutineWait.ScaledTime:
                return clock.Time >= c.Due - TimeTolerance.Seconds;
            case CoroutineWait.RealTime:
                return clock.UnscaledTime >= c.Due - TimeTolerance.Seconds;
            case CoroutineWait.OtherCoroutine:
                return c.Awaited is null || c.Awaited.IsDone;
            case CoroutineWait.Condition:
                try
                {
                    return c.Until is null || c.Until();
                }
                catch (Exception e)
                {
                    _world.ReportError(c.Owner, "coroutine", e);
                    End(c);
                    return false;
                }
            default:
                return true;
        }
    }

    // Runs one step: MoveNext on the innermost enumerator, through nested calls, until something waits.
    private void Resume(Coroutine c)
    {
        c.IsExecuting = true;
        try
        {
            while (true)
            {
                bool moved;
                try
                {
                    moved = c.Current.MoveNext();
                }
                catch (Exception e)
                {
                    _world.ReportError(c.Owner, "coroutine", e);
                    End(c);
                    return;
                }
                if (c.StopRequested || c.IsDone)
                {
                    End(c);
                    return;
                }
                if (!moved)
                {
                    if (c.PopCall())
                    {
                        continue;
                    }
                    End(c);
                    return;
                }
                if (Suspend(c, c.Current.Current))
                {
                    return;
                }
            }
        }
        finally
        {
            c.IsExecuting = false;
        }
    }

    // Records what the coroutine waits for; false when the yielded value is a nested call to run now.
    private bool Suspend(Coroutine c, object? yielded)
    {
        var clock = _world.Clock;
        c.ResumeFrame = clock.FrameCount + 1;
        c.Until = null;
        c.Awaited = null;
        switch (yielded)
        {
            case null:
                c.Wait = CoroutineWait.NextFrame;
                return true;
            case WaitForSeconds w:
                c.Wait = CoroutineWait.ScaledTime;
                c.Due = clock.Time + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                c.Wait = CoroutineWait.RealTime;
                c.Due = clock.UnscaledTime + w.Seconds;
                return true;
            case WaitUntil w:
                c.Wait = CoroutineWait.Condition;
                c.Until = w.Condition;
                return true;
            case Coroutine other:
                c.Wait = CoroutineWait.OtherCoroutine;
                c.Awaited = other == c ? null : other;
                return true;
            case IEnumerator nested:
                c.PushCall(nested);
                return false;
            default:
                c.Wait = CoroutineWait.NextFrame;
                return true;
        }
    }

    private void End(Coroutine c)
    {
        if (c.IsDone)
        {
            return;
        }
        c.Finish(_world);
        if (_perOwner.TryGetValue(c.Owner, out var n))
        {
            if (n <= 1)
            {
                _perOwner.Remove(c.Owner);
            }
            else
            {
                _perOwner[c.Owner] = n - 1;
            }
        }
    }

    // Drops finished coroutines in place, keeping start order; no allocation. Only done here, so that
    // stopping coroutines never shifts the list under a loop that walks it.
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var c = _running[read];
            if (!c.IsDone)
            {
                _running[write++] = c;
            }
        }
        if (write < _running.Count)
        {
            _running.RemoveRange(write, _running.Count - write);
        }
    }
}
