using System.Globalization;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

/// <summary>
/// Fills a crowd block with its fighters, so a level writes "a crowd of five" instead of five placed copies:
/// when the block wakes, <see cref="count"/> copies of <see cref="template"/> are made below it (named
/// "<see cref="memberName"/> 1", "... 2", ...) and set out in the counter's ring layout. Fighters the level
/// places by hand below the block (named the same way) count too: only the missing ones are made, and a block
/// whose fighters are all placed by hand leaves them where they stand.
/// </summary>
public sealed class CrowdMembers : Component
{
    /// <summary>The fighter to copy ("prefab:Guy", "prefab:Enemy").</summary>
    public SceneObject? template;

    /// <summary>How many fighters the block holds.</summary>
    public int count = 5;

    public string memberName = "Guy";

    /// <summary>Turns every fighter about the vertical axis (enemies face the crowd with 180).</summary>
    public float facing;

    // More than any crowd a level sets out by hand; a typo of an extra digit should not stall the load.
    public const int MaxCount = 500;

    protected override void Awake()
    {
        if (!template.Exists())
        {
            World.Log.Warning($"'{Owner.Path}': a crowd block has no fighter template; it stays empty.");
            return;
        }
        var wanted = Math.Clamp(count, 0, MaxCount);
        if (wanted != count)
        {
            World.Log.Warning($"'{Owner.Path}': a crowd block holds 0 to {MaxCount} fighters, got {count}; made {wanted}.");
        }
        var have = 0;
        foreach (var child in Owner.Children)
        {
            if (child.Name.StartsWith(memberName + " ", StringComparison.Ordinal))
            {
                have++;
            }
        }
        for (var i = have; i < wanted; i++)
        {
            var fighter = World.Instantiate(template!, Owner);
            fighter.Name = memberName + " " + (i + 1).ToString(CultureInfo.InvariantCulture);
            fighter.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, facing * MathF.PI / 180f);
        }
        // Fighters placed by hand alone keep their places; once the block makes any, all stand in rings.
        if (wanted > have)
        {
            Owner.GetComponent<CrowdUI>()?.RePositionCharacters();
        }
    }
}
