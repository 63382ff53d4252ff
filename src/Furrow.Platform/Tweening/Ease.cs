namespace Furrow.Platform.Tweening;

/// <summary>Easing curves: the standard formulas, each 0 at the start and 1 at the end.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
    InOutSine,
    OutElastic,
}
