/*
 * Computes fighter poses as pure functions of the animator's state name and time, keeping no state
 * between calls. Compute checks its inputs, picks one pose function by state, then lays the
 * carrying arm over the result. Looping states take the raw time plus the cycle offset, since sine
 * and cosine repeat by themselves; punches take only the fraction of the time and shape it through
 * Strike. ProceduralModels.RegisterAll wraps Compute in the poser shared by the guys and the
 * enemies.
 */
using Furrow.Platform.Rendering;

namespace Furrow.Game.Models;

/// <summary>
/// Turns an animator state and its normalised time into a rig pose: idle breathing, the run cycle
/// (shifted per character by its cycle offset), four distinct punches, the push lean, and a raised
/// left hand while carrying. Unknown states rest.
/// </summary>
public static class CharacterPoser
{
    /// <summary>
    /// Pose angles are in radians; the functions below write degrees and multiply by this.
    /// </summary>
    private const float Deg = MathF.PI / 180f;

    public static CharacterPose Compute(string? state, float normalizedTime, float cycleOffset = 0f, bool carrying = false)
    {
        // A NaN or infinity would otherwise spread through the sines into the pose's angles.
        if (!float.IsFinite(normalizedTime))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Normalised time must be finite.");
        }
        if (!float.IsFinite(cycleOffset))
        {
            throw new ArgumentOutOfRangeException(nameof(cycleOffset), cycleOffset, "Cycle offset must be finite.");
        }
        // Punches leave out cycleOffset, so a strike starts at its clip's start and stays in step
        // with the damage events. The state names must match those of FighterAnimatorController.
        var pose = state switch
        {
            "Idle" => Idle(normalizedTime + cycleOffset),
            "Run" => Run(normalizedTime + cycleOffset),
            "Punch0" => Jab(Frac(normalizedTime), right: true),
            "Punch1" => Jab(Frac(normalizedTime), right: false),
            "Punch2" => Hook(Frac(normalizedTime)),
            "Punch3" => Uppercut(Frac(normalizedTime)),
            "Push" => Push(normalizedTime + cycleOffset),
            _ => CharacterPose.Rest,
        };
        // Applied last, over whichever pose was chosen, Rest included. During Punch1, the left
        // jab, the arm stays raised while the body still twists. The roll is already in radians,
        // about 8.6 degrees.
        if (carrying)
        {
            // The key is held high in the left hand whatever the legs do.
            pose = pose with { LeftArmPitch = 165f * Deg, LeftArmRoll = 0.15f };
        }
        return pose;
    }

    /// <summary>
    /// Floor rounds down, so negative times wrap too: -0.25 gives 0.75. A finished punch at exactly
    /// 1 gives 0, where Strike is 0 as well, so the pose does not jump.
    /// </summary>
    private static float Frac(float t) => t - MathF.Floor(t);

    // 0 -> 1 quickly (the strike), then slowly back to 0 (the recovery).
    private static float Strike(float t) => t < 0.3f ? Smooth(t / 0.3f) : 1f - Smooth((t - 0.3f) / 0.7f);

    /// <summary>
    /// Smoothstep: the slope is zero at both ends, so Strike has no kink at its peak. Strike(0.15)
    /// is 0.5, Strike(0.3) is 1 and Strike(0.65) is 0.5; at the impact event, 0.45, it is still
    /// about 0.88.
    /// </summary>
    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static CharacterPose Idle(float t)
    {
        var breath = MathF.Sin(t * MathF.Tau);
        return CharacterPose.Rest with
        {
            Bob = breath * 0.012f,
            HeadPitch = breath * 2f * Deg,
            LeftArmRoll = (8f + breath * 3f) * Deg,
            RightArmRoll = (8f + breath * 3f) * Deg,
            LeftArmPitch = 4f * Deg,
            RightArmPitch = 4f * Deg,
        };
    }

    /// <summary>
    /// Each arm swings against the leg on its own side. At t = 0.25 the left leg is at 45 degrees,
    /// the left arm at -55 and Bob is 0; Bob peaks twice a cycle, as the legs pass each other.
    /// </summary>
    private static CharacterPose Run(float t)
    {
        var phase = t * MathF.Tau;
        var s = MathF.Sin(phase);
        return new CharacterPose(
            Bob: MathF.Abs(MathF.Cos(phase)) * 0.05f,
            BodyPitch: 14f * Deg,
            BodyYaw: s * 6f * Deg,
            HeadPitch: -8f * Deg,
            LeftArmPitch: -s * 55f * Deg,
            LeftArmRoll: 10f * Deg,
            RightArmPitch: s * 55f * Deg,
            RightArmRoll: 10f * Deg,
            LeftLegPitch: s * 45f * Deg,
            RightLegPitch: -s * 45f * Deg);
    }

    /// <summary>
    /// The punching arm goes from 55 to 95 degrees and the other holds its guard; the yaw's sign
    /// follows the arm.
    /// </summary>
    private static CharacterPose Jab(float t, bool right)
    {
        var k = Strike(t);
        var guard = 55f * Deg;
        var punch = guard + k * 40f * Deg;
        var yaw = (right ? -1f : 1f) * k * 22f * Deg;
        return new CharacterPose(
            Bob: -0.02f,
            BodyPitch: (6f + k * 8f) * Deg,
            BodyYaw: yaw,
            HeadPitch: 0f,
            LeftArmPitch: right ? guard : punch,
            LeftArmRoll: right ? 20f * Deg : 4f * Deg,
            RightArmPitch: right ? punch : guard,
            RightArmRoll: right ? 4f * Deg : 20f * Deg,
            LeftLegPitch: 18f * Deg,
            RightLegPitch: -14f * Deg);
    }

    /// <summary>
    /// Starts wound up at -10 degrees of yaw and swings through to 35, while the right arm lifts
    /// sideways from 20 to 80.
    /// </summary>
    private static CharacterPose Hook(float t)
    {
        var k = Strike(t);
        return new CharacterPose(
            Bob: -0.02f,
            BodyPitch: 8f * Deg,
            BodyYaw: (-10f + k * 45f) * Deg,
            HeadPitch: 0f,
            LeftArmPitch: 55f * Deg,
            LeftArmRoll: 20f * Deg,
            RightArmPitch: (50f + k * 30f) * Deg,
            RightArmRoll: (20f + k * 60f) * Deg,
            LeftLegPitch: 12f * Deg,
            RightLegPitch: -12f * Deg);
    }

    /// <summary>
    /// Rises from a crouch: Bob goes from -0.05 to 0.04 and the body from leaning 10 degrees
    /// forward to 12 back.
    /// </summary>
    private static CharacterPose Uppercut(float t)
    {
        var k = Strike(t);
        return new CharacterPose(
            Bob: -0.05f + k * 0.09f,
            BodyPitch: (10f - k * 22f) * Deg,
            BodyYaw: -k * 12f * Deg,
            HeadPitch: -k * 12f * Deg,
            LeftArmPitch: 50f * Deg,
            LeftArmRoll: 22f * Deg,
            RightArmPitch: (20f + k * 140f) * Deg,
            RightArmRoll: 6f * Deg,
            LeftLegPitch: 10f * Deg,
            RightLegPitch: -10f * Deg);
    }

    /// <summary>
    /// The legs step around different centres, 10 and -25 degrees, which keeps a braced stance; the
    /// arms stay still.
    /// </summary>
    private static CharacterPose Push(float t)
    {
        var phase = t * MathF.Tau;
        var s = MathF.Sin(phase);
        return new CharacterPose(
            Bob: MathF.Abs(MathF.Cos(phase)) * 0.02f,
            BodyPitch: 28f * Deg,
            BodyYaw: 0f,
            HeadPitch: -18f * Deg,
            LeftArmPitch: 82f * Deg,
            LeftArmRoll: 6f * Deg,
            RightArmPitch: 82f * Deg,
            RightArmRoll: 6f * Deg,
            LeftLegPitch: 10f * Deg + s * 22f * Deg,
            RightLegPitch: -25f * Deg - s * 22f * Deg);
    }
}
