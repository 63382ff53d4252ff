using System.Numerics;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Crowd;

/// <summary>
/// Keeps the crowd counters readable: every frame, after the counters have followed their crowds, counters
/// whose badges would overlap on the screen are nudged apart sideways (and a little up, off the fight
/// below them), never further than <see cref="MaxNudge"/> from their own crowd, easing in and out so they
/// do not jump. Works on the labels' screen offsets, so the labels still follow their crowds.
/// </summary>
public sealed class CounterSpacing : Component
{
    /// <summary>Room kept between two badges, in reference pixels.</summary>
    public float Padding = 8f;

    /// <summary>The furthest a counter is moved from its crowd, in reference pixels.</summary>
    public float MaxNudge = 90f;

    /// <summary>How fast a counter eases toward its nudged place, per second (real time).</summary>
    public float Ease = 12f;

    private readonly List<CrowdUI> _crowds = new();

    // The world's structure version when the counters were last looked up: the same counters until it changes.
    private int _crowdsVersion = -1;
    private readonly List<WorldLabel> _labels = new();
    private readonly List<Vector2> _centres = new();
    private readonly List<Vector2> _sizes = new();
    private readonly List<Vector2> _targets = new();

    /// <summary>A counter badge's size in reference pixels, as the renderer draws it (digits are about 0.62 of the font size wide).</summary>
    public static Vector2 BadgeSize(WorldLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var pop = float.IsFinite(label.Scale) ? Math.Clamp(label.Scale, 0f, 4f) : 1f;
        var size = MathF.Max(label.FontSize, UiLabel.MinimumFontSize) * pop;
        var height = size * 1.25f;
        var width = MathF.Max(height, (label.Text.Length * size * 0.62f) + (size * 0.6f));
        var rim = 2f * MathF.Max(0f, label.BadgeRimWidth) * pop;
        return new Vector2(width + rim, height + rim);
    }

    /// <summary>The nudges that keep badges at <paramref name="centres"/> (sizes <paramref name="sizes"/>) from overlapping.</summary>
    public static void Separate(IReadOnlyList<Vector2> centres, IReadOnlyList<Vector2> sizes, float padding, float maxNudge, List<Vector2> nudges)
    {
        ArgumentNullException.ThrowIfNull(centres);
        ArgumentNullException.ThrowIfNull(sizes);
        ArgumentNullException.ThrowIfNull(nudges);
        nudges.Clear();
        for (var i = 0; i < centres.Count; i++)
        {
            nudges.Add(Vector2.Zero);
        }
        // A few relaxation passes settle small clusters; pairs are taken in a fixed order so the result is the same every frame.
        for (var pass = 0; pass < 8; pass++)
        {
            var moved = false;
            for (var i = 0; i < centres.Count; i++)
            {
                for (var j = i + 1; j < centres.Count; j++)
                {
                    var a = centres[i] + nudges[i];
                    var b = centres[j] + nudges[j];
                    var overlapX = ((sizes[i].X + sizes[j].X) / 2f) + padding - MathF.Abs(a.X - b.X);
                    var overlapY = ((sizes[i].Y + sizes[j].Y) / 2f) + padding - MathF.Abs(a.Y - b.Y);
                    if (overlapX <= 0f || overlapY <= 0f)
                    {
                        continue;
                    }
                    // Sideways keeps both above the fight; the one on the left (or listed first) goes left.
                    var side = a.X < b.X || (a.X == b.X && i < j) ? -1f : 1f;
                    var push = new Vector2(side * overlapX / 2f, -MathF.Min(overlapY, overlapX) * 0.15f);
                    nudges[i] = Clamp(nudges[i] + push, maxNudge);
                    nudges[j] = Clamp(nudges[j] + new Vector2(-push.X, push.Y), maxNudge);
                    moved = true;
                }
            }
            if (!moved)
            {
                break;
            }
        }
    }

    protected override void LateUpdate()
    {
        var camera = Camera.GetMain(World);
        var canvasScale = UiSystem.Of(World).PrimaryScale ?? (World.Screen.Height / 720f);
        if (camera is null || canvasScale <= 0f)
        {
            return;
        }
        // A search of the whole world each frame costs more the bigger the crowds; it rarely finds anything new.
        if (_crowdsVersion != World.StructureVersion)
        {
            _crowds.Clear();
            World.FindObjectsOfType(_crowds);
            _crowdsVersion = World.StructureVersion;
        }
        _labels.Clear();
        _centres.Clear();
        _sizes.Clear();
        foreach (var crowd in _crowds)
        {
            var label = crowd.crowdCount;
            if (!label.Exists() || !label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text))
            {
                continue;
            }
            var p = camera.WorldToScreenPoint(label.WorldPosition);
            if (p.Z <= camera.NearClip)
            {
                continue;
            }
            _labels.Add(label);
            _centres.Add(new Vector2(p.X, p.Y) / canvasScale);
            _sizes.Add(BadgeSize(label));
        }
        Separate(_centres, _sizes, Padding, MaxNudge, _targets);
        var k = Math.Clamp(World.Clock.UnscaledDeltaTime * Ease, 0f, 1f);
        for (var i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            label.ScreenOffset = Vector2.Distance(label.ScreenOffset, _targets[i]) < 0.25f ? _targets[i] : Vector2.Lerp(label.ScreenOffset, _targets[i], k);
        }
    }

    private static Vector2 Clamp(Vector2 v, float max)
    {
        var length = v.Length();
        return length <= max || length == 0f ? v : v / length * max;
    }
}
