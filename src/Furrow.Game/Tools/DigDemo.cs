using System.Numerics;
using Furrow.Game.Ground;
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Tools;

/// <summary>
/// Drives a grass field without the crowd: while the finger (the left mouse button) is down, the ray
/// from the camera through it meets the field's plane and that point is dug, stroke by stroke as play
/// does. With <see cref="PlayStroke"/> it first digs a scripted S-shaped stroke across the field, so a
/// screenshot shows a trench without anyone at the mouse.
/// </summary>
public sealed class DigDemo : Component
{
    /// <summary>The field to dig; the first one in the open scenes when empty.</summary>
    public GrassField? field;

    /// <summary>The camera the pointer looks through; the main camera when empty.</summary>
    public Camera? viewCamera;

    /// <summary>Dig the scripted stroke on start.</summary>
    public bool PlayStroke;

    /// <summary>Seconds the scripted stroke takes from its first point to its last.</summary>
    public float StrokeSeconds = 1.2f;

    /// <summary>The scripted stroke, as fractions of the field (x across its Height, z along its Width).</summary>
    public List<Vector2> Stroke = new()
    {
        new(0.08f, 0.30f),
        new(0.30f, 0.22f),
        new(0.50f, 0.50f),
        new(0.70f, 0.78f),
        new(0.92f, 0.70f),
    };

    private float _strokeTime = -1f;
    private bool _fingerWasDown;

    /// <summary>True while the scripted stroke is being dug.</summary>
    public bool IsPlayingStroke => _strokeTime >= 0f;

    /// <summary>Starts the scripted stroke (again) from its first point.</summary>
    public void StartStroke()
    {
        if (!FindField() || Stroke.Count == 0)
        {
            return;
        }

        _strokeTime = 0f;
        field!.setClear();
        field.setInit(StrokePoint(0f));
    }

    /// <summary>Where the ray through the screen point meets the field's surface plane, if it does.</summary>
    public bool TryFieldPoint(Vector2 screenPoint, out Vector3 point)
    {
        point = default;
        var camera = viewCamera.Exists() ? viewCamera : Camera.GetMain(World);
        if (!camera.Exists() || !FindField())
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        var normal = field!.Transform.Up;
        var facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-6f)
        {
            return false;
        }

        var distance = Vector3.Dot(field.Transform.Position - ray.Origin, normal) / facing;
        if (distance < 0f)
        {
            return false;
        }

        point = ray.GetPoint(distance);
        return true;
    }

    protected override void Start()
    {
        if (PlayStroke)
        {
            StartStroke();
        }
    }

    protected override void Update()
    {
        if (IsPlayingStroke)
        {
            PlayStrokeStep();
            return;
        }

        var input = World.Input;
        var down = input.IsFingerDown(0) && input.TryGetFinger(0, out var finger) && !finger.IsOverGui;
        if (down && TryFieldPoint(input.PrimaryPosition, out var point))
        {
            if (!_fingerWasDown)
            {
                field!.setClear();
                field.setInit(point);
            }
            else
            {
                field!.DeformUpdate(point);
            }
        }
        else if (_fingerWasDown && field.Exists())
        {
            field.setClear();
        }

        _fingerWasDown = down;
    }

    private void PlayStrokeStep()
    {
        if (!field.Exists())
        {
            _strokeTime = -1f;
            return;
        }

        _strokeTime += World.Clock.DeltaTime;
        var t = StrokeSeconds > 0f ? Math.Clamp(_strokeTime / StrokeSeconds, 0f, 1f) : 1f;
        field.DeformUpdate(StrokePoint(t));
        if (t >= 1f)
        {
            _strokeTime = -1f;
        }
    }

    /// <summary>The stroke's polyline at <paramref name="t"/> in [0, 1] of its length, in world space.</summary>
    private Vector3 StrokePoint(float t)
    {
        var f = field!;
        Vector3 Local(Vector2 p) => new(p.X * f.Height, 0f, p.Y * f.Width);
        var length = 0f;
        for (var k = 1; k < Stroke.Count; k++)
        {
            length += Vector3.Distance(Local(Stroke[k - 1]), Local(Stroke[k]));
        }

        var along = t * length;
        var at = Local(Stroke[0]);
        for (var k = 1; k < Stroke.Count; k++)
        {
            var next = Local(Stroke[k]);
            var piece = Vector3.Distance(at, next);
            if (along <= piece && piece > 0f)
            {
                at = Vector3.Lerp(at, next, along / piece);
                break;
            }

            along -= piece;
            at = next;
        }

        return f.Transform.TransformPoint(at);
    }

    private bool FindField()
    {
        if (!field.Exists())
        {
            field = World.FindObjectOfType<GrassField>();
        }

        return field.Exists();
    }
}
