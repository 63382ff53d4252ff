namespace Furrow.Platform.Rendering;

/// <summary>The window's size in pixels, kept up to date by the host; layout and cameras read it.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Bumped on every resize so that layouts can tell when to recompute.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the window has the keyboard and mouse focus (the host reports it; headless worlds stay focused).</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>True once the game asked the window to close (the pause card's Quit); the host ends its loop.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>
    /// Whether the game wants the window borderless at the desktop's size (the settings' choice); the window
    /// host follows it, headless worlds keep it and nobody reads it.
    /// </summary>
    public bool WantsFullscreen { get; set; }

    public void SetFocused(bool focused) => IsFocused = focused;

    public void RequestClose() => CloseRequested = true;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        }
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        Version++;
    }
}
