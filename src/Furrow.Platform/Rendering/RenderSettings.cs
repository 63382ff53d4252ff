namespace Furrow.Platform.Rendering;

/// <summary>How much the renderer may spend per frame; slow machines turn these down.</summary>
public enum RenderQuality
{
    /// <summary>No anti-aliasing, simple blob shadows, fewest draws.</summary>
    Low,

    /// <summary>The default: anti-aliased edges and detailed shadows.</summary>
    High,
}

/// <summary>
/// The world's render settings, set by the game's settings screen and read by the desktop renderer every
/// frame, so a change applies at once. Headless worlds keep them and nobody reads them.
/// </summary>
public sealed class RenderSettings
{
    public RenderQuality Quality { get; set; } = RenderQuality.High;

    /// <summary>Anti-aliased edges (on by default; off on <see cref="RenderQuality.Low"/>).</summary>
    public bool AntiAliasing => Quality != RenderQuality.Low;

    /// <summary>Detailed shadows (on by default; blob shadows only on <see cref="RenderQuality.Low"/>).</summary>
    public bool DetailedShadows => Quality != RenderQuality.Low;

    /// <summary>
    /// The smallest share of the window's size the 3D scene may be drawn at when frames run long (the
    /// interface always keeps the window's size): the default keeps most of the detail, the low quality
    /// trades more of it for speed.
    /// </summary>
    public float RenderScaleFloor => Quality == RenderQuality.Low ? 0.5f : 0.75f;
}
