using System.Numerics;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Effects;

/// <summary>A gentle breathing scale on a widget (the running-timer decoration, a hint), in real time.</summary>
public sealed class PulseScale : Component
{
    public float Amount = 0.08f;
    public float Speed = 2.5f;

    protected override void Update()
    {
        var s = 1f + (Amount * MathF.Sin((float)(World.Clock.UnscaledTime * Speed * MathF.Tau)));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
