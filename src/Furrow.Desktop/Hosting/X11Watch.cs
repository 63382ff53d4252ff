using System.Runtime.InteropServices;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// Xlib's own handlers end the process at once when the window is destroyed from outside: a protocol error
/// on the vanished window ("BadDrawable") or a lost connection (xkill) print a line and call exit(), before any
/// of the program's shutdown runs. These handlers take their place. The software GL driver asks the window's
/// geometry before it draws into it; when that fails the window is gone, and if the call returned the driver
/// would go on with the failed answer while its rasteriser threads still write into the old buffers (a
/// segmentation fault in most tries under load). So that error runs the program's stop path at once, inside
/// the handler, and ends the process without returning to the driver or touching GL again. Other "no such
/// window" errors about one window in two frames running mark the window lost (raylib does not tell its X
/// id; a stray error does not repeat), so the frame loop ends as it does when the window is closed; a lost
/// connection runs the stop path at once too (Xlib exits when the handler returns). Other X errors are let pass.
/// </summary>
internal static unsafe class X11Watch
{
    private const int BadWindow = 3;
    private const int BadDrawable = 9;
    // XErrorEvent on 64-bit: int type, Display*, XID resourceid, unsigned long serial, then the error code.
    private const int ResourceOffset = 16;
    private const int ErrorCodeOffset = 32;
    private const int RequestCodeOffset = 33;
    // X_GetGeometry: the GL driver's look at the window's size before each frame it draws.
    private const int GetGeometryRequest = 14;

    private static long s_badThisFrame;
    private static long s_badLastFrame;

    private static Func<int>? s_onConnectionLost;
    private static Func<int>? s_onWindowGone;
    private static volatile bool s_windowLost;

    /// <summary>True once an X request failed because the window no longer exists.</summary>
    public static bool WindowLost => s_windowLost;

    /// <summary>Installs the handlers (after the window exists); false where there is no libX11.</summary>
    /// <param name="onConnectionLost">The stop path when the connection to the display is gone: it runs, then the process exits with the code it returns.</param>
    /// <param name="onWindowGone">The stop path when the window was destroyed under the GL driver: the same, without touching the window.</param>
    public static bool Install(Func<int> onConnectionLost, Func<int> onWindowGone)
    {
        ArgumentNullException.ThrowIfNull(onConnectionLost);
        ArgumentNullException.ThrowIfNull(onWindowGone);
        s_badThisFrame = 0;
        s_badLastFrame = 0;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return false;
        }
        if (!NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError) || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIoError))
        {
            return false;
        }
        s_onConnectionLost = onConnectionLost;
        s_onWindowGone = onWindowGone;
        s_windowLost = false;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)setError)(&OnError);
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr>)setIoError)(&OnIoError);
        return true;
    }

    /// <summary>Called once per frame, after drawing: the window is lost once the same window failed in this frame and the one before.</summary>
    public static void EndFrame()
    {
        var bad = Interlocked.Exchange(ref s_badThisFrame, 0);
        if (bad != 0 && bad == s_badLastFrame)
        {
            s_windowLost = true;
        }
        s_badLastFrame = bad;
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        var code = Marshal.ReadByte(errorEvent, ErrorCodeOffset);
        var resource = Marshal.ReadInt64(errorEvent, ResourceOffset);
        if (code is BadWindow or BadDrawable && resource != 0)
        {
            s_badThisFrame = resource;
            if (Marshal.ReadByte(errorEvent, RequestCodeOffset) == GetGeometryRequest && s_onWindowGone is { } stop)
            {
                s_onWindowGone = null;
                s_windowLost = true;
                End(stop, "the window was destroyed");
            }
        }
        // Errors on other resources are let pass: the default handler would have turned them into an exit.
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnIoError(IntPtr display)
    {
        var code = 1;
        try
        {
            code = s_onConnectionLost?.Invoke() ?? 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("error: stopping after the display was lost failed: " + e.Message);
        }
        // Xlib would exit with 1 if this returned; end here with the run's own code instead.
        Environment.Exit(code);
        return 0;
    }

    // Runs the stop path and ends the process from inside the driver's call: _exit, not exit, so that no
    // library's exit handler (the GL driver's among them) runs on the dead window either.
    private static void End(Func<int> stop, string what)
    {
        var code = 1;
        try
        {
            code = stop();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"error: stopping after {what} failed: {e.Message}");
        }
        Console.Out.Flush();
        Console.Error.Flush();
        ExitNow(code);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitNow(int code);
}
