/*
 * Defines types that are not components but hold references to them or to scene objects, so such
 * references also occur inside lists, classes and a struct.
 */
using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

// Plain game-style records that components hold in lists.
public sealed class FixtureCatalogueEntry
{
    public string title = "";
    public List<FixtureBot> bots = new();
}

public sealed class FixtureBot
{
    public string name = "";
    public int power = 1;
    public FixtureMarker? home;
}

/// <summary>
/// Assigning the struct copies offset but shares the tags list.
/// </summary>
public struct FixtureWaypoint
{
    public Vector3 offset;
    public SceneObject? target;
    public List<int>? tags;
}
