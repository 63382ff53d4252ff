namespace Furrow.Platform.Rendering;

/// <summary>
/// One kind of procedural model as <see cref="ModelRenderer"/> draws it: how its parts are built, the
/// colours it takes when its renderer gives none, its blob shadow, and, for characters, how it is posed.
/// </summary>
public sealed class ModelBuilder
{
    public ModelBuilder(string kind, ModelPartsBuilder build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        Kind = kind;
        Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Kind { get; }

    public ModelPartsBuilder Build { get; }

    /// <summary>The colour the kind is drawn in when its renderer gives none.</summary>
    public Rgba DefaultColor { get; init; } = Rgba.White;

    /// <summary>The accent for a main colour when the renderer gives none; without it, a darker main colour.</summary>
    public Func<Rgba, Rgba>? DefaultAccent { get; init; }

    /// <summary>Blob shadow radius in object units when the renderer gives none; 0 draws no shadow.</summary>
    public float ShadowRadius { get; init; }

    /// <summary>Poses the kind from its animator; props have none and are drawn at rest.</summary>
    public ModelPoser? Poser { get; init; }

    /// <summary>The attachment names its builder knows; a renderer that names another is an error when it is enabled.</summary>
    public IReadOnlyList<string> Attachments { get; init; } = [];

    public bool IsCharacter => Poser is not null;

    public Rgba AccentFor(Rgba color) => DefaultAccent is { } accent ? accent(color) : color.Scale(0.8f);
}
