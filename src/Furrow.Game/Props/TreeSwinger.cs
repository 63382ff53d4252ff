using Furrow.Platform.Scenes;

namespace Furrow.Game.Props;

/// <summary>
/// Makes each direct child of its object (the trees) rock about x, each with its own speed and amplitude
/// drawn around the settings, so a group never moves in step; about y as well with
/// <see cref="enableYAxisSwinging"/>, otherwise each keeps a fixed, slightly randomised heading. Rotations are
/// set in world space. The trees are gathered once, on the first frame.
/// </summary>
public sealed class TreeSwinger : Component
{
    // Speed settings (radians per second of game time).
    public float swingSpeedX;

    public float swingSpeedRandomnessX;

    public float swingSpeedY;

    public float swingSpeedRandomnessY;

    // Angle settings (degrees).
    public float swingMaxAngleX;

    public float swingMaxAngleRandomnessX;

    public float swingMaxAngleY;

    public float swingMaxAngleRandomnessY;

    // Direction settings (degrees from the x axis).
    public float direction;

    public float directionRandomness;

    public bool enableYAxisSwinging;

    [NotDesigner]
    public List<SwingingTree> trees = new();

    protected override void Start()
    {
        foreach (var child in Owner.Children)
        {
            // Five draws per tree, in this order.
            var speedX = swingSpeedX + Spread(swingSpeedRandomnessX);
            var speedY = swingSpeedY + Spread(swingSpeedRandomnessY);
            var maxAngleX = swingMaxAngleX + Spread(swingMaxAngleRandomnessX);
            var maxAngleY = swingMaxAngleY + Spread(swingMaxAngleRandomnessY);
            var heading = direction + Spread(directionRandomness);
            trees.Add(new SwingingTree(child, speedX, speedY, maxAngleX, maxAngleY, heading));
        }
    }

    protected override void Update()
    {
        var time = (float)World.Clock.Time;
        foreach (var record in trees)
        {
            // A tree destroyed since (or going at the end of this frame) is left alone.
            if (!record.tree.Exists())
            {
                continue;
            }
            var a = record.maxAngleX * MathF.Sin(time * record.speedX);
            var b = enableYAxisSwinging ? record.maxAngleY * MathF.Sin(time * record.speedY) : record.direction;
            record.tree.Transform.Rotation = Transform.FromEuler(new System.Numerics.Vector3(a, b, 0f));
        }
    }

    private float Spread(float s) => World.Random.Range(-s, s);
}
