/*
 * Exercises the dig grid through DiggingPosition, which marks a block of cells and, unless told
 * otherwise, lets fresh cells wake the looping dig sound. Marking is visible at once in cells,
 * while soundActive and the volume change as frames are stepped. The constructor builds a grid and
 * runs its first frame, so each test starts with undug cells and a silent voice.
 */
using System.Numerics;
using Furrow.Game.Ground;
using Furrow.Platform.Audio;
using Furrow.Testing;

namespace Furrow.Game.Tests.Ground;

/// <summary>The dig grid: which cells a circle marks, and how fresh cells drive the dig sound's volume.</summary>
public sealed class DiggingSystemTests : IDisposable
{
    private readonly WorldHarness _harness = new();
    private readonly DiggingSystem _grid;

    public DiggingSystemTests()
    {
        _grid = FieldRig.CreateGrid(_harness.World);
        _harness.Step();
    }

    public void Dispose() => _harness.Dispose();

    private AudioSource Source => _grid.audioSource!;

    /// <summary>
    /// Lists cells column by column with rows ascending. Block builds its list in the same order,
    /// which the list comparison depends on.
    /// </summary>
    private List<(int Column, int Row)> Dug()
    {
        var dug = new List<(int, int)>();
        for (var c = 0; c < _grid.Width; c++)
        {
            for (var r = 0; r < _grid.Height; r++)
            {
                if (_grid.cells[c, r].digged)
                {
                    dug.Add((c, r));
                }
            }
        }

        return dug;
    }

    /// <summary>
    /// The upper bounds are exclusive, so equal bounds, as in 0, 0, give an empty block.
    /// </summary>
    private static List<(int, int)> Block(int c0, int c1, int r0, int r1)
        => [.. from c in Enumerable.Range(c0, c1 - c0) from r in Enumerable.Range(r0, r1 - r0) select (c, r)];

    /// <summary>
    /// The rows follow one pattern: round the centre to n, then take n - raduis + 1 up to, but not
    /// including, n + raduis + 1. For z = 4.6 and a raduis of 1, n is 5 and the rows are 5 and 6.
    /// For x = 199.2 the range 199 to 201 is cut to column 199 alone.
    /// </summary>
    public static TheoryData<float, float, float, int, int, int, int> Markings => new()
    {
        // x, z, raduis → the columns [c0, c1) and rows [r0, r1) dug.
        { 10.3f, 4.6f, 1f, 10, 12, 5, 7 },
        // Halves go to the even neighbour: 0.5 → 0 and 2.5 → 2; 1.5 → 2 and 3.5 → 4.
        { 0.5f, 1.5f, 1f, 0, 2, 2, 4 },
        { 2.5f, 3.5f, 1f, 2, 4, 4, 6 },
        { 6f, 6f, 2f, 5, 9, 5, 9 },
        // A radius of 0 gives empty ranges.
        { 3.5f, 3.5f, 0f, 0, 0, 0, 0 },
        // Ranges are cut off at the grid's edges.
        { 199.2f, 0.3f, 1f, 199, 200, 0, 2 },
        { -3f, -3f, 1f, 0, 0, 0, 0 },
        { 500f, 10f, 1f, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Markings))]
    public void A_circle_marks_the_rectangle_of_cells_under_it(float x, float z, float raduis, int c0, int c1, int r0, int r1)
    {
        _grid.DiggingPosition(new Vector3(x, 0f, z), raduis, deactivate: true);
        Assert.Equal(Block(c0, c1, r0, r1), Dug());
    }

    [Fact]
    public void Cells_lie_on_the_pivot_in_world_axes_and_marking_reads_points_in_the_pivot_frame()
    {
        _grid.pivot!.Transform.Position = new Vector3(10f, 0.5f, 5f);
        // Cell positions are worked out here, so the grid is generated again after the pivot has
        // moved. Cell [3, 7] then lies at (10 + 3, 0.5, 5 + 7).
        _grid.GenerateCells();
        Assert.Equal(new Vector3(13f, 0.5f, 12f), _grid.cells[3, 7].position);
        Assert.Empty(Dug());

        // Less the pivot, this point is (10.3, -0.5, 4.6), the first row of Markings, and so it
        // must mark the same block.
        _grid.DiggingPosition(new Vector3(20.3f, 0f, 9.6f), 1f, deactivate: true);
        Assert.Equal(Block(10, 12, 5, 7), Dug());
        Assert.True(Vector3.Distance(new Vector3(10.3f, -0.5f, 4.6f), _grid.pos) < 1e-5f, $"pos {_grid.pos}");
    }

    /// <summary>
    /// The voice loops from the start at volume 0, so digging changes its volume and does not have
    /// to start a sound.
    /// </summary>
    [Fact]
    public void The_grid_gets_the_looping_dig_sound_and_starts_quiet()
    {
        var voice = Assert.Single(_harness.Sounds.PlayingVoices);
        Assert.Equal(DiggingSystem.DigClipName, voice.Clip);
        Assert.True(voice.Loop);
        Assert.Equal(0f, Source.Volume);
        Assert.False(_grid.soundActive);
    }

    [Fact]
    public void A_fresh_cell_fades_the_sound_in_from_the_next_frame_and_out_a_quarter_second_later()
    {
        _grid.DiggingPosition(new Vector3(4f, 0f, 4f), 1f, deactivate: false);
        _harness.Step();
        // The volume step used the previous frame's state: still quiet, now active.
        Assert.Equal(0f, Source.Volume);
        Assert.True(_grid.soundActive);

        var active = 1;
        var expected = 0f;
        var dt = WorldHarness.FrameSeconds;
        while (_grid.soundActive)
        {
            _harness.Step();
            // While active, the volume closes dt * 5 of its gap to 1 per frame: 1/12 at 60 frames
            // per second, so about 0.083, then 0.160. The frame on which soundActive drops still
            // rises, because the volume step uses the state of the frame before.
            expected += (1f - expected) * (dt * 5f);
            if (_grid.soundActive)
            {
                active++;
            }

            Assert.Equal(expected, Source.Volume, 1e-5f);
        }

        // 0.25 s at 60 frames per second.
        Assert.InRange(active, 15, 16);
        var peak = Source.Volume;
        _harness.Step();
        // Fading out takes dt of the volume per frame, a fifth of the fade-in rate. Five seconds
        // multiply it by about 0.0065, which brings it below 0.01.
        Assert.Equal(peak - (peak * dt), Source.Volume, 1e-5f);
        _harness.StepSeconds(5f);
        Assert.True(Source.Volume < 0.01f);
    }

    /// <summary>
    /// Marking with deactivate: true uses up the cells quietly. The same circle then finds nothing
    /// fresh, so even a call that may wake the sound leaves it off.
    /// </summary>
    [Fact]
    public void Digging_through_dug_cells_and_cuts_that_do_not_wake_the_sound_stay_silent()
    {
        _grid.DiggingPosition(new Vector3(4f, 0f, 4f), 1f, deactivate: true);
        _harness.Step(2);
        Assert.False(_grid.soundActive);

        _grid.DiggingPosition(new Vector3(4f, 0f, 4f), 1f, deactivate: false);
        _harness.Step(2);
        Assert.False(_grid.soundActive);
        Assert.Equal(0f, Source.Volume);

        // After a new level run's grid every cell is fresh again.
        _grid.GenerateCells();
        Assert.Empty(Dug());
        _grid.DiggingPosition(new Vector3(4f, 0f, 4f), 1f, deactivate: false);
        _harness.Step();
        Assert.True(_grid.soundActive);
    }

    [Fact]
    public void A_stroke_marks_cells_at_every_step_and_wakes_the_sound_while_an_immediate_cut_does_not()
    {
        // This rig has a world and grid of its own, so the checks use its grid and not _grid.
        using var rig = FieldRig.Create(withGrid: true);
        var grid = rig.Grid!;
        rig.Step();

        rig.Field.DeformUpdate(new Vector3(2f, 0f, 15f), 1f);
        rig.Step(2);
        Assert.True(grid.cells[2, 15].digged);
        Assert.False(grid.soundActive);

        // The last step at z = 5.6 rounds to 6 and marks rows 6 and 7, which leaves row 8 undug.
        rig.Walk(new Vector3(5f, 0f, 2f), new Vector3(5f, 0f, 6f));
        // The steps stand at z = 2, 2.3, ... 5.6; the circle of 1 at the last one reaches row 7.
        Assert.True(grid.cells[5, 2].digged);
        Assert.True(grid.cells[5, 6].digged);
        Assert.False(grid.cells[5, 8].digged);
        rig.Step();
        Assert.True(grid.soundActive);
    }

    [Fact]
    public void The_instance_is_the_live_grid_and_is_forgotten_when_destroyed()
    {
        Assert.Same(_grid, DiggingSystem.Instance);
        _harness.World.Destroy(_grid.Owner);
        // The grid is destroyed first and a frame is run before Instance is expected to be null.
        _harness.Step();
        Assert.Null(DiggingSystem.Instance);
    }
}
