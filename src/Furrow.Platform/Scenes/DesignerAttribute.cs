namespace Furrow.Platform.Scenes;

/// <summary>
/// Marks a non-public field as a designer value: scene files may set it, and cloning copies it.
/// Public instance fields are designer values without the attribute. <see cref="Key"/> gives the name scene
/// files use when it is not the field's own (a private field behind a property of that name).
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DesignerAttribute : Attribute
{
    public DesignerAttribute(string? key = null)
    {
        Key = key;
    }

    public string? Key { get; }
}

/// <summary>Keeps a public field out of scene files and cloning (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class NotDesignerAttribute : Attribute
{
}
