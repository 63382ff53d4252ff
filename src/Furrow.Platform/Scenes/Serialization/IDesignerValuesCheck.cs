namespace Furrow.Platform.Scenes.Serialization;

/// <summary>
/// A component whose designer values can be wrong together with being well-formed (a field of zero size):
/// the loader asks it once a scene or prefab file has set every value and override, before anything runs,
/// and fails the load with the file, object path, component and field named.
/// </summary>
public interface IDesignerValuesCheck
{
    /// <summary>The first unusable value: its field and what is wrong with it; null when all can be used.</summary>
    DesignerValueProblem? CheckDesignerValues();
}

/// <summary>A designer value a component cannot work with.</summary>
public sealed record DesignerValueProblem(string Field, string Problem);
