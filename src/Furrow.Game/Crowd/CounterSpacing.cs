using System.Numerics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Crowd;

/// <summary>
/// Keeps the world labels readable: every frame, after the labels have followed what they belong to,
/// labels (crowd counters, gate, door and bridge labels) whose badges would overlap one another or a
/// waypoint marker on the screen are nudged apart sideways (and a little up, off the fight below them),
/// never further than <see cref="MaxNudge"/> from their own thing, easing in and out so they do not jump.
/// Markers stay where they are. A caption (a label below another label) moves with its label and counts
/// as part of it. Works on the labels' screen offsets, so the labels still follow their things.
/// </summary>
public sealed class CounterSpacing : Component
{
    /// <summary>Room kept between two badges, in reference pixels.</summary>
    public float Padding = 8f;

    /// <summary>The furthest a counter is moved from its crowd, in reference pixels.</summary>
    public float MaxNudge = 90f;

    /// <summary>How fast a counter eases toward its nudged place, per second (real time).</summary>
    public float Ease = 12f;

    /// <summary>How far around a marker's centre its ring and flag reach, in world units.</summary>
    public float MarkerReach = 0.7f;

    private readonly List<WorldLabel> _all = new();
    private readonly List<MarkerLight> _markers = new();
    private readonly List<CrowdUI> _crowds = new();
    private readonly List<WorldLabel> _children = new();

    // The world's structure version when the labels, markers and counters were last looked up: the same until it changes.
    private int _lookupVersion = -1;
    private readonly List<WorldLabel> _labels = new();
    private readonly List<bool> _fixed = new();
    private readonly List<Vector2> _centres = new();
    private readonly List<Vector2> _sizes = new();
    private readonly List<Vector2> _targets = new();

    /// <summary>
    /// A label's size in reference pixels, as the renderer draws it (digits are about 0.62 of the font size
    /// wide): its badge where it has one, else its outlined glyphs.
    /// </summary>
    public static Vector2 BadgeSize(WorldLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var pop = float.IsFinite(label.Scale) ? Math.Clamp(label.Scale, 0f, 4f) : 1f;
        var size = MathF.Max(label.FontSize, UiLabel.MinimumFontSize) * pop;
        if (label.BadgeColor.A <= 0f)
        {
            var outline = 2f * MathF.Max(0f, label.OutlineWidth) * pop;
            return new Vector2((label.Text.Length * size * 0.62f) + outline, (size * 0.8f) + outline);
        }
        var height = size * 1.25f;
        var width = MathF.Max(height, (label.Text.Length * size * 0.62f) + (size * 0.6f));
        var rim = 2f * MathF.Max(0f, label.BadgeRimWidth) * pop;
        return new Vector2(width + rim, height + rim);
    }

    /// <summary>The nudges that keep badges at <paramref name="centres"/> (sizes <paramref name="sizes"/>) from overlapping.</summary>
    public static void Separate(IReadOnlyList<Vector2> centres, IReadOnlyList<Vector2> sizes, float padding, float maxNudge, List<Vector2> nudges) =>
        Separate(centres, sizes, null, padding, maxNudge, nudges);

    /// <summary>
    /// As <see cref="Separate(IReadOnlyList{Vector2}, IReadOnlyList{Vector2}, float, float, List{Vector2})"/>, with
    /// items that never move (<paramref name="isFixed"/>, null for none; the markers). In list order, each
    /// label takes the nearest place within <paramref name="maxNudge"/> of its own that is clear of the fixed
    /// items and of the labels placed before it, sideways first (which keeps it above the fight and on its
    /// prop); where no place is clear, the one it overlaps least.
    /// </summary>
    public static void Separate(IReadOnlyList<Vector2> centres, IReadOnlyList<Vector2> sizes, IReadOnlyList<bool>? isFixed, float padding, float maxNudge, List<Vector2> nudges)
    {
        ArgumentNullException.ThrowIfNull(centres);
        ArgumentNullException.ThrowIfNull(sizes);
        ArgumentNullException.ThrowIfNull(nudges);
        nudges.Clear();
        // Every frame: one list kept, not a new one.
        var placed = _placed ??= new List<int>();
        placed.Clear();
        for (var i = 0; i < centres.Count; i++)
        {
            nudges.Add(Vector2.Zero);
            if (isFixed is not null && isFixed[i])
            {
                placed.Add(i);
            }
        }
        var candidates = Candidates(maxNudge);
        for (var i = 0; i < centres.Count; i++)
        {
            if (isFixed is not null && isFixed[i])
            {
                continue;
            }
            var best = Vector2.Zero;
            var least = float.PositiveInfinity;
            foreach (var candidate in candidates)
            {
                var overlap = Overlap(centres[i] + candidate, sizes[i], placed, centres, sizes, nudges, padding);
                if (overlap < least)
                {
                    least = overlap;
                    best = candidate;
                    if (overlap <= 0f)
                    {
                        break;
                    }
                }
            }
            nudges[i] = best;
            placed.Add(i);
        }
    }

    // Steps of a tenth of the reach, nearest first; sideways is cheaper than up, up cheaper than down.
    private static List<Vector2> Candidates(float maxNudge)
    {
        if (_candidates is { } cached && _candidatesFor == maxNudge)
        {
            return cached;
        }
        var list = new List<Vector2>();
        var step = MathF.Max(1f, maxNudge / 9f);
        for (var y = -9; y <= 9; y++)
        {
            for (var x = -9; x <= 9; x++)
            {
                var v = new Vector2(x * step, y * step);
                if (v.Length() <= maxNudge + 0.01f)
                {
                    list.Add(v);
                }
            }
        }
        _candidates = list.OrderBy(v => MathF.Abs(v.X) + (MathF.Abs(v.Y) * (v.Y > 0f ? 2f : 1.6f))).ThenBy(v => v.X).ThenBy(v => v.Y).ToList();
        _candidatesFor = maxNudge;
        return _candidates;
    }

    [ThreadStatic]
    private static List<Vector2>? _candidates;

    [ThreadStatic]
    private static List<int>? _placed;

    [ThreadStatic]
    private static float _candidatesFor;

    private static float Overlap(Vector2 at, Vector2 size, List<int> placed, IReadOnlyList<Vector2> centres, IReadOnlyList<Vector2> sizes, List<Vector2> nudges, float padding)
    {
        var total = 0f;
        foreach (var j in placed)
        {
            var other = centres[j] + nudges[j];
            var overlapX = ((size.X + sizes[j].X) / 2f) + padding - MathF.Abs(at.X - other.X);
            var overlapY = ((size.Y + sizes[j].Y) / 2f) + padding - MathF.Abs(at.Y - other.Y);
            if (overlapX > 0f && overlapY > 0f)
            {
                total += overlapX * overlapY;
            }
        }
        return total;
    }

    protected override void LateUpdate()
    {
        var camera = Camera.GetMain(World);
        var canvasScale = World.Ui.PrimaryScale ?? (World.Screen.Height / 720f);
        if (camera is null || canvasScale <= 0f)
        {
            return;
        }
        // A search of the whole world each frame costs more the bigger the crowds; it rarely finds anything new.
        if (_lookupVersion != World.StructureVersion)
        {
            _all.Clear();
            World.FindObjectsOfType(_all);
            _markers.Clear();
            World.FindObjectsOfType(_markers);
            _crowds.Clear();
            World.FindObjectsOfType(_crowds);
            _lookupVersion = World.StructureVersion;
        }
        _labels.Clear();
        _centres.Clear();
        _sizes.Clear();
        _fixed.Clear();
        foreach (var label in _all)
        {
            if (!Shows(label) || IsCaption(label) || !TryRect(camera, canvasScale, label, out var centre, out var size))
            {
                continue;
            }
            // The label's caption, if it has one, makes one block with it.
            _children.Clear();
            label.Owner.GetComponentsInChildren(_children);
            foreach (var caption in _children)
            {
                if (caption != label && Shows(caption) && TryRect(camera, canvasScale, caption, out var c, out var cs))
                {
                    var min = Vector2.Min(centre - (size / 2f), c - (cs / 2f));
                    var max = Vector2.Max(centre + (size / 2f), c + (cs / 2f));
                    centre = (min + max) / 2f;
                    size = max - min;
                }
            }
            _labels.Add(label);
            _centres.Add(centre);
            _sizes.Add(size);
            _fixed.Add(false);
        }
        foreach (var marker in _markers)
        {
            var at = marker.Transform.Position;
            if (UnderACrowd(at))
            {
                // A marker a group stands on is that group's spot: its counter belongs over it.
                continue;
            }
            var p = camera.WorldToScreenPoint(at);
            var side = camera.WorldToScreenPoint(at + new Vector3(MarkerReach, 0f, 0f));
            if (p.Z <= camera.NearClip || side.Z <= camera.NearClip)
            {
                continue;
            }
            var r = MathF.Abs(side.X - p.X) / canvasScale;
            // The ring (flattened by the view), and the flag standing up from it.
            _centres.Add((new Vector2(p.X, p.Y) / canvasScale) - new Vector2(0f, r * 0.25f));
            _sizes.Add(new Vector2(2f * r, 1.9f * r));
            _fixed.Add(true);
        }
        Separate(_centres, _sizes, _fixed, Padding, MaxNudge, _targets);
        var k = Math.Clamp(World.Clock.UnscaledDeltaTime * Ease, 0f, 1f);
        for (var i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            label.ScreenOffset = Vector2.Distance(label.ScreenOffset, _targets[i]) < 0.25f ? _targets[i] : Vector2.Lerp(label.ScreenOffset, _targets[i], k);
            _children.Clear();
            label.Owner.GetComponentsInChildren(_children);
            foreach (var caption in _children)
            {
                caption.ScreenOffset = label.ScreenOffset;
            }
        }
    }

    /// <summary>Where <paramref name="label"/>'s badge stands on the canvas before any nudge (reference pixels); false when it is behind the camera.</summary>
    public static bool TryRect(Camera camera, float canvasScale, WorldLabel label, out Vector2 centre, out Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(label);
        var p = camera.WorldToScreenPoint(label.WorldPosition);
        centre = new Vector2(p.X, p.Y) / canvasScale;
        size = BadgeSize(label);
        return p.Z > camera.NearClip;
    }

    /// <summary>A label that stands under another label (a caption) moves with that one.</summary>
    public static bool IsCaption(WorldLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        return label.Owner.Parent?.GetComponent<WorldLabel>() is not null;
    }

    /// <summary>How close (world units, across the ground) a marker must be to a crowd or group to count as under it.</summary>
    public const float UnderCrowdRadius = 1.3f;

    private bool UnderACrowd(Vector3 at)
    {
        foreach (var crowd in _crowds)
        {
            var c = crowd.Transform.Position;
            if (crowd.IsActiveAndEnabled && Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(at.X, at.Z)) < UnderCrowdRadius)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Shows(WorldLabel label) => label.Exists() && label.IsActiveAndEnabled && !string.IsNullOrEmpty(label.Text);
}
