namespace Furrow.Platform.Rendering;

/// <summary>How a material is lit and blended.</summary>
public enum ShadingKind
{
    /// <summary>Directional light plus ambient; opaque.</summary>
    Lit,

    /// <summary>The colour as is; opaque (markers, glows).</summary>
    Unlit,

    /// <summary>Lit and alpha-blended, drawn after opaque things, farthest first (gate panels, shadows).</summary>
    Transparent,

    /// <summary>Lit and opaque, its upward faces grained like trodden earth (dug ground).</summary>
    Soil,
}
