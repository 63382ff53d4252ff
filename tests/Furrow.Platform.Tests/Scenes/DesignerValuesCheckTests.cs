/*
 * Loads a scene whose component holds a Size that is not above 0, set in the scene itself or by a
 * prefab override, and checks that the load throws with the file, object path, component and field
 * named.
 */
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

/// <summary>Components that check their values together once a file has set them.</summary>
public sealed class DesignerValuesCheckTests
{
    [Theory]
    [InlineData("""{ "objects": [ { "name": "Bad", "children": [ { "name": "Box", "components": [ { "type": "FixtureSized", "Size": 0 } ] } ] } ] }""", "object 'Bad/Box', component FixtureSized, field 'Size': must be above 0, got 0.")]
    [InlineData("""{ "objects": [ { "name": "Bad", "children": [ { "prefab": "Sized", "name": "Copy", "overrides": { "FixtureSized": { "Size": -2 } } } ] } ] }""", "object 'Bad/Copy', component FixtureSized, field 'Size': must be above 0, got -2.")]
    public void A_value_the_component_refuses_fails_the_load_with_its_place_named(string scene, string expected)
    {
        using var content = new TempContent();
        content.Scene("Bad", scene);
        // Size 3 is accepted here, so in the second case only the override of -2 can be what is
        // refused.
        content.Prefab("Sized", """{ "name": "Sized", "components": [ { "type": "FixtureSized", "Size": 3 } ] }""");
        var world = SceneFixtures.NewWorld(content.Root);

        var error = Assert.Throws<SceneLoadException>(() => world.LoadScene("Bad"));

        Assert.Equal("content/scenes/Bad.json: " + expected, error.Message);
        // The refused scene is not left behind in the world.
        Assert.Single(world.Scenes);
    }
}
