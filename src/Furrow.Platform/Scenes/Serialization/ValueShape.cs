namespace Furrow.Platform.Scenes.Serialization;

/// <summary>How scene files and cloning treat a designer field, decided by its declared type.</summary>
internal enum ValueShape
{
    /// <summary>Primitives, enums, strings and structs made only of such: copied by assignment.</summary>
    Plain,

    /// <summary>A <see cref="SceneObject"/> reference: remapped into a clone when it points inside.</summary>
    ObjectReference,

    /// <summary>A component reference (any <see cref="Component"/> type): remapped like objects.</summary>
    ComponentReference,

    /// <summary>A <see cref="Transform"/> reference: remapped through its object.</summary>
    TransformReference,

    /// <summary>Engine data classes (meshes, materials, clips): shared by every clone, as assets are.</summary>
    Shared,

    /// <summary>A one-dimensional array: a clone gets its own array.</summary>
    Array,

    /// <summary>A <c>List&lt;T&gt;</c>: a clone gets its own list.</summary>
    List,

    /// <summary>A game class with a parameterless constructor: a clone gets its own instance.</summary>
    Record,

    /// <summary>A struct holding references or collections: copied, with its references remapped.</summary>
    ValueRecord,

    /// <summary>Delegates, interfaces, abstract classes, other collections: not written in files, not copied.</summary>
    Unsupported,
}
