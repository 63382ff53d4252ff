/*
 * Checks that a load fails, with the place named, when a string cannot be decoded to valid text or
 * when the scene path is a folder or a pipe. Rows hold either JSON escapes, which raw string
 * literals pass to the file undecoded, or an FF marker, which Bytes turns into a single raw byte.
 * The files are therefore written as bytes: TempContent.Scene encodes a string and could not
 * produce that byte. JsonFileErrorTests calls the same Bytes helper, so changing the marker
 * affects its rows too.
 */
using System.Diagnostics;
using System.Text;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

/// <summary>Scene and prefab files whose strings have no text, and paths that are not files.</summary>
public sealed class SceneTextTests
{
    // <FF> in a case stands for that byte alone, which is never part of UTF-8.
    public static TheoryData<string, string, string?, string[]> BadText => new()
    {
        {
            "lone surrogate in an object name", """
            { "objects": [ { "id": "b", "name": "Bad\ud800" } ] }
            """, null,
            new[] { "content/scenes/Bad.json: object 'Bad\\ud800', field 'name': the text holds a lone surrogate escape" }
        },
        {
            "lone low surrogate in a reference", """
            { "objects": [ { "name": "Bad", "children": [ { "name": "F", "components": [ { "type": "FixtureField", "to": "@x\udc00" } ] } ] } ] }
            """, null,
            new[] { "content/scenes/Bad.json: object 'Bad/F', component FixtureField, field 'to': the text holds a lone surrogate escape" }
        },
        {
            "bytes that are not UTF-8 in a tag", """
            { "objects": [ { "name": "Bad", "children": [ { "name": "A", "tag": "G<FF>d" } ] } ] }
            """, null,
            new[] { "content/scenes/Bad.json: object 'Bad/A', field 'tag': the text holds bytes that are not valid UTF-8" }
        },
        {
            "bytes that are not UTF-8 in a field name", """
            { "objects": [ { "name": "Bad", "components": [ { "type": "FixtureField", "Wi<FF>th": 1 } ] } ] }
            """, null,
            new[] { "object 'Bad', component FixtureField, field 'Wi\uFFFDth': the key holds bytes that are not valid UTF-8" }
        },
        {
            "lone surrogate deep in a record list", """
            { "objects": [ { "name": "Bad", "components": [ { "type": "FixtureLevel",
              "catalogue": [ { "title": "Easy", "bots": [ { "name": "Ann" }, { "name": "B\ud83d" } ] } ] } ] } ] }
            """, null,
            new[] { "object 'Bad', component FixtureLevel, field 'catalogue[0].bots[1].name': the text holds a lone surrogate escape" }
        },
        {
            "lone surrogate in a component type", """
            { "objects": [ { "name": "Bad", "components": [ { "type": "Fixture\ud800" } ] } ] }
            """, null,
            new[] { "object 'Bad', component components[0], field 'type': the text holds a lone surrogate escape" }
        },
        {
            "lone surrogate in an override", """
            { "objects": [ { "name": "Bad", "children": [ { "prefab": "Guy", "name": "Guy 1", "overrides": { "FixtureGuy": { "v_name": "\udfff" } } } ] } ] }
            """, null,
            new[] { "object 'Bad/Guy 1', field 'overrides.FixtureGuy.v_name': the text holds a lone surrogate escape" }
        },
        {
            "lone surrogate in the scene name", """
            { "scene": "B\ud800", "objects": [] }
            """, null,
            new[] { "content/scenes/Bad.json: field 'scene': the text holds a lone surrogate escape" }
        },
        {
            "bytes that are not UTF-8 in a comment", "// <FF>\n{ \"objects\": [] }", null,
            new[] { "content/scenes/Bad.json: line 1, column 4 (byte 0xFF): the file is not valid UTF-8 text" }
        },
        {
            "bytes that are not UTF-8 between values", "{ \"objects\": [ <FF> ] }", null,
            new[] { "content/scenes/Bad.json: line 1", "not valid JSON" }
        },
        {
            "lone surrogate in a prefab", """
            { "objects": [ { "name": "Bad", "children": [ { "prefab": "Broken" } ] } ] }
            """, """{ "name": "Broken", "children": [ { "name": "Arm", "tag": "\ud800" } ] }""",
            new[] { "content/prefabs/Broken.json: object 'Broken/Arm', field 'tag': the text holds a lone surrogate escape" }
        },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void A_string_without_text_fails_the_load_with_file_object_and_field_named(string what, string scene, string? brokenPrefab, string[] expected)
    {
        using var content = new TempContent();
        File.WriteAllBytes(Path.Combine(content.Root, "scenes", "Bad.json"), Bytes(scene));
        // Needed by the row that overrides a field of Guy; without the file that row would fail
        // for a missing prefab instead of for its text.
        content.Prefab("Guy", File.ReadAllText(Path.Combine(SceneFixtures.Root, "prefabs", "Guy.json")));
        if (brokenPrefab is not null)
        {
            File.WriteAllBytes(Path.Combine(content.Root, "prefabs", "Broken.json"), Bytes(brokenPrefab));
        }
        var world = SceneFixtures.NewWorld(content.Root);

        var error = Assert.Throws<SceneLoadException>(() => world.LoadScene("Bad"));

        foreach (var fragment in expected)
        {
            Assert.True(error.Message.Contains(fragment, StringComparison.Ordinal), $"{what}: expected \"{fragment}\" in:\n{error.Message}");
        }
        // Stack trace lines begin this way, so the check keeps a dumped exception out of the
        // message.
        Assert.DoesNotContain("   at ", error.Message);
        // The one scene is the one a new world starts with; the failed load must not add another.
        Assert.Single(world.Scenes);
    }

    [Fact]
    public void A_scene_saved_with_a_byte_order_mark_loads()
    {
        using var content = new TempContent();
        // EF BB BF is the UTF-8 byte order mark, which a JSON reader does not accept as part of a
        // document. The escape in the raw literal reaches the file as written, so decoding it is
        // left to the load.
        File.WriteAllBytes(Path.Combine(content.Root, "scenes", "Marked.json"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{ "objects": [ { "name": "R\u00f6ot" } ] }""")]);
        var world = SceneFixtures.NewWorld(content.Root);

        var scene = world.LoadScene("Marked");

        Assert.Equal("R\u00f6ot", Assert.Single(scene.RootObjects).Name);
    }

    /// <summary>
    /// Both kinds put something other than a regular file at the path of Bad.json, so a check that
    /// the path merely exists would not be enough.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public async Task A_scene_path_that_is_not_a_file_fails_at_once_with_the_file_named(string kind)
    {
        using var content = new TempContent();
        var path = Path.Combine(content.Root, "scenes", "Bad.json");
        if (kind == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            // Creates a named pipe with the Unix command, so this row needs a system that has
            // mkfifo on its path.
            using var mkfifo = Process.Start("mkfifo", path);
            // Waits for the command to end, so the pipe is in place before the load looks for it.
            await mkfifo.WaitForExitAsync();
        }
        var world = SceneFixtures.NewWorld(content.Root);

        // Opening a pipe for reading normally blocks until a writer appears, and none does here.
        // Running the load on another thread with a 10 second limit turns such a hang into a
        // failed test.
        var error = await Task.Run(() => Assert.Throws<SceneLoadException>(() => world.LoadScene("Bad"))).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.StartsWith("content/scenes/Bad.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(kind == "folder" ? "cannot read the file: it is a folder" : "cannot read the file: it is not a regular file", error.Message);
    }

    /// <summary>The text's UTF-8 bytes, each "&lt;FF&gt;" standing for that one byte, which is never UTF-8.</summary>
    internal static byte[] Bytes(string text)
    {
        // Splitting gives one more part than there are markers, so a 0xFF belongs before each part
        // except the first. "G", marker, "d" becomes 47 FF 64; a marker at either end leaves an
        // empty part that adds no bytes.
        var parts = text.Split("<FF>");
        var bytes = new List<byte>();
        for (var i = 0; i < parts.Length; i++)
        {
            if (i > 0)
            {
                // Added as a raw byte because encoding the character U+00FF would give the two
                // valid bytes C3 BF.
                bytes.Add(0xFF);
            }
            bytes.AddRange(Encoding.UTF8.GetBytes(parts[i]));
        }
        return bytes.ToArray();
    }
}
