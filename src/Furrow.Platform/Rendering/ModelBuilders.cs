namespace Furrow.Platform.Rendering;

/// <summary>
/// The process's model kinds by name. The game registers its builders once at start; every world's
/// <see cref="ModelRenderer"/> and the desktop renderer look them up here. Builders are pure, so worlds share them.
/// </summary>
public static class ModelBuilders
{
    private static readonly Lock Gate = new();

    // Replaced whole on each registration, so lookups from the frame loop need no lock.
    private static Dictionary<string, ModelBuilder> _byKind = new(StringComparer.Ordinal);
    private static string[] _kinds = [];

    /// <summary>Registered kinds in registration order.</summary>
    public static IReadOnlyList<string> Kinds => Volatile.Read(ref _kinds);

    /// <summary>Makes <paramref name="builder"/> the builder of its kind (replacing one of the same kind).</summary>
    public static void Register(ModelBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        lock (Gate)
        {
            var byKind = new Dictionary<string, ModelBuilder>(_byKind, StringComparer.Ordinal);
            var kinds = byKind.ContainsKey(builder.Kind) ? _kinds : [.. _kinds, builder.Kind];
            byKind[builder.Kind] = builder;
            Volatile.Write(ref _byKind, byKind);
            Volatile.Write(ref _kinds, kinds);
        }
    }

    public static ModelBuilder? Find(string kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        return Volatile.Read(ref _byKind).GetValueOrDefault(kind);
    }

    /// <summary>The builder of <paramref name="kind"/>; an unknown kind is an error naming the known ones.</summary>
    public static ModelBuilder Get(string kind) => Find(kind)
        ?? throw new ArgumentException($"Unknown model kind '{kind}' (known: {string.Join(", ", Kinds)}).", nameof(kind));
}
