using System.Numerics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Tweening;
using Furrow.Platform.Ui;

namespace Furrow.Game.Screens;

/// <summary>
/// A row of stars. The row flagged <see cref="isInstance"/> is the completed screen's main row, which the
/// win lights; every other row (a leaderboard row's) first copies the main row's count when it is shown.
/// The stars keep the places they were authored in: whichever star stands first among its siblings takes
/// the first place, and so on, so lit stars (moved to the front) always fill the row from its start.
/// </summary>
public sealed class UIStarsManager : Component
{
    public bool isInstance;

    /// <summary>The last count given to <see cref="ActivateStartIndex"/>, as given.</summary>
    [NotDesigner]
    public int stars;

    public UIStars[] uIStars = [];

    /// <summary>How long each lit star takes to pop in (real time); 0 lights them at once.</summary>
    public float PopSeconds;

    /// <summary>The wait between one star's pop and the next one's.</summary>
    public float PopStagger = 0.25f;

    private Place[]? _places;

    /// <summary>The main star row, once it has been created.</summary>
    public static UIStarsManager? Instance { get; private set; }

    /// <summary>The number of stars lit now.</summary>
    public int LitCount
    {
        get
        {
            var n = 0;
            foreach (var star in uIStars)
            {
                if (star.Exists() && star.IsLit)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Lights the first <paramref name="count"/> stars (none for 0 or less, all beyond the row's length).</summary>
    public void ActivateStartIndex(int count)
    {
        foreach (var star in uIStars)
        {
            if (star.Exists())
            {
                star.setValue(false);
            }
        }
        var lit = Math.Min(uIStars.Length, count);
        for (var i = 0; i < lit; i++)
        {
            if (uIStars[i].Exists())
            {
                uIStars[i].setValue(true);
            }
        }
        stars = count;
        ArrangeInPlaces();
        PopIn(lit);
    }

    protected override void Awake()
    {
        RememberPlaces();
        if (isInstance)
        {
            Instance = this;
        }
    }

    protected override void OnEnable()
    {
        if (isInstance)
        {
            Instance = this;
        }
        else if (Instance.Exists())
        {
            ActivateStartIndex(Instance.stars);
        }
    }

    protected override void OnDisable() => World.Tweens.Kill(this, complete: true);

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // The lit stars grow from nothing one after another, the way a reward is counted out.
    private void PopIn(int lit)
    {
        World.Tweens.Kill(this, complete: true);
        if (PopSeconds <= 0f)
        {
            return;
        }
        for (var i = 0; i < lit; i++)
        {
            var image = uIStars[i].Exists() ? uIStars[i].StarsImage : null;
            if (!image.Exists())
            {
                continue;
            }
            var transform = image.Owner.Transform;
            transform.LocalScale = new Vector3(0f, 0f, 1f);
            World.Tweens.Scale(transform, Vector3.One, PopSeconds)
                .SetEase(Ease.OutBack)
                .SetDelay(i * PopStagger)
                .SetUpdate(unscaled: true)
                .SetTarget(this);
        }
    }

    // The authored places of the stars, in their order among their siblings.
    private void RememberPlaces()
    {
        var ordered = StarsInSiblingOrder();
        _places = new Place[ordered.Count];
        for (var i = 0; i < ordered.Count; i++)
        {
            var rect = ordered[i].GetComponent<UiRect>();
            _places[i] = rect is null ? default : new Place(true, rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta);
        }
    }

    private void ArrangeInPlaces()
    {
        if (_places is null)
        {
            return;
        }
        var ordered = StarsInSiblingOrder();
        for (var i = 0; i < ordered.Count && i < _places.Length; i++)
        {
            var place = _places[i];
            var rect = ordered[i].GetComponent<UiRect>();
            if (!place.Known || rect is null)
            {
                continue;
            }
            rect.AnchorMin = place.AnchorMin;
            rect.AnchorMax = place.AnchorMax;
            rect.Pivot = place.Pivot;
            rect.AnchoredPosition = place.Position;
            rect.SizeDelta = place.Size;
        }
    }

    private List<UIStars> StarsInSiblingOrder()
    {
        var ordered = new List<UIStars>(uIStars.Length);
        foreach (var star in uIStars)
        {
            if (star.Exists())
            {
                ordered.Add(star);
            }
        }
        ordered.Sort((a, b) => a.Owner.SiblingIndex.CompareTo(b.Owner.SiblingIndex));
        return ordered;
    }

    private readonly record struct Place(bool Known, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size);
}
