using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

public sealed class FixtureField : Component
{
    public float Width;
    public float Height;
    public SceneObject? to;
    public Rgba tint = Rgba.White;
    public LayerMask mask;
    public FixtureSurface surface;

    [Designer]
    private int _seed = 0;

    // Not a designer value: scene files must not reach it.
    private int _hidden = 3;

    public int Seed => _seed;

    public int Hidden => _hidden;
}
