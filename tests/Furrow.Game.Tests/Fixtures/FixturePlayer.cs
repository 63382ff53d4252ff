using Furrow.Game.Flow;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tests.Fixtures;

/// <summary>A stand-in for the level's player: its liveness is set by the test, its preparations counted.</summary>
public sealed class FixturePlayer : Component, IPlayerRun
{
    public bool Live = true;

    [NotDesigner]
    public int LateStartCount;

    public bool IsLive => Live;

    public void LateStart() => LateStartCount++;
}
