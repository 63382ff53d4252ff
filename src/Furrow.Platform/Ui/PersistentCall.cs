using Furrow.Platform.Scenes;

namespace Furrow.Platform.Ui;

/// <summary>
/// A designer-bound listener: a method of a component, by name. Plain data (a struct of designer fields),
/// so scene files can write it and the cloner copies it with <see cref="Target"/> remapped into the clone.
/// The method takes no argument, or the event's argument (a text field's text). A target that has been
/// destroyed counts as none and is skipped.
/// </summary>
public struct PersistentCall
{
    public Component? Target;
    public string? MethodName;

    public PersistentCall(Component target, string methodName)
    {
        Target = target;
        MethodName = methodName;
    }

    public override readonly string ToString() => $"{Target?.GetType().Name ?? "(none)"}.{MethodName}";
}
