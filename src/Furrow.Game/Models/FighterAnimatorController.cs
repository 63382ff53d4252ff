using Furrow.Platform.Animation;

namespace Furrow.Game.Models;

/// <summary>
/// The controller of every fighter (the player's guys and the enemies).
/// <para>Parameters: float "CycleOffset" (offset of the walk cycle, read by the renderer), bool "IsRunning",
/// int "PunchID", triggers "Run", "Idle", "Punch", "Skip", "Push".</para>
/// <para>States: "Idle" (default, loop), "Run" (loop), "Push" (loop), "Punch0" to "Punch3" (one shot).</para>
/// <list type="bullet">
/// <item>Idle -> Punch{PunchID} on "Punch" (checked first); Idle -> Run while "IsRunning"; Run -> Idle when
/// it is false. A punch starts only from Idle, so a fighter punches once it has stopped; a "Punch" fired
/// meanwhile waits for Idle.</item>
/// <item>A punch raises "DoDamage" at its impact frame; Punch1 and Punch3 also raise "DoDamageContinues"
/// later. It returns to Idle at its end, or early on "Idle", or on "Run" (to Run while "IsRunning", else to
/// Idle): a fighter that has lost its target stops punching. Entering a punch clears "Run", "Idle" and
/// "Skip" left over from earlier frames (fighters fire "Run" or "Idle" every frame while they have no
/// target), so a stale trigger cannot cut the new punch short.</item>
/// <item>"Skip", fired by the damage event, changes nothing: the punch plays to its end, so a second event
/// of the same clip still fires.</item>
/// <item>Any state -> Push on "Push". Pushing is for good: no transition leaves Push.</item>
/// </list>
/// </summary>
public static class FighterAnimatorController
{
    public const string ControllerName = "Fighter";
    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string PushState = "Push";
    public const string DamageEvent = "DoDamage";
    public const string ContinuedDamageEvent = "DoDamageContinues";
    public const int PunchCount = 4;

    /// <summary>Normalised time of the impact frame of every punch.</summary>
    public const float ImpactTime = 0.45f;

    /// <summary>Normalised time of the continued hit of the punches that have one.</summary>
    public const float ContinuedImpactTime = 0.75f;

    // Clip lengths in seconds at speed 1.
    private static readonly float[] PunchLengths = { 0.5f, 0.55f, 0.45f, 0.6f };
    private static readonly bool[] PunchContinues = { false, true, false, true };
    private static readonly string[] PunchStates = { "Punch0", "Punch1", "Punch2", "Punch3" };

    public static string PunchState(int punchId) => PunchStates[Check(punchId)];

    /// <summary>Whether the punch also raises "DoDamageContinues".</summary>
    public static bool HasContinuedHit(int punchId) => PunchContinues[Check(punchId)];

    public static float PunchLength(int punchId) => PunchLengths[Check(punchId)];

    public static AnimatorController Create()
    {
        var b = new AnimatorControllerBuilder(ControllerName)
            .AddFloat("CycleOffset")
            .AddBool("IsRunning")
            .AddInt("PunchID")
            .AddTrigger("Run")
            .AddTrigger("Idle")
            .AddTrigger("Punch")
            .AddTrigger("Skip")
            .AddTrigger("Push");

        b.AddState(IdleState, 2f, loop: true);
        b.AddState(RunState, 0.7f, loop: true);
        b.AddState(PushState, 1f, loop: true);
        for (var i = 0; i < PunchCount; i++)
        {
            var punch = b.AddState(PunchState(i), PunchLengths[i], loop: false)
                .AddEvent(ImpactTime, DamageEvent)
                .ResetTriggersOnEnter("Run", "Idle", "Skip");
            if (PunchContinues[i])
            {
                punch.AddEvent(ContinuedImpactTime, ContinuedDamageEvent);
            }
        }
        b.SetDefaultState(IdleState);

        b.AddAnyStateTransition(PushState).WhenTrigger("Push");
        for (var i = 0; i < PunchCount; i++)
        {
            b.AddTransition(IdleState, PunchState(i)).WhenTrigger("Punch").WhenInt("PunchID", AnimatorConditionMode.Equals, i);
        }
        b.AddTransition(IdleState, RunState).WhenBool("IsRunning", true);
        b.AddTransition(RunState, IdleState).WhenBool("IsRunning", false);
        for (var i = 0; i < PunchCount; i++)
        {
            var punch = PunchState(i);
            b.AddTransition(punch, IdleState).WhenTrigger("Idle");
            b.AddTransition(punch, RunState).WhenTrigger("Run").WhenBool("IsRunning", true);
            b.AddTransition(punch, IdleState).WhenTrigger("Run").WhenBool("IsRunning", false);
            b.AddTransition(punch, IdleState).AtExitTime(1f);
        }
        return b.Build();
    }

    private static int Check(int punchId)
    {
        if (punchId < 0 || punchId >= PunchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(punchId), punchId, $"Punches are numbered 0 to {PunchCount - 1}.");
        }
        return punchId;
    }
}
