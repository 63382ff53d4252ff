using Furrow.Platform.Scenes;

namespace Furrow.Game.Tests.Models;

/// <summary>Stands in for the fighters' event relay: counts the punch events it receives, with their frames.</summary>
public sealed class DamageRelay : Component
{
    public readonly List<(string Event, long Frame)> Received = new();
    public Action? OnDamage;

    public void DoDamage()
    {
        Received.Add(("DoDamage", World.Clock.FrameCount));
        OnDamage?.Invoke();
    }

    public void DoDamageContinues() => Received.Add(("DoDamageContinues", World.Clock.FrameCount));
}
