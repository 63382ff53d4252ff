namespace Furrow.Game.Tests.Fixtures;

/// <summary>
/// The shipped content with stand-ins for what later work adds to every sub-level: a player, an enemy and
/// a guy that can be frozen, and a dig cell grid in the main scene's place.
/// </summary>
public static class PlayableContent
{
    public const string Objects =
        "{ \"name\": \"Test Player\", \"components\": [ { \"type\": \"FixturePlayer\" } ] }," +
        "{ \"name\": \"Test Enemy\", \"components\": [ { \"type\": \"FixtureEnemy\" } ] }," +
        "{ \"name\": \"Test Guy\", \"components\": [ { \"type\": \"FixtureFighter\" } ] }," +
        "{ \"name\": \"Test Dig Grid\", \"components\": [ { \"type\": \"FixtureDigGrid\" } ] }";

    public static TestContent Create()
    {
        var content = new TestContent();
        foreach (var scene in new[] { "Level 1", "Level 2", "Level 3" })
        {
            content.AddToEverySubLevel(scene, Objects);
        }
        return content;
    }
}
