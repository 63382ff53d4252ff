using Furrow.Platform.Animation;

namespace Furrow.Game.Models;

/// <summary>
/// The controller of doors: one looping state "Door" and the float "OpenVar" (0 closed, 1 open) that the
/// door's logic eases toward its target and the renderer reads to blend the closed and open poses.
/// </summary>
public static class DoorAnimatorController
{
    public const string ControllerName = "Door";
    public const string DoorState = "Door";
    public const string OpenParameter = "OpenVar";

    public static AnimatorController Create()
    {
        var b = new AnimatorControllerBuilder(ControllerName).AddFloat(OpenParameter);
        b.AddState(DoorState, 1f, loop: true);
        return b.Build();
    }
}
