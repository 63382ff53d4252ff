using System.Numerics;

namespace Furrow.Platform.Rendering;

/// <summary>A directional light shining along its object's forward, plus the scene's ambient colour.</summary>
public sealed class Light : Scenes.Component
{
    public Rgba Color = new(1f, 0.95f, 0.84f);

    public float Intensity = 1f;

    public Rgba AmbientColor = new(0.48f, 0.55f, 0.68f);

    /// <summary>The unit direction the light travels (from the light toward the scene).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>The first enabled light, or null (the renderer then uses a default sun).</summary>
    public static Light? GetMain(World world)
    {
        var lights = world.Renderers.Lights;
        return lights.Count > 0 ? lights[0] : null;
    }

    protected internal override void OnEnable() => World.Renderers.Add(this);

    protected internal override void OnDisable() => World.Renderers.Remove(this);
}
