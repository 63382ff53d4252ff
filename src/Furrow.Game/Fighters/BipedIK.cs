using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Fighters;

/// <summary>
/// The hand solver of a fighter's figure: its left-hand position weight (0 leaves the hand to the
/// animation, 1 makes it follow its target fully) raises the model's left hand, as a carried key needs.
/// The procedural figure has one raised-hand pose, shown once the weight passes one half.
/// </summary>
public sealed class BipedIK : Component
{
    /// <summary>The figure whose hand is raised; the model on this object when empty.</summary>
    public ModelRenderer? model;

    /// <summary>The left hand's position weight, 0 to 1.</summary>
    [NotDesigner]
    public float leftHandPositionWeight;

    protected override void LateUpdate()
    {
        if (!model.Exists())
        {
            model = GetComponent<ModelRenderer>();
            if (model is null)
            {
                return;
            }
        }
        model.PoseWeight = leftHandPositionWeight > 0.5f ? 1f : 0f;
    }
}
