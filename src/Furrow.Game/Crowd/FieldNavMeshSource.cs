using Furrow.Game.Ground;
using Furrow.Platform.Navigation;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

/// <summary>
/// Tells the level's navigation mesh where the grass still stands: what is left of the field's slab (its
/// polygon set, in the field's frame) blocks walking, so a rebuild after digging makes exactly the dug
/// trench walkable. Sits beside the field, or names it.
/// </summary>
public sealed class FieldNavMeshSource : Component, INavMeshSource
{
    /// <summary>The field whose slab blocks; the field on this object when empty.</summary>
    public GrassField? field;

    public void CollectSources(NavMeshBuildSources sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        if (!field.Exists())
        {
            field = GetComponent<GrassField>();
            if (field is null)
            {
                return;
            }
        }
        // A field's slab lies in its object's ground plane: field point (X, Y) is local (X, 0, Y) over the precision.
        sources.AddBlockers(field.m_polys, field.Transform.LocalToWorldMatrix, GrassField.k_precision);
    }
}
