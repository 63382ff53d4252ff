namespace Furrow.Platform.Rendering;

/// <summary>
/// The world's enabled cameras, lights and renderers, kept as they enable and disable so the
/// desktop renderer walks short lists each frame instead of searching the hierarchy.
/// Lists are in the order the components were enabled.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<ModelRenderer> _models = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<ParticleEffect> _particles = new();

    /// <summary>
    /// A live view, not a copy: enabling or disabling a camera inside a foreach over it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    public IReadOnlyList<ModelRenderer> Models => _models;

    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    public IReadOnlyList<ParticleEffect> Particles => _particles;

    internal void Add(Camera c) => AddOnce(_cameras, c);

    /// <summary>
    /// Removing a camera that is not listed does nothing; the others keep their order.
    /// </summary>
    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l) => AddOnce(_lights, l);

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(MeshRenderer r) => AddOnce(_meshRenderers, r);

    internal void Remove(MeshRenderer r) => _meshRenderers.Remove(r);

    internal void Add(ModelRenderer r) => AddOnce(_models, r);

    internal void Remove(ModelRenderer r) => _models.Remove(r);

    internal void Add(SpriteRenderer r) => AddOnce(_sprites, r);

    internal void Remove(SpriteRenderer r) => _sprites.Remove(r);

    internal void Add(ParticleEffect p) => AddOnce(_particles, p);

    internal void Remove(ParticleEffect p) => _particles.Remove(p);

    private static void AddOnce<T>(List<T> list, T item)
    {
        // A repeated Add keeps the item's first position, so nothing is listed twice; the check
        // scans the whole list.
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
