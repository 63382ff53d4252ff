using Furrow.Platform.Scenes;

namespace Furrow.Game.Props;

/// <summary>
/// Switches its objects on or off when a designer hook calls it: a marker that the crowd reaches can drop a
/// wall (<see cref="SwitchOff"/>), bring out coins (<see cref="SwitchOn"/>) or flip both (<see cref="Toggle"/>).
/// Objects destroyed meanwhile are skipped.
/// </summary>
public sealed class HookSwitch : Component
{
    public List<SceneObject> objects = new();

    public void SwitchOn() => Set(_ => true);

    public void SwitchOff() => Set(_ => false);

    public void Toggle() => Set(o => !o.ActiveSelf);

    private void Set(Func<SceneObject, bool> state)
    {
        foreach (var obj in objects)
        {
            if (obj.Exists())
            {
                obj.SetActive(state(obj));
            }
        }
    }
}
