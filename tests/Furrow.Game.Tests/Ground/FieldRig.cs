using System.Numerics;
using Furrow.Game.Ground;
using Furrow.Platform;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Testing;

namespace Furrow.Game.Tests.Ground;

/// <summary>
/// A world with one grass field (its mesh holder and its `to` child below it), configured before the
/// field wakes; optionally a dig grid with a looping source at the world origin.
/// </summary>
internal sealed class FieldRig : IDisposable
{
    private FieldRig(WorldHarness harness, GrassField field, SceneObject to, DiggingSystem? grid)
    {
        Harness = harness;
        Field = field;
        To = to;
        Grid = grid;
    }

    public WorldHarness Harness { get; }

    public World World => Harness.World;

    public GrassField Field { get; }

    public SceneObject To { get; }

    public DiggingSystem? Grid { get; }

    public static FieldRig Create(
        float width = 20f,
        float height = 10f,
        float depth = 1f,
        Vector3? position = null,
        Action<GrassField>? configure = null,
        bool withGrid = false,
        int seed = 1)
        => Create<GrassField>(width, height, depth, position, configure, withGrid, seed);

    public static FieldRig Create<TField>(
        float width = 20f,
        float height = 10f,
        float depth = 1f,
        Vector3? position = null,
        Action<TField>? configure = null,
        bool withGrid = false,
        int seed = 1)
        where TField : GrassField, new()
    {
        var harness = new WorldHarness(seed);
        var world = harness.World;
        DiggingSystem? grid = null;
        if (withGrid)
        {
            grid = CreateGrid(world);
        }

        var obj = world.CreateObject("GrassField");
        obj.SetActive(false);
        obj.Transform.Position = position ?? Vector3.Zero;
        var to = world.CreateObject("to", obj);
        to.Transform.LocalPosition = new Vector3(0f, -depth, 0f);
        obj.AddComponent<MeshFilter>();
        obj.AddComponent<MeshRenderer>();
        var field = obj.AddComponent<TField>();
        field.Width = width;
        field.Height = height;
        field.to = to;
        configure?.Invoke(field);
        obj.SetActive(true);
        return new FieldRig(harness, field, to, grid);
    }

    /// <summary>A dig grid of 1-unit cells with its pivot at the origin and a source for the dig sound.</summary>
    public static DiggingSystem CreateGrid(World world, Action<DiggingSystem>? configure = null)
    {
        var obj = world.CreateObject("DiggingSystem");
        obj.SetActive(false);
        var pivot = world.CreateObject("pivot", obj);
        var source = obj.AddComponent<Furrow.Platform.Audio.AudioSource>();
        source.Loop = true;
        var grid = obj.AddComponent<DiggingSystem>();
        grid.pivot = pivot;
        grid.audioSource = source;
        configure?.Invoke(grid);
        obj.SetActive(true);
        return grid;
    }

    public FieldRig Step(int frames = 1)
    {
        Harness.Step(frames);
        return this;
    }

    /// <summary>One stroke step: the walk starts at <paramref name="from"/> and the one queued point is walked this frame.</summary>
    public FieldRig Walk(Vector3 from, Vector3 to)
    {
        Field.setClear();
        Field.setInit(from);
        Field.DeformUpdate(to);
        return Step();
    }

    public void Dispose() => Harness.Dispose();
}
