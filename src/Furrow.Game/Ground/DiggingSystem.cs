using System.Numerics;
using Furrow.Game.Flow;
using Furrow.Game.Sound;
using Furrow.Platform.Audio;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Ground;

/// <summary>
/// The dig grid: square cells over the level's ground that remember where the finger has dug. Marking a
/// fresh cell with the sound allowed wakes the looping dig sound, which fades in and, once no fresh cell
/// came for <see cref="digCheckDuration"/> seconds, fades out; digging through dug ground stays silent.
/// The sound is driven by volume alone: the source plays all the time.
/// </summary>
public sealed class DiggingSystem : Component, IDigCellGrid
{
    /// <summary>The clip given to a source that has none (scene files cannot name clips).</summary>
    public const string DigClipName = "Dig";

    /// <summary>The source that plays the dig sound; only its volume is driven here.</summary>
    public AudioSource? audioSource;

    /// <summary>Volume while the sound is active.</summary>
    public float SoundVolume = 1f;

    /// <summary>Seconds the sound stays active after the last fresh cell.</summary>
    public float digCheckDuration = 0.25f;

    /// <summary>Rate of the fade-out, per second.</summary>
    public float fadeSpeed = 1f;

    /// <summary>Rate of the fade-in, per second.</summary>
    public float StartSpeed = 5f;

    /// <summary>Edge length of a cell, in world units.</summary>
    public float CellSize = 1f;

    /// <summary>Cell columns, along world x.</summary>
    public int Width = 200;

    /// <summary>Cell rows, along world z.</summary>
    public int Height = 200;

    /// <summary>The grid's origin: cell (0, 0) lies at its position (world axes; its rotation is not applied).</summary>
    public SceneObject? pivot;

    /// <summary>The cells, indexed [column, row].</summary>
    [NotDesigner]
    public Cell[,] cells = new Cell[0, 0];

    /// <summary>Seconds since the last fresh cell, counted only while below <see cref="digCheckDuration"/>.</summary>
    [NotDesigner]
    public float activeTime;

    [NotDesigner]
    public bool soundActive;

    /// <summary>The last marked point, in cell units.</summary>
    [NotDesigner]
    public Vector3 pos;

    [NotDesigner]
    public int startX;

    [NotDesigner]
    public int endX;

    [NotDesigner]
    public int startY;

    [NotDesigner]
    public int endY;

    public static DiggingSystem? Instance { get; private set; }

    /// <summary>Rebuilds the grid with no cell dug (at creation and at the start of every level run).</summary>
    public void GenerateCells()
    {
        ClearCells();
        var origin = pivot.Exists() ? pivot.Transform.Position : Vector3.Zero;
        for (var c = 0; c < cells.GetLength(0); c++)
        {
            for (var r = 0; r < cells.GetLength(1); r++)
            {
                cells[c, r] = new Cell(new Vector3(origin.X + (CellSize * c), origin.Y, origin.Z + (CellSize * r)), false);
            }
        }
    }

    /// <summary>A new grid of Width × Height cells at the zero position, none dug.</summary>
    public void ClearCells() => cells = new Cell[Math.Max(0, Width), Math.Max(0, Height)];

    /// <summary>
    /// Marks the cells of the square of columns and rows under a circle around the world point. With
    /// <paramref name="deactivate"/> false a fresh cell makes the dig sound active.
    /// </summary>
    public void DiggingPosition(Vector3 cursorPos, float raduis, bool deactivate)
    {
        var p = pivot.Exists() ? pivot.Transform.InverseTransformPoint(cursorPos) : cursorPos;
        pos = p / CellSize;
        // raduis and CellSize are world units while pos is in cells; with cells of 1 they agree.
        startX = Nearest(pos.X - raduis + CellSize);
        endX = Nearest(pos.X + raduis + CellSize);
        startY = Nearest(pos.Z - raduis + CellSize);
        endY = Nearest(pos.Z + raduis + CellSize);
        if (startX < 0)
        {
            startX = 0;
        }

        if (startY < 0)
        {
            startY = 0;
        }

        var columns = cells.GetLength(0);
        var rows = cells.GetLength(1);
        for (var c = startX; c < endX && c < columns; c++)
        {
            for (var r = startY; r < endY && r < rows; r++)
            {
                if (!cells[c, r].digged)
                {
                    if (!deactivate)
                    {
                        activeTime = 0f;
                    }

                    cells[c, r].digged = true;
                }
            }
        }
    }

    protected override void Awake()
    {
        Instance = this;
        GenerateCells();
    }

    protected override void Start()
    {
        if (audioSource.Exists())
        {
            if (audioSource.Clip is null)
            {
                audioSource.Clip = GameClips.Of(World).Get(DigClipName);
                audioSource.Loop = true;
                audioSource.Play();
            }

            audioSource.Volume = 0f;
        }

        activeTime = 100f;
    }

    protected override void Update()
    {
        var dt = World.Clock.DeltaTime;
        if (audioSource.Exists())
        {
            var target = soundActive ? SoundVolume : 0f;
            var rate = soundActive ? StartSpeed : fadeSpeed;
            var v = audioSource.Volume;
            audioSource.Volume = v + ((target - v) * Math.Clamp(dt * rate, 0f, 1f));
        }

        if (activeTime < digCheckDuration)
        {
            activeTime += dt;
            soundActive = true;
        }
        else
        {
            soundActive = false;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The nearest integer, halves to the even neighbour; nothing for a point that is not a number.</summary>
    private static int Nearest(float value) => float.IsFinite(value) ? (int)Math.Clamp(MathF.Round(value), int.MinValue / 2, int.MaxValue / 2) : 0;
}
