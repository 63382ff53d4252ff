/*
 * Plays the shipped DigDemo scene frame by frame and checks what a mouse drag and the scripted
 * stroke leave of its field. xUnit builds a new instance for each test, so each one gets its own
 * world with the scene freshly loaded. The tests step the harness and then ask Dug whether chosen
 * points are still part of the field's polygons.
 */
using System.Numerics;
using Furrow.Game.Ground;
using Furrow.Game.Tests.Ground;
using Furrow.Game.Tools;
using Furrow.Platform.Scenes.Serialization;
using Furrow.Testing;

namespace Furrow.Game.Tests.Tools;

/// <summary>The shipped dig demo scene: the mouse and the scripted stroke dig its field.</summary>
public sealed class DigDemoTests : IDisposable
{
    private readonly WorldHarness _harness = new(contentRoot: ContentLibrary.DefaultRootFolder);

    public DigDemoTests() => _harness.World.LoadScene("DigDemo");

    public void Dispose() => _harness.Dispose();

    private GrassField Field => _harness.World.FindObjectOfType<GrassField>()!;

    private DigDemo Demo => _harness.World.FindObjectOfType<DigDemo>()!;

    /// <summary>
    /// Takes the world point into the field's local space and asks whether the remaining polygons
    /// still hold it. A point that never lay on the field also counts as dug, so ask only about
    /// points on it.
    /// </summary>
    private bool Dug(Vector3 world)
    {
        var local = Field.Transform.InverseTransformPoint(world);
        return !FieldRegion.Contains(Field.m_polys, GrassField.Convert(local.X, local.Z));
    }

    [Fact]
    public void The_scene_shows_a_whole_slab_with_its_dig_grid()
    {
        _harness.Step();
        Assert.Equal(36, Field.m_mesh.VertexCount);
        Assert.Equal(new Vector3(0f, -1.2f, 0f), Field.m_mesh.Vertices[^1] - Field.m_mesh.Vertices[^7]);
        Assert.Same(DiggingSystem.Instance, _harness.World.FindObjectOfType<DiggingSystem>());
        Assert.Equal(DiggingSystem.DigClipName, Assert.Single(_harness.Sounds.PlayingVoices).Clip);
    }

    [Fact]
    public void Dragging_the_mouse_over_the_field_digs_a_trench_under_it_and_wakes_the_dig_sound()
    {
        _harness.Step();
        var from = new Vector3(-5f, 0f, -1f);
        var to = new Vector3(4f, 0f, 2f);
        Assert.False(Dug(from));
        _harness.Finger.Press(_harness.ScreenOf(from)).DragTo(_harness.ScreenOf(to), frames: 30).Release();
        var heard = false;
        while (!_harness.Finger.IsIdle)
        {
            _harness.Step();
            // Sampled in each frame of the drag, since a single look after the lift could miss the
            // sound.
            heard |= DiggingSystem.Instance!.soundActive;
        }

        _harness.Step(3);
        Assert.True(heard);
        Assert.True(Dug(from));
        // The midpoint, (-0.5, 0, 0.5), shows that the trench joins both ends of the drag.
        Assert.True(Dug(Vector3.Lerp(from, to, 0.5f)));
        Assert.False(Dug(new Vector3(-6f, 0f, 4f)));
        // Lifting the finger ends the stroke: nothing more is queued.
        Assert.Empty(Field.deformerPoints);
    }

    [Fact]
    public void The_scripted_stroke_digs_a_trench_through_its_points_without_a_finger()
    {
        Demo.PlayStroke = true;
        _harness.Step();
        Assert.True(Demo.IsPlayingStroke);
        _harness.RunUntil(() => !Demo.IsPlayingStroke, 300);
        _harness.Step(3);

        var f = Field;
        foreach (var p in Demo.Stroke)
        {
            // Stroke points are fractions of the field: X scales by Height along local x, Y by
            // Width along local z.
            Assert.True(Dug(f.Transform.TransformPoint(new Vector3(p.X * f.Height, 0f, p.Y * f.Width))), $"stroke point {p}");
        }

        Assert.False(Dug(f.Transform.TransformPoint(new Vector3(0.9f * f.Height, 0f, 0.1f * f.Width))));
        Assert.True(f.triangles.Count > 2);
    }
}
