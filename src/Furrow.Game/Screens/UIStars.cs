using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Screens;

/// <summary>One star of a star row: a lit and an unlit image, one of them shown.</summary>
public sealed class UIStars : Component
{
    public UiImage? HidedStarsImage;
    public UiImage? StarsImage;

    /// <summary>True while the lit image is the one shown.</summary>
    public bool IsLit => StarsImage.Exists() && StarsImage.Enabled && StarsImage.Owner.ActiveSelf;

    /// <summary>
    /// Shows the lit or the unlit image. A lit star moves to the front of its siblings, so the row's lit
    /// stars stand first.
    /// </summary>
    public void setValue(bool activate)
    {
        Show(HidedStarsImage, false);
        Show(StarsImage, false);
        if (activate)
        {
            Show(StarsImage, true);
            Owner.SetSiblingIndex(0);
        }
        else
        {
            Show(HidedStarsImage, true);
        }
    }

    // An image on its own object is shown with that object (and whatever decorates it); one on the star's
    // own object by its enabled flag, so the star itself stays.
    private void Show(UiImage? image, bool shown)
    {
        if (!image.Exists())
        {
            return;
        }
        if (image.Owner == Owner)
        {
            image.Enabled = shown;
        }
        else
        {
            image.Enabled = true;
            image.Owner.SetActive(shown);
        }
    }
}
