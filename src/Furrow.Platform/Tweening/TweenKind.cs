namespace Furrow.Platform.Tweening;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    DelayedCall,
    Move,
    MoveLocal,
    Scale,
    Jump,
    Float,
    Vector,
}
