using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Flow;

/// <summary>Gives the underground renderer the level theme's shared material.</summary>
public sealed class UndergroundThemeHandler : Component
{
    /// <summary>Optional: without it the handler takes the mesh renderer on its own object.</summary>
    public MeshRenderer? _meshRenderer;

    public void ChangeMaterial(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (!_meshRenderer.Exists())
        {
            _meshRenderer = GetComponent<MeshRenderer>();
        }
        if (_meshRenderer.Exists())
        {
            _meshRenderer.Material = material;
        }
    }

    protected override void Start()
    {
        if (!_meshRenderer.Exists())
        {
            _meshRenderer = GetComponent<MeshRenderer>();
        }
    }
}
