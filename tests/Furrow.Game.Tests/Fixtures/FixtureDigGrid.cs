using Furrow.Game.Flow;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tests.Fixtures;

/// <summary>A stand-in dig cell grid that counts its rebuilds.</summary>
public sealed class FixtureDigGrid : Component, IDigCellGrid
{
    [NotDesigner]
    public int GenerateCount;

    public void GenerateCells() => GenerateCount++;
}
