using System.Numerics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Platform.Tests.Ui;

/// <summary>A world with one 1280x720 canvas on a 1280x720 window: reference pixels are screen pixels.</summary>
internal sealed class UiFixture
{
    public const float Frame = 1f / 60f;

    public UiFixture()
    {
        World = new World(seed: 1);
        Canvas = World.CreateObject("Canvas");
        Canvas.AddComponent<UiCanvas>();
    }

    public World World { get; }

    public SceneObject Canvas { get; }

    public UiSystem Ui => World.Ui;

    /// <summary>A widget with its top-left corner at <paramref name="topLeft"/> of its parent (default: the canvas).</summary>
    public T Add<T>(string name, Vector2 topLeft, Vector2 size, SceneObject? parent = null)
        where T : UiWidget, new()
    {
        var o = World.CreateObject(name, parent ?? Canvas);
        o.AddComponent<UiRect>().Place(Vector2.Zero, size, topLeft);
        return o.AddComponent<T>();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }
}
