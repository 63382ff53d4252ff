namespace Furrow.Platform.Services;

/// <summary>
/// The world's services by type: the back-ends a host swaps (audio, preferences, haptics, analytics...)
/// and what the game adds of its own. The host or the test harness registers the back-ends it wants;
/// the engine's own systems are not here but properties of <see cref="World"/>.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
    }

    public T Get<T>()
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }
        throw new InvalidOperationException($"No {typeof(T).Name} service is registered in this world.");
    }

    public T? Find<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAdd<T>(Func<T> create)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }
        var made = create();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>As <see cref="GetOrAdd{T}(Func{T})"/>, with a state argument so that hot paths pass a static lambda and allocate nothing.</summary>
    public T GetOrAdd<T, TState>(TState state, Func<TState, T> create)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }
        var made = create(state);
        _services[typeof(T)] = made;
        return made;
    }
}
