using Furrow.Game.Flow;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tests.Fixtures;

/// <summary>A stand-in enemy: counted by the enemy-level judgement, frozen by a loss.</summary>
public sealed class FixtureEnemy : Component, IEnemyFighter, IFighter
{
    [NotDesigner]
    public int FrozenCount;

    public void SetKinamatic() => FrozenCount++;
}
