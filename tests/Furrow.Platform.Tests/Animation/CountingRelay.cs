using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Animation;

/// <summary>Receives the punch events without allocating, for measuring the animators alone.</summary>
public sealed class CountingRelay : Component
{
    public int Hits;

    public void DoDamage() => Hits++;

    public void DoDamageContinues() => Hits++;
}
