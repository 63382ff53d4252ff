namespace Furrow.Platform.Rendering;

/// <summary>
/// Joint angles of the character rig, in radians. Limbs hang straight down at 0; a positive pitch
/// swings a limb forward (+z), a positive roll lifts an arm out to its side. Body pitch leans forward,
/// body yaw twists the torso to the character's left.
/// </summary>
public readonly record struct CharacterPose(
    float Bob,
    float BodyPitch,
    float BodyYaw,
    float HeadPitch,
    float LeftArmPitch,
    float LeftArmRoll,
    float RightArmPitch,
    float RightArmRoll,
    float LeftLegPitch,
    float RightLegPitch)
{
    public static readonly CharacterPose Rest = new(0, 0, 0, 0, 0, 0.12f, 0, 0.12f, 0, 0);
}
