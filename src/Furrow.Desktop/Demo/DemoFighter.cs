using Furrow.Game.Models;
using Furrow.Platform.Animation;
using Furrow.Platform.Scenes;

namespace Furrow.Desktop.Demo;

/// <summary>
/// Keeps a fighter of the showcase diorama (<c>--demo window</c>, content/scenes/Demo.json) doing one
/// thing through its animator: "Run" and "Idle" from the start, "Push" once at the start, or "Punch"
/// (every punch in turn, each after the fighter is back in idle), so the poses can be looked at side by side.
/// </summary>
public sealed class DemoFighter : Component
{
    public string Action = "Idle";

    public float CycleOffset;

    private int _nextPunch;

    protected override void Start()
    {
        var animator = GetComponent<Animator>();
        if (animator is null)
        {
            return;
        }
        animator.SetFloat("CycleOffset", CycleOffset);
        switch (Action)
        {
            case "Run":
                animator.SetBool("IsRunning", true);
                break;
            case "Push":
                animator.SetTrigger("Push");
                break;
        }
    }

    /// <summary>The punches' impact events; the demo has nobody to hurt.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Animation events are found by name among the object's instance methods.")]
    public void DoDamage()
    {
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Animation events are found by name among the object's instance methods.")]
    public void DoDamageContinues()
    {
    }

    protected override void Update()
    {
        if (Action != "Punch")
        {
            return;
        }
        var animator = GetComponent<Animator>();
        if (animator is not null && animator.IsInState(FighterAnimatorController.IdleState) && !animator.IsTriggerSet("Punch"))
        {
            animator.SetInteger("PunchID", _nextPunch);
            animator.SetTrigger("Punch");
            _nextPunch = (_nextPunch + 1) % FighterAnimatorController.PunchCount;
        }
    }
}
