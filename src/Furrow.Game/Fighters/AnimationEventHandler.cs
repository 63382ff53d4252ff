using Furrow.Platform.Scenes;

namespace Furrow.Game.Fighters;

/// <summary>
/// Sits next to a fighter's animator and relays the punch clips' impact events ("DoDamage",
/// "DoDamageContinues", called by name at their impact frames) to whoever subscribed.
/// </summary>
public sealed class AnimationEventHandler : Component
{
    public event Action? onDoDamage;

    public event Action? onDoDamageContinues;

    /// <summary>Raised by a punch at its impact frame.</summary>
    public void DoDamage() => onDoDamage?.Invoke();

    /// <summary>Raised by the punches that land a second, later hit.</summary>
    public void DoDamageContinues() => onDoDamageContinues?.Invoke();
}
