namespace Furrow.Platform.Scenes;

/// <summary>
/// Marks a non-public field as a designer value: scene files may set it, and cloning copies it.
/// Public instance fields are designer values without the attribute.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class DesignerAttribute : Attribute
{
}

/// <summary>Keeps a public field out of scene files and cloning (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class NotDesignerAttribute : Attribute
{
}
