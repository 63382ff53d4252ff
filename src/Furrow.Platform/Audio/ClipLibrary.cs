namespace Furrow.Platform.Audio;

/// <summary>
/// Clips by name, built on first use and kept. A factory must return a clip carrying the name it was
/// registered under, so what recorders and logs show matches what the game asked for.
/// </summary>
public sealed class ClipLibrary
{
    private readonly Dictionary<string, Func<AudioClip>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _built = new(StringComparer.Ordinal);

    /// <summary>A library holding every recipe registered in <see cref="ClipRecipes"/>.</summary>
    public static ClipLibrary WithRecipes()
    {
        var library = new ClipLibrary();
        ClipRecipes.AddTo(library);
        return library;
    }

    /// <summary>Registered names in registration order.</summary>
    public IReadOnlyCollection<string> Names => _factories.Keys;

    public void Register(string name, Func<AudioClip> factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(factory);
        if (!_factories.TryAdd(name, factory))
        {
            throw new ArgumentException($"A clip named '{name}' is already registered.", nameof(name));
        }
    }

    public bool Contains(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _factories.ContainsKey(name);
    }

    /// <summary>The clip registered as <paramref name="name"/>, built the first time it is asked for.</summary>
    public AudioClip Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_built.TryGetValue(name, out var clip))
        {
            return clip;
        }
        if (!_factories.TryGetValue(name, out var factory))
        {
            throw new ArgumentException($"No clip named '{name}' is registered.", nameof(name));
        }
        clip = factory() ?? throw new InvalidOperationException($"The factory of clip '{name}' returned null.");
        if (clip.Name != name)
        {
            throw new InvalidOperationException($"The factory of clip '{name}' made a clip named '{clip.Name}'.");
        }
        _built[name] = clip;
        return clip;
    }

    /// <summary>Builds every registered clip now (during loading, so the first play does not pay for it).</summary>
    public void Warm()
    {
        foreach (var name in _factories.Keys)
        {
            Get(name);
        }
    }
}
