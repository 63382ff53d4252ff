namespace Furrow.Platform.Rendering;

/// <summary>
/// The process's model kinds by name. The game registers its builders once at start; every world's
/// <see cref="ModelRenderer"/> and the desktop renderer look them up here. Builders are pure, so worlds share them.
/// </summary>
public static class ModelBuilders
{
    private static readonly NamedRegistry<ModelBuilder> Registry = new();

    /// <summary>Registered kinds in registration order.</summary>
    public static IReadOnlyList<string> Kinds => Registry.Names;

    /// <summary>Makes <paramref name="builder"/> the builder of its kind (replacing one of the same kind).</summary>
    public static void Register(ModelBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Registry.Register(builder.Kind, builder);
    }

    public static ModelBuilder? Find(string kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return Registry.Find(kind);
    }

    /// <summary>The builder of <paramref name="kind"/>; an unknown kind is an error naming the known ones.</summary>
    public static ModelBuilder Get(string kind) => Find(kind)
        ?? throw new ArgumentException($"Unknown model kind '{kind}' (known: {string.Join(", ", Kinds)}).", nameof(kind));
}
