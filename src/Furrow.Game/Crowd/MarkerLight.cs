using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

/// <summary>
/// The look of a waypoint marker, for its hooks to call: faint while it waits under the grass, bright once
/// recorded onto the route, and faint again once the crowd has reached it.
/// </summary>
public sealed class MarkerLight : Component
{
    /// <summary>The marker's model; the one on this object when empty.</summary>
    public ModelRenderer? model;

    /// <summary>Ring colour while waiting.</summary>
    public Rgba waitingColor = Rgba.White.WithAlpha(0.6f);

    /// <summary>Ring colour while on the route.</summary>
    public Rgba recordedColor = new(1f, 0.92f, 0.35f, 0.95f);

    /// <summary>Ring colour once reached.</summary>
    public Rgba reachedColor = Rgba.White.WithAlpha(0.2f);

    /// <summary>Pennant colour while waiting: a muted red, so the marker is seen without shouting.</summary>
    public Rgba waitingFlagColor = Rgba.FromHex("#E2675F");

    /// <summary>Pennant colour while on the route: the brightest thing on the field.</summary>
    public Rgba recordedFlagColor = Rgba.FromHex("#FF2E2E");

    /// <summary>Pennant colour once reached.</summary>
    public Rgba reachedFlagColor = Rgba.FromHex("#B9A9A6");

    // Colour alone tells the states apart: while an outlined model is in view, the desktop renderer
    // culls the counters' bubbles.
    public void Recorded() => Show(recordedColor, recordedFlagColor);

    public void Reached() => Show(reachedColor, reachedFlagColor);

    protected override void Start() => Show(waitingColor, waitingFlagColor);

    // Kept in a roster so that the counter spacing finds the markers without a search of the crowds.
    protected override void OnEnable() => World.Rosters.Of<MarkerLight>().Add(this);

    protected override void OnDisable() => World.Rosters.Of<MarkerLight>().Remove(this);

    private void Show(Rgba color, Rgba flag)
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
        model.AccentColor = flag;
    }
}
