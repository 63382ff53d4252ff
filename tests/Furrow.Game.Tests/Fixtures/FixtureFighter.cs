using Furrow.Game.Flow;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tests.Fixtures;

/// <summary>A stand-in fighter (a guy) that counts how often it was frozen.</summary>
public sealed class FixtureFighter : Component, IFighter
{
    [NotDesigner]
    public int FrozenCount;

    public void SetKinamatic() => FrozenCount++;
}
