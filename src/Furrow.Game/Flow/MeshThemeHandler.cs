using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Flow;

/// <summary>
/// Gives one mesh renderer a theme slot's shared material. The ground and the underground take their
/// materials from different theme slots, so each has its own handler type over this one body.
/// </summary>
public abstract class MeshThemeHandler : Component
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
