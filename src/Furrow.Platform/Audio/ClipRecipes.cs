namespace Furrow.Platform.Audio;

/// <summary>
/// The process's sound recipes by clip name. The game registers its recipes once at start;
/// <see cref="ClipLibrary.WithRecipes"/> makes a library of all of them. Recipes are pure, so worlds share them.
/// </summary>
public static class ClipRecipes
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Func<AudioClip>> Factories = new(StringComparer.Ordinal);
    private static readonly List<string> Order = new();

    /// <summary>Registered names in registration order.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (Gate)
            {
                return Order.ToArray();
            }
        }
    }

    /// <summary>Makes <paramref name="build"/> the recipe of clip <paramref name="name"/> (replacing one of the same name).</summary>
    public static void Register(string name, Func<AudioClip> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (Gate)
        {
            if (!Factories.ContainsKey(name))
            {
                Order.Add(name);
            }
            Factories[name] = build;
        }
    }

    /// <summary>Registers every recipe with <paramref name="library"/>, in registration order.</summary>
    public static void AddTo(ClipLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        (string Name, Func<AudioClip> Build)[] recipes;
        lock (Gate)
        {
            recipes = Order.Select(n => (n, Factories[n])).ToArray();
        }
        foreach (var (name, build) in recipes)
        {
            library.Register(name, build);
        }
    }
}
