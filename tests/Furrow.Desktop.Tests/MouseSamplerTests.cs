/*
 * Feeds recorded mouse frames to the sampler and checks the ordered down and up samples it
 * reports, then checks the key mapping separately. Each row of Frames is a short history played
 * through one sampler, since what a frame means depends on the frames before it. Only the samples
 * of the last frame are compared.
 */
using System.Numerics;
using Furrow.Desktop.Input;

namespace Furrow.Desktop.Tests;

/// <summary>
/// raylib's polled mouse read back into ordered samples. The frames below are what raylib 5.5 showed under a
/// virtual screen when these clicks and drags were sent within single frames (a 400x300 window).
/// </summary>
public sealed class MouseSamplerTests
{
    private static readonly Vector2 Size = new(400, 300);

    /// <summary>
    /// A frame with the button up. Its fourth value is the position as a share of the window, so
    /// the position less that share of Size comes out at 0,0 for every hover.
    /// </summary>
    private static MouseFrame Hover(float x, float y) => new(new Vector2(x, y), false, false, new Vector2(x, y) / Size, Size);

    /// <summary>
    /// The press point in a row is the position less the fourth value times the window size: 0.25
    /// of 400 and 1/6 of 300 are 100 and 50, so 200,150 gives 100,100. In a click inside one frame
    /// both flags stay false, and only the change in the fourth value shows that something
    /// happened. In the resize row that value stays at 0.5,0.5 while the size doubles, so a press
    /// point worked out from it moves although nobody clicked.
    /// </summary>
    public static TheoryData<string, MouseFrame[], string> Frames => new()
    {
        // name; the frames raylib showed; the samples of the last frame ("d"/"u" with the position)
        { "hover", [Hover(50, 50), Hover(60, 70)], "u 60,70" },
        {
            "a press and a drag inside one frame start where the button went down",
            [Hover(50, 50), new(new(200, 150), true, false, new(0.25f, 1f / 6f), Size)],
            "d 100,100; d 200,150"
        },
        { "a press without a move", [Hover(120, 90), new(new(120, 90), true, false, Vector2.Zero, Size)], "d 120,90" },
        { "a click inside one frame", [Hover(200, 150), new(new(300, 200), false, false, Vector2.Zero, Size)], "d 300,200; u 300,200" },
        {
            "a press, a move and a release inside one frame",
            [Hover(300, 200), new(new(120, 90), false, false, new(0.15f, 0.1f), Size)],
            "d 60,60; u 120,90"
        },
        {
            "the frames after a click show nothing new",
            [Hover(200, 150), new(new(300, 200), false, false, Vector2.Zero, Size), new(new(300, 200), false, false, Vector2.Zero, Size)],
            "u 300,200"
        },
        {
            "a release is not taken for a click",
            [Hover(50, 50), new(new(80, 50), true, false, new(0.075f, 0f), Size), new(new(80, 50), false, true, new(0.075f, 0f), Size), new(new(80, 50), false, false, new(0.075f, 0f), Size)],
            "u 80,50"
        },
        { "the first frame only learns", [new(new(300, 200), false, false, Vector2.Zero, Size)], "u 300,200" },
        { "a resize is not taken for a click", [Hover(200, 150), new(new(200, 150), false, false, new Vector2(200, 150) / Size, new(800, 600))], "u 200,150" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Polled_frames_give_ordered_samples_with_the_press_position(string name, MouseFrame[] frames, string expected)
    {
        // One sampler lives through all frames of a row; a new one per frame would make every
        // frame a first frame, which only learns.
        var sampler = new MouseSampler();
        var samples = new List<string>();
        foreach (var frame in frames)
        {
            // Dropping the earlier samples leaves those of the last frame, while the sampler keeps
            // what it learnt.
            samples.Clear();
            // Rounding hides float error from shares such as 1/6 of 300.
            sampler.Sample(frame, (p, down) => samples.Add($"{(down ? "d" : "u")} {MathF.Round(p.X)},{MathF.Round(p.Y)}"));
        }

        Assert.True(expected == string.Join("; ", samples), $"{name}: got {string.Join("; ", samples)}");
    }

    /// <summary>
    /// The keypad's Enter shares a game key with the main one, and a key the game has no use for,
    /// such as Q, must give None.
    /// </summary>
    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.P, Furrow.Platform.Input.Key.P)]
    [InlineData(Raylib_cs.KeyboardKey.Escape, Furrow.Platform.Input.Key.Escape)]
    [InlineData(Raylib_cs.KeyboardKey.KpEnter, Furrow.Platform.Input.Key.Enter)]
    [InlineData(Raylib_cs.KeyboardKey.Backspace, Furrow.Platform.Input.Key.Backspace)]
    [InlineData(Raylib_cs.KeyboardKey.Q, Furrow.Platform.Input.Key.None)]
    public void Queued_key_codes_map_to_the_game_keys(Raylib_cs.KeyboardKey code, Furrow.Platform.Input.Key expected)
        => Assert.Equal(expected, RaylibInputFeed.KeyOf(code));
}
