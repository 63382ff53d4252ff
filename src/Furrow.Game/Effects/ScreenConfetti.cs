/*
 * Keeps a pool of small image objects under its owner and replays it as a timed burst. Enabling
 * resets the shared age, fills the pool up to the wanted count and gives each piece a new start,
 * speed, delay and look, all hidden. Each frame then advances the age, shows a piece only inside
 * its own time window, and moves and fades it. Pieces are hidden afterwards, not destroyed, so the
 * next burst reuses them.
 */
using System.Numerics;
using Furrow.Platform;
using Furrow.Platform.Scenes;
using Furrow.Platform.Timing;
using Furrow.Platform.Ui;

namespace Furrow.Game.Effects;

/// <summary>
/// Confetti drawn on the screen, above the result screen's dimming layer: each time the object is shown,
/// <see cref="Pieces"/> bright pieces burst from the top corners and flutter down in real time, then fade.
/// Its own small generator picks their colours and paths, so the game's random numbers are not drawn on.
/// </summary>
public sealed class ScreenConfetti : Component
{
    public int Pieces = 90;
    public float Lifetime = 3.2f;
    public float Gravity = 520f;

    public List<Rgba> Colors = new()
    {
        Rgba.FromHex("#FFD54A"), Rgba.FromHex("#FF4F8B"), Rgba.FromHex("#3D8BFF"), Rgba.FromHex("#2FC26B"), Rgba.FromHex("#FF8A3D"),
    };

    private readonly List<Piece> _pieces = new();
    /// <summary>
    /// Seeded once with a constant and not reseeded on enable, so a later burst continues the
    /// sequence.
    /// </summary>
    private XorShift32 _random = new(0x9E3779B9u);
    private float _age;

    protected override void OnEnable()
    {
        _age = 0f;
        var canvas = Owner.GetComponentInParent<UiCanvas>();
        // Dividing by the canvas scale turns screen size into canvas units: 1920 wide at scale 1.5
        // gives 1280.
        var size = canvas is null ? new Vector2(1280f, 720f) : new Vector2(World.Screen.Width, World.Screen.Height) / canvas.Scale;
        // Only the shortfall is created; lowering Pieces later removes none, and the extra ones
        // still fly.
        while (_pieces.Count < Pieces)
        {
            var obj = World.CreateObject("Confetti Piece", Owner);
            var rect = obj.AddComponent<UiRect>();
            var image = obj.AddComponent<UiImage>();
            image.RaycastTarget = false;
            _pieces.Add(new Piece(rect, image));
        }
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            var fromLeft = i % 2 == 0;
            p.Position = new Vector2(fromLeft ? size.X * Next(0f, 0.12f) : size.X * Next(0.88f, 1f), Next(-20f, 80f));
            p.Velocity = new Vector2((fromLeft ? 1f : -1f) * Next(200f, 900f), Next(-260f, 60f));
            p.Sway = Next(0f, MathF.Tau);
            p.Delay = Next(0f, 0.6f);
            var s = Next(10f, 20f);
            p.Rect.Place(Vector2.Zero, new Vector2(s, s * Next(0.5f, 1.2f)));
            p.Rect.Pivot = new Vector2(0.5f, 0.5f);
            // An empty palette falls back to white, which also avoids a modulo by zero.
            p.Image.Color = Colors.Count == 0 ? Rgba.White : Colors[(int)(_random.NextUInt() % (uint)Colors.Count)];
            p.Image.Shape = (_random.NextUInt() % 3) switch { 0 => UiShape.Circle, 1 => UiShape.Star, _ => UiShape.Rectangle };
            p.Rect.AnchoredPosition = p.Position;
            p.Rect.Owner.SetActive(false);
        }
    }

    protected override void Update()
    {
        var dt = World.Clock.UnscaledDeltaTime;
        _age += dt;
        foreach (var p in _pieces)
        {
            // The delay shifts each piece's window: with 0.6 and a lifetime of 3.2 it shows from
            // age 0.6 to 3.8.
            var t = _age - p.Delay;
            if (t < 0f || t > Lifetime)
            {
                if (p.Rect.Owner.ActiveSelf)
                {
                    p.Rect.Owner.SetActive(false);
                }
                continue;
            }
            if (!p.Rect.Owner.ActiveSelf)
            {
                p.Rect.Owner.SetActive(true);
            }
            // Air drag keeps the fall slow and the sideways burst short, like paper.
            p.Velocity += new Vector2(-p.Velocity.X * 1.6f, Gravity - (p.Velocity.Y * 1.2f)) * dt;
            // Y grows downwards, and drag caps the fall near Gravity / 1.2, about 433 units a
            // second by default.
            p.Position += p.Velocity * dt;
            var sway = MathF.Sin((t * 5f) + p.Sway) * 18f;
            // Sway is added only to the drawn position, so it never builds up in the path.
            p.Rect.AnchoredPosition = p.Position + new Vector2(sway, 0f);
            // Opaque until the last 0.6 seconds; with 0.3 left, alpha is 0.5.
            var fade = Math.Clamp((Lifetime - t) / 0.6f, 0f, 1f);
            p.Image.Color = p.Image.Color with { A = fade };
        }
    }

    private float Next(float min, float max) => min + ((max - min) * (_random.NextUInt() / (float)uint.MaxValue));

    private sealed class Piece(UiRect rect, UiImage image)
    {
        public UiRect Rect { get; } = rect;
        public UiImage Image { get; } = image;
        public Vector2 Position { get; set; }
        public Vector2 Velocity { get; set; }
        public float Sway { get; set; }
        public float Delay { get; set; }
    }
}
