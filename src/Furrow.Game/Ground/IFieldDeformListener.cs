namespace Furrow.Game.Ground;

/// <summary>
/// Told by the field on every frame on which its stroke queue is empty: the crowd's owner rebuilds its
/// navigation mesh there, at most once per change. The field finds the listener in the open scenes.
/// </summary>
public interface IFieldDeformListener
{
    void FinishedDeformed();
}
