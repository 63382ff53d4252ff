/*
 * Loads scene and prefab JSON through World.LoadScene and checks both the objects it builds and
 * the messages it fails with. Tests of good content mostly read the fixture folder through
 * SceneFixtures.NewWorld, so their expected names and numbers must change together with the files
 * there. The malformed cases are rows of one table; a single theory writes each row into a
 * TempContent folder, points a world at that folder, loads, and checks the error text. Error paths
 * begin with the name of the content root, which is why they read "content/..." for temporary
 * folders and "Fixtures/..." for the shared one.
 */
using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

public sealed class SceneLoaderTests
{
    /// <summary>
    /// Covers the plain path from file to objects: names, order, transforms, tags and layers first,
    /// then the fields set on components. Everything is read back through the world after one load,
    /// so a failure here may lie in the loader or in the lookups.
    /// </summary>
    [Fact]
    public void A_scene_file_builds_its_hierarchy_in_file_order_with_designer_values()
    {
        var world = SceneFixtures.NewWorld();

        var scene = world.LoadScene("Level 1");

        Assert.Equal("Level 1", scene.Name);
        // A new world already holds one scene, so the loaded scene is looked for at the end of the
        // list, not as its only entry.
        Assert.Same(scene, world.Scenes[^1]);
        // The sequences are compared in order, so both the roots here and the children below fail
        // if the loader keeps the right objects but shuffles them.
        Assert.Equal(new[] { "Level 1", "Camera", "Light" }, scene.RootObjects.Select(r => r.Name));
        Assert.Equal(
            new[] { "GrassField", "Marker 1", "Marker 2", "Guy 1", "Guy 2", "Hidden" },
            world.Find("Level 1/Variant A")!.Children.Select(c => c.Name));

        var root = scene.RootObjects[0];
        Assert.Equal(2, root.Layer);
        var fieldObj = world.Find("Level 1/Variant A/GrassField")!;
        Assert.Equal(new Vector3(0, 0, 4), fieldObj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), fieldObj.Transform.LocalScale);
        // Position is in world space, unlike the two local values above, so this result also
        // depends on the parent's offset of 4 along z and its scale of 2.
        Assert.Equal(new Vector3(0, -2, 4), fieldObj.Find("to")!.Transform.Position);
        Assert.Equal("Finish", world.Find("Level 1/Variant A/Marker 2")!.Tag);

        var field = fieldObj.GetComponent<FixtureField>()!;
        Assert.Equal(20f, field.Width);
        Assert.Equal(10f, field.Height);
        // Compares identity: the field must hold the very child that hangs under GrassField in the
        // live scene, not an equal-looking copy.
        Assert.Same(fieldObj.Find("to"), field.to);
        Assert.Equal(Rgba.FromHex("#336699"), field.tint);
        Assert.Equal(LayerMask.Of(0, 3), field.mask);
        Assert.Equal(FixtureSurface.Mud, field.surface);
        Assert.Equal(42, field.Seed);
        Assert.Equal(3, field.Hidden);

        // An inactive object is loaded but does not run; "enabled": false reaches the component.
        var hidden = world.Find("Level 1/Variant A/Hidden")!;
        Assert.False(hidden.ActiveSelf);
        Assert.False(hidden.ActiveInHierarchy);
        Assert.False(hidden.GetComponent<FixtureMarker>()!.Enabled);
        Assert.True(fieldObj.ActiveInHierarchy);

        // Left.Twin and Right.Twin share a short name. The lookup must go by type, so asking for
        // Right.Twin finds nothing on an object that only carries Left.Twin.
        Assert.Equal(5, world.Find("Camera")!.GetComponent<Left.Twin>()!.side);
        Assert.Null(world.Find("Camera")!.GetComponent<Right.Twin>());
    }

    /// <summary>
    /// The same reference syntax fills fields of different types, so the field's own type decides
    /// whether the result is the object, one of its components or its transform. Identity checks
    /// show that each reference lands on the live target.
    /// </summary>
    [Fact]
    public void References_by_id_reach_objects_components_transforms_and_records()
    {
        var world = SceneFixtures.NewWorld();
        world.LoadScene("Level 1");
        var level = world.FindObjectOfType<FixtureLevel>()!;
        var m1 = world.Find("Level 1/Variant A/Marker 1")!.GetComponent<FixtureMarker>()!;
        var m2 = world.Find("Level 1/Variant A/Marker 2")!.GetComponent<FixtureMarker>()!;

        Assert.Equal(3, level.coinsCount);
        // Order and repeats both matter: m1 is named twice and must appear twice, so the
        // references cannot be gathered as a set.
        Assert.Equal(new[] { m1, m2, m1 }, level.route);
        Assert.Same(world.Find("Level 1/Variant A/GrassField")!.GetComponent<FixtureField>(), level.fieldComponent);
        Assert.Same(world.Find("Level 1/Variant A/GrassField/to")!.Transform, level.fieldEnd);
        Assert.Same(world.Find("Level 1/Variant A/Guy 1/Body/Hand")!.Transform, level.firstHand);

        Assert.Equal(new[] { "Easy", "Hard" }, level.catalogue.Select(e => e.title));
        var easy = level.catalogue[0].bots;
        // Projecting to tuples compares the records by value; comparing the record objects
        // themselves would depend on how their type defines equality.
        Assert.Equal(new[] { ("Ann", 2), ("Bo", 1) }, easy.Select(b => (b.name, b.power)));
        Assert.Same(m1, easy[0].home);
        // A record's reference may stay null without failing the load, in contrast to an id that
        // nothing carries.
        Assert.Null(easy[1].home);
        Assert.Empty(level.catalogue[1].bots);

        Assert.Equal(new Vector3(1, 2, 3), level.start.offset);
        Assert.Same(m2.Owner, level.start.target);
        Assert.Equal(new[] { 7, 8 }, level.start.tags);
        Assert.Null(level.optionalLimit);
        Assert.Equal(new[] { Vector2.Zero, new Vector2(20, 10) }, level.corners);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees of error. The opposite-signed quaternion describes the
        // same rotation but gives -1 and would fail here.
        Assert.True(Quaternion.Dot(Transform.FromEuler(new Vector3(0, 90, 0)), level.facing) > 0.9999f);
        // Strings stay strings even when they look like references.
        Assert.Equal("@not-a-reference", level.note);

        // "prefab:Guy" is the cached template: detached, never live.
        Assert.NotNull(level.guyPrefab);
        // Asking again by name must return the object already stored in the field, which holds
        // only while the library hands out one template per prefab.
        Assert.Same(world.Content.GetPrefab("Guy"), level.guyPrefab);
        Assert.Null(level.guyPrefab!.Scene);
        Assert.False(level.guyPrefab.ActiveInHierarchy);
    }

    /// <summary>
    /// Compares three copies of one prefab: Guy 1 with overrides, Guy 2 without that health
    /// override, and the template. A change that shows up in Guy 2 or the template means that
    /// instances share state they should own.
    /// </summary>
    [Fact]
    public void Prefab_instances_take_their_overrides_and_refer_into_themselves()
    {
        var world = SceneFixtures.NewWorld();
        world.LoadScene("Level 1");
        var guy1 = world.Find("Level 1/Variant A/Guy 1")!;
        var guy2 = world.Find("Level 1/Variant A/Guy 2")!;
        var g1 = guy1.GetComponent<FixtureGuy>()!;
        var g2 = guy2.GetComponent<FixtureGuy>()!;
        // The template serves as the control: it is shared by later instances, so a value leaking
        // into it would spread to each of them.
        var template = world.Content.GetPrefab("Guy");
        var gt = template.GetComponent<FixtureGuy>()!;

        Assert.Equal(new Vector3(5, -1, 2), guy1.Transform.LocalPosition);
        Assert.Equal("GoodGuy", guy1.Tag);
        Assert.Equal("Untagged", guy2.Tag);
        Assert.Equal(8, guy1.Layer);

        // Overrides change only their instance.
        Assert.Equal(100, g1._Health);
        // With the override of 100 on Guy 1 only, Guy 2 and the template must both still read the
        // prefab's 50.
        Assert.Equal(50, g2._Health);
        Assert.Equal(50, gt._Health);
        // An override can point out of the prefab to objects of the surrounding scene, here Marker
        // 2 and the component on Marker 1.
        Assert.Same(world.Find("Level 1/Variant A/Marker 2"), g1.target);
        Assert.Same(world.Find("Level 1/Variant A/Marker 1")!.GetComponent<FixtureMarker>(), g1.home);
        Assert.Null(g2.target);
        // An override also reaches components on nested children: 9 on Guy 1's hand, while Guy 2's
        // hand keeps 4.
        Assert.Equal(9, guy1.Find("Body/Hand")!.GetComponent<FixtureMarker>()!.order);
        Assert.Equal(4, guy2.Find("Body/Hand")!.GetComponent<FixtureMarker>()!.order);
        Assert.False(guy1.Find("Body/Hat")!.ActiveSelf);
        Assert.True(guy2.Find("Body/Hat")!.ActiveSelf);

        // Values from the prefab file reach every instance; references inside the prefab point into the instance.
        Assert.Equal(1.5f, g2.v_spread);
        Assert.Equal("guy", g2.Nickname);
        // If references were copied from the template as they are, both hands would be the
        // template's detached one. Each must be the hand under its own instance.
        Assert.Same(guy1.Find("Body/Hand")!.Transform, g1.hand);
        Assert.Same(guy2.Find("Body/Hand")!.Transform, g2.hand);
        // The null entry keeps its place in the list, so the length stays 3 and positions still
        // match the file.
        Assert.Equal(new[] { guy2.Find("Body/Hand"), guy2.Find("Body/Hat"), null }, g2.limbs);
        // The reference sits inside a record, so remapping into the instance has to descend into
        // record fields as well as direct ones.
        Assert.Same(guy2.Find("Body"), g2.waypoint.target);

        // Each instance owns its lists and records.
        Assert.NotSame(g1.scores, g2.scores);
        Assert.NotSame(gt.scores, g1.scores);
        Assert.NotSame(g1.bots[0], g2.bots[0]);
        Assert.Equal("Buddy", g2.bots[0].name);
        // Identity checks cover only the pairs they name, so the test also writes through Guy 1
        // and reads elsewhere: Guy 2's scores must stay 1, 2, 3 and the template's bot must keep
        // power 3, not 77.
        g1.scores.Add(99);
        g1.bots[0].power = 77;
        Assert.Equal(new[] { 1, 2, 3 }, g2.scores);
        Assert.Equal(3, gt.bots[0].power);

        // Creating instances, overriding them and changing them must not have replaced the cached
        // template.
        Assert.Same(world.Content.GetPrefab("Guy"), template);
    }

    /// <summary>
    /// Counterpart of the ambiguous row in MalformedFiles: the short name Twin is refused there,
    /// while the namespace-qualified name resolves.
    /// </summary>
    [Fact]
    public void A_full_type_name_picks_one_of_two_components_that_share_a_short_name()
    {
        using var content = new TempContent();
        content.Scene("Twins", """
            { "objects": [ { "name": "T", "components": [ { "type": "Furrow.Platform.Tests.Scenes.Right.Twin" } ] } ] }
            """);
        var world = SceneFixtures.NewWorld(content.Root);

        world.LoadScene("Twins");

        // The file sets no field, so 2 comes from Right.Twin itself and shows which of the two
        // types was created.
        Assert.Equal(2, world.Find("T")!.GetComponent<Right.Twin>()!.side);
    }

    /// <summary>
    /// Each row holds a label for failure output, the text of Bad.json, the text of an optional
    /// Broken.json prefab, and fragments that must all occur in the message. Object paths join
    /// names with slashes, as in 'Bad/Variant A/GrassField'; an unnamed prefab instance uses the
    /// prefab name, giving 'Bad/../scenes/Bad'. Field paths add list indexes, as in
    /// 'catalogue[0].bots[1].power' for the second bot of the first entry. When a prefab is at
    /// fault, the message must name the prefab's file, not the scene's.
    /// </summary>
    public static TheoryData<string, string, string?, string[]> MalformedFiles => new()
    {
        {
            "bad JSON", "{ \"objects\": [\n  { \"name\": \"A\" },\n  { \"name\" \"B\" }\n] }", null,
            new[] { "content/scenes/Bad.json: line 3", "not valid JSON" }
        },
        {
            "unknown component type", """
            { "objects": [ { "name": "Bad", "children": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] } ] }
            """, null,
            new[] { "content/scenes/Bad.json: object 'Bad/A', field 'type': unknown component type \"NoSuchThing\"" }
        },
        {
            "unknown field", """
            { "objects": [ { "name": "Bad", "components": [ { "type": "FixtureField", "Widht": 3 } ] } ] }
            """, null,
            new[] { "content/scenes/Bad.json: object 'Bad', component FixtureField, field 'Widht': FixtureField has no designer field 'Widht'", "Width" }
        },
        {
            "private field without [Designer]", """
            { "objects": [ { "name": "Bad", "components": [ { "type": "FixtureField", "_hidden": 3 } ] } ] }
            """, null,
            new[] { "object 'Bad', component FixtureField, field '_hidden'", "mark it [Designer]" }
        },
        {
            "wrong value type", """
            { "objects": [ { "name": "Bad", "children": [ { "name": "Variant A", "children": [
              { "name": "GrassField", "components": [ { "type": "FixtureField", "Width": "wide" } ] } ] } ] } ] }
            """, null,
            new[] { "content/scenes/Bad.json: object 'Bad/Variant A/GrassField', component FixtureField, field 'Width': expected a number, got \"wide\"" }
        },
        {
            "wrong value deep in a record list", """
            { "objects": [ { "name": "Bad", "components": [ { "type": "FixtureLevel",
              "catalogue": [ { "title": "Easy", "bots": [ { "name": "Ann" }, { "name": "Bo", "power": "lots" } ] } ] } ] } ] }
            """, null,
            new[] { "object 'Bad', component FixtureLevel, field 'catalogue[0].bots[1].power': expected a whole number, got \"lots\"" }
        },
        {
            "unknown enum name", """
            { "objects": [ { "name": "Bad", "components": [ { "type": "FixtureField", "surface": "Lava" } ] } ] }
            """, null,
            new[] { "field 'surface': expected one of Grass, Sand, Mud, got \"Lava\"" }
        },
        {
            "dangling reference", """
            { "objects": [ { "name": "Bad", "children": [ { "name": "F", "components": [ { "type": "FixtureField", "to": "@nowhere" } ] } ] } ] }
            """, null,
            new[] { "content/scenes/Bad.json: object 'Bad/F', component FixtureField, field 'to': no object has the id \"nowhere\"" }
        },
        {
            "reference to an object without the component", """
            { "objects": [ { "id": "x", "name": "Bad", "components": [ { "type": "FixtureLevel", "route": ["@x"] } ] } ] }
            """, null,
            new[] { "object 'Bad', component FixtureLevel, field 'route[0]': 'Bad' has no FixtureMarker component" }
        },
        {
            "missing prefab", """
            { "objects": [ { "name": "Bad", "children": [ { "prefab": "Ghost", "name": "Ghost 1" } ] } ] }
            """, null,
            new[] { "content/scenes/Bad.json: object 'Bad/Ghost 1', field 'prefab': no prefab \"Ghost\"" }
        },
        {
            "prefab name leaving the content folder", """
            { "objects": [ { "name": "Bad", "children": [ { "prefab": "../scenes/Bad" } ] } ] }
            """, null,
            new[] { "object 'Bad/../scenes/Bad', field 'prefab'", "is not a valid scene or prefab name" }
        },
        {
            "malformed prefab", """
            { "objects": [ { "name": "Bad", "children": [ { "prefab": "Broken" } ] } ] }
            """, """{ "name": "Broken", "children": [ { "name": "Arm", "components": [ { "type": "FixtureGuy", "_Health": true } ] } ] }""",
            new[] { "content/prefabs/Broken.json: object 'Broken/Arm', component FixtureGuy, field '_Health': expected a whole number, got true" }
        },
        {
            "override of an unknown field", """
            { "objects": [ { "name": "Bad", "children": [ { "prefab": "Guy", "name": "Guy 1", "overrides": { "FixtureGuy": { "_Helth": 1 } } } ] } ] }
            """, null,
            new[] { "object 'Bad/Guy 1', component FixtureGuy, field '_Helth': FixtureGuy has no designer field '_Helth'" }
        },
        {
            "engine field under its old name", """
            { "objects": [ { "name": "Bad", "components": [ { "type": "BoxCollider", "isTrigger": true } ] } ] }
            """, null,
            new[] { "object 'Bad', component BoxCollider, field 'isTrigger': BoxCollider has no designer field 'isTrigger': it is named 'IsTrigger'", "tools/rename-engine-fields.py" }
        },
        {
            "private engine field under its old name", """
            { "objects": [ { "name": "Bad", "components": [ { "type": "CapsuleCollider", "radius": 0.5 } ] } ] }
            """, null,
            new[] { "field 'radius': CapsuleCollider has no designer field 'radius': it is named 'Radius'" }
        },
        {
            "override of a missing component", """
            { "objects": [ { "name": "Bad", "children": [ { "prefab": "Guy", "name": "Guy 1", "overrides": { "FixtureField": { "Width": 1 } } } ] } ] }
            """, null,
            new[] { "object 'Bad/Guy 1', field 'overrides.FixtureField': there is no FixtureField component to override" }
        },
        {
            "duplicate id", """
            { "objects": [ { "name": "Bad", "children": [ { "id": "x", "name": "First" }, { "id": "x", "name": "Second" } ] } ] }
            """, null,
            new[] { "content/scenes/Bad.json: object 'Bad/Second', field 'id': duplicate id \"x\" (already used by 'Bad/First')" }
        },
        {
            "ambiguous short type name", """
            { "objects": [ { "name": "Bad", "components": [ { "type": "Twin" } ] } ] }
            """, null,
            new[] { "object 'Bad', field 'type': component type \"Twin\" is ambiguous", "Furrow.Platform.Tests.Scenes.Left.Twin", "Furrow.Platform.Tests.Scenes.Right.Twin" }
        },
        {
            "misspelt object key", """
            { "objects": [ { "name": "Bad", "postion": [0, 0, 0] } ] }
            """, null,
            new[] { "object 'Bad', field 'postion': unknown key" }
        },
        {
            "vector of the wrong length", """
            { "objects": [ { "name": "Bad", "children": [ { "name": "A", "position": [1, 2] } ] } ] }
            """, null,
            new[] { "object 'Bad/A', field 'position': expected an array of 3 numbers, got [1, 2]" }
        },
        {
            "scene name that is not the file's", """
            { "scene": "Good", "objects": [] }
            """, null,
            new[] { "content/scenes/Bad.json: field 'scene': the scene is named \"Good\" but its file is \"Bad\"" }
        },
    };

    /// <summary>
    /// Runs once per row. The scene is always saved and loaded as Bad, so rows that expect a file
    /// path must name Bad.json or, for a broken prefab, Broken.json.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void A_malformed_file_fails_with_a_message_naming_file_object_and_field(string what, string scene, string? brokenPrefab, string[] expected)
    {
        using var content = new TempContent();
        content.Scene("Bad", scene);
        // The world reads only the temporary folder, so the rows that override Guy need the
        // fixture prefab copied into it. Ghost is never written, which makes the missing-prefab
        // row fail.
        content.Prefab("Guy", File.ReadAllText(Path.Combine(SceneFixtures.Root, "prefabs", "Guy.json")));
        if (brokenPrefab is not null)
        {
            content.Prefab("Broken", brokenPrefab);
        }
        var world = SceneFixtures.NewWorld(content.Root);
        // Copied before the load, so the later comparison is with the earlier state whatever the
        // load does to the world's list.
        var scenesBefore = world.Scenes.ToArray();

        // Assert.Throws accepts this exact type only, so a JSON or file exception that escapes
        // unwrapped fails the test.
        var error = Assert.Throws<SceneLoadException>(() => world.LoadScene("Bad"));

        // Fragments are checked one by one, which leaves the wording between them free to change.
        // The label goes into the failure text to identify the row.
        foreach (var fragment in expected)
        {
            Assert.True(error.Message.Contains(fragment, StringComparison.Ordinal), $"{what}: expected \"{fragment}\" in:\n{error.Message}");
        }
        // A failed load adds nothing, and leaves no broken prefab behind in the cache.
        Assert.Equal(scenesBefore, world.Scenes);
        if (brokenPrefab is not null)
        {
            // A second request must fail again. Had the first attempt cached a half-built
            // template, this call would return it instead of throwing.
            Assert.Throws<SceneLoadException>(() => world.Content.GetPrefab("Broken"));
        }
    }

    [Fact]
    public void A_missing_scene_file_is_named_in_the_error()
    {
        var world = SceneFixtures.NewWorld();

        var error = Assert.Throws<SceneLoadException>(() => world.LoadScene("Level 99"));

        // The whole message is compared, so its prefix, path and final full stop are all fixed by
        // this test.
        Assert.Equal("Fixtures/scenes/Level 99.json: file not found.", error.Message);
    }
}
