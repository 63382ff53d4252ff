using System.Text.Json;
using Furrow.Platform.Storage;

namespace Furrow.Platform.Scenes;

/// <summary>
/// A scene or prefab file that cannot be loaded. The message names the file, the object path from the
/// file's root, the component and the field, e.g.
/// <c>content/scenes/Level 1.json: object 'Level 1/Variant A/GrassField', component GrassField, field 'Width': expected a number, got "wide".</c>
/// A syntax error is shaped by <see cref="JsonFileError"/>; every message ends in one full stop.
/// </summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message)
        : base(message)
    {
        File = string.Empty;
        Problem = message;
    }

    public SceneLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = string.Empty;
        Problem = message;
    }

    internal SceneLoadException(string file, string? objectPath, string? component, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectPath, component, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Component = component;
        Field = field;
        Problem = problem;
    }

    private SceneLoadException(string file, JsonException inner)
        : base(JsonFileError.Describe(file, inner), inner)
    {
        File = file;
        Line = (int?)inner.LineNumber + 1;
        Problem = JsonFileError.Locate(inner);
    }

    /// <summary>The file as shown in messages: the content folder's name, then the path inside it.</summary>
    public string File { get; }

    /// <summary>Names from the file's root object down, separated by '/'.</summary>
    public string? ObjectPath { get; }

    public string? Component { get; }

    /// <summary>The field or key, with indexes for nested values ("bots[2].name").</summary>
    public string? Field { get; }

    /// <summary>The 1-based line of a JSON syntax error.</summary>
    public int? Line { get; }

    /// <summary>What was wrong, without the location.</summary>
    public string Problem { get; }

    internal static SceneLoadException Syntax(string file, JsonException inner) => new(file, inner);

    private static string Format(string file, string? objectPath, string? component, string? field, string problem)
    {
        var where = file;
        var parts = new List<string>(3);
        if (objectPath is not null)
        {
            parts.Add($"object '{objectPath}'");
        }
        if (component is not null)
        {
            parts.Add($"component {component}");
        }
        if (field is not null)
        {
            parts.Add($"field '{field}'");
        }
        if (parts.Count > 0)
        {
            where += ": " + string.Join(", ", parts);
        }
        return JsonFileError.Sentence($"{where}: {problem}");
    }
}
