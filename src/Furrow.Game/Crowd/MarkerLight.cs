using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

/// <summary>
/// The look of a waypoint marker, for its hooks to call: faint while it waits under the grass, bright and
/// outlined once recorded onto the route, and faint again once the crowd has reached it.
/// </summary>
public sealed class MarkerLight : Component
{
    /// <summary>The marker's model; the one on this object when empty.</summary>
    public ModelRenderer? model;

    /// <summary>Ring colour while waiting.</summary>
    public Rgba waitingColor = Rgba.White.WithAlpha(0.45f);

    /// <summary>Ring colour while on the route.</summary>
    public Rgba recordedColor = new(1f, 0.92f, 0.35f, 0.95f);

    /// <summary>Ring colour once reached.</summary>
    public Rgba reachedColor = Rgba.White.WithAlpha(0.2f);

    public void Recorded() => Show(recordedColor, outline: true);

    public void Reached() => Show(reachedColor, outline: false);

    protected override void Start() => Show(waitingColor, outline: false);

    private void Show(Rgba color, bool outline)
    {
        if (!model.Exists())
        {
            model = GetComponent<ModelRenderer>();
            if (model is null)
            {
                return;
            }
        }
        model.Color = color;
        model.Outline = outline;
    }
}
