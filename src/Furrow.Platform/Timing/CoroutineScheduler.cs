/*
 * Keeps its world and guards Start against null arguments; Start then ends in
 * NotImplementedException, while Stop, StopAll and Advance return without changing any state.
 */
using System.Collections;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Timing;

/// <summary>Runs coroutines owned by components (placeholder: filled in by the timing work).</summary>
public sealed class CoroutineScheduler
{
    private readonly World _world;

    internal CoroutineScheduler(World world) => _world = world;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        // A null owner is reported before a null routine when both are missing.
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        _ = _world;
        throw new NotImplementedException();
    }

    public void Stop(Coroutine? coroutine)
    {
    }

    public void StopAll(Component owner)
    {
    }

    internal void Advance()
    {
    }
}
