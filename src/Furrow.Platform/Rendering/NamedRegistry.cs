namespace Furrow.Platform.Rendering;

/// <summary>
/// Values by name for the process-wide registries the game fills once at start. Each registration replaces
/// the whole table, so look-ups from the frame loop need no lock.
/// </summary>
internal sealed class NamedRegistry<T>
    where T : class
{
    private readonly Lock _gate = new();
    private Dictionary<string, T> _byName = new(StringComparer.Ordinal);
    private string[] _names = [];

    /// <summary>Registered names in registration order.</summary>
    public IReadOnlyList<string> Names => Volatile.Read(ref _names);

    /// <summary>Makes <paramref name="value"/> the entry of <paramref name="name"/> (replacing one of the same name).</summary>
    public void Register(string name, T value)
    {
        lock (_gate)
        {
            var byName = new Dictionary<string, T>(_byName, StringComparer.Ordinal);
            var names = byName.ContainsKey(name) ? _names : [.. _names, name];
            byName[name] = value;
            Volatile.Write(ref _byName, byName);
            Volatile.Write(ref _names, names);
        }
    }

    public T? Find(string name) => Volatile.Read(ref _byName).GetValueOrDefault(name);
}
