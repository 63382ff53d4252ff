namespace Furrow.Platform.Rendering;

/// <summary>
/// Colours and accessories of a procedural model. <see cref="Hat"/> and <see cref="Effect"/> name extra
/// pieces the kind's builder knows (empty: none); the engine hands them over as they are.
/// </summary>
public readonly record struct ModelStyle(Rgba Color, Rgba AccentColor, bool Cap = false, bool Horns = false, bool Helmet = false, string Hat = "", string Effect = "");
