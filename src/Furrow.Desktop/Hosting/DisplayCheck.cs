using System.Runtime.InteropServices;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// Raylib crashes inside InitWindow (a segmentation fault) when there is no X display or no GLX, before
/// control comes back, so the program asks X11 and GLX itself first. Windows and macOS have no X: their
/// window comes from the system, and raylib reports a failure there itself.
/// </summary>
public static unsafe class DisplayCheck
{
    // Xlib is not safe for calls from several threads at once (nothing calls XInitThreads), and test
    // discovery asks from several: the checks take turns.
    private static readonly Lock Gate = new();

    /// <summary>Why no window can be opened here, or null when a display with GLX is available.</summary>
    public static string? FindProblem()
    {
        lock (Gate)
        {
            return Check();
        }
    }

    private static string? Check()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "DISPLAY is not set";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "libX11.so.6 is not installed";
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openPtr) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closePtr))
        {
            return "libX11.so.6 lacks XOpenDisplay";
        }
        var open = (delegate* unmanaged<byte*, IntPtr>)openPtr;
        var close = (delegate* unmanaged<IntPtr, int>)closePtr;
        var dpy = open(null);
        if (dpy == IntPtr.Zero)
        {
            return $"cannot open display '{display}'";
        }
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            {
                return "libGL.so.1 (OpenGL) is not installed";
            }
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryPtr))
            {
                return "libGL.so.1 has no GLX";
            }
            var query = (delegate* unmanaged<IntPtr, int*, int*, int>)queryPtr;
            int errorBase, eventBase;
            if (query(dpy, &errorBase, &eventBase) == 0)
            {
                return $"display '{display}' has no GLX extension (no OpenGL)";
            }
        }
        finally
        {
            close(dpy);
        }
        return null;
    }
}
