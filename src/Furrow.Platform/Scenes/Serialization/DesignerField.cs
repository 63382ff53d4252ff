using System.Reflection;

namespace Furrow.Platform.Scenes.Serialization;

/// <summary>One designer value of a component or record: its name in scene files, the field and its shape.</summary>
internal sealed class DesignerField
{
    public DesignerField(string name, FieldInfo field)
    {
        Name = name;
        Field = field;
        Shape = TypeShape.Of(field.FieldType);
    }

    /// <summary>The key in scene files: the field's own name (the property's name for an auto-property's backing field).</summary>
    public string Name { get; }

    public FieldInfo Field { get; }

    public TypeShape Shape { get; }

    public Type Type => Field.FieldType;
}
