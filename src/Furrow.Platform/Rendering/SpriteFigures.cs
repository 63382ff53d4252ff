namespace Furrow.Platform.Rendering;

/// <summary>
/// The process's sprite figures by name. The game registers its figures once at start; a
/// <see cref="SpriteRenderer"/> of shape <see cref="SpriteShape.Figure"/> is drawn as the one its
/// <see cref="SpriteRenderer.Figure"/> names. Figures are immutable, so worlds share them.
/// </summary>
public static class SpriteFigures
{
    private static readonly NamedRegistry<SpriteFigure> Registry = new();

    /// <summary>Registered names in registration order.</summary>
    public static IReadOnlyList<string> Names => Registry.Names;

    /// <summary>Makes <paramref name="figure"/> the figure of <paramref name="name"/> (replacing one of the same name).</summary>
    public static void Register(string name, SpriteFigure figure)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(figure);
        Registry.Register(name, figure);
    }

    public static SpriteFigure? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Registry.Find(name);
    }

    /// <summary>The figure of <paramref name="name"/>; an unknown name is an error naming the known ones.</summary>
    public static SpriteFigure Get(string name) => Find(name ?? string.Empty)
        ?? throw new ArgumentException($"Unknown sprite figure '{name}' (known: {string.Join(", ", Names)}).", nameof(name));
}
