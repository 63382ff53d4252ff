using Furrow.Platform.Rendering;

namespace Furrow.Platform.Ui;

/// <summary>
/// A procedural model shown inside the interface (a shop's preview figure): the desktop draws
/// <see cref="Model"/> into this widget's rectangle over <see cref="Backdrop"/>, lit as the scene is, turned
/// by <see cref="Yaw"/> and seen from a little above. The model itself should be hidden
/// (<see cref="ModelRenderer.Visible"/> false), or it is drawn in the scene too.
/// </summary>
public sealed class UiModelView : UiWidget
{
    public ModelRenderer? Model;

    /// <summary>The colour behind the figure; fully transparent leaves what is drawn below.</summary>
    public Rgba Backdrop = Rgba.Clear;

    /// <summary>Turn of the model about its up axis, radians.</summary>
    public float Yaw;

    /// <summary>Height of the model the view frames (object units, from its feet).</summary>
    public float FrameHeight = 1.4f;

    public UiModelView()
        : base(raycastTarget: false)
    {
    }
}
