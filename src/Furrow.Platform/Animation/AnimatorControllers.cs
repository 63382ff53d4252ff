namespace Furrow.Platform.Animation;

/// <summary>
/// The process's animator controllers by name, as factories. The game registers its controllers once at
/// start; each world's <see cref="AnimationSystem"/> builds its own copy of one the first time it is asked for.
/// </summary>
public static class AnimatorControllers
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Func<AnimatorController>> Factories = new(StringComparer.Ordinal);

    /// <summary>Makes the controller <paramref name="factory"/> builds available as <paramref name="name"/> (replacing one of the same name).</summary>
    public static void Register(string name, Func<AnimatorController> factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate)
        {
            Factories[name] = factory;
        }
    }

    /// <summary>A new controller named <paramref name="name"/>, or null when none is registered under that name.</summary>
    public static AnimatorController? Create(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Func<AnimatorController>? factory;
        lock (Gate)
        {
            factory = Factories.GetValueOrDefault(name);
        }
        if (factory is null)
        {
            return null;
        }
        var controller = factory() ?? throw new InvalidOperationException($"The factory of controller '{name}' returned null.");
        if (controller.Name != name)
        {
            throw new InvalidOperationException($"The factory of controller '{name}' made a controller named '{controller.Name}'.");
        }
        return controller;
    }
}
