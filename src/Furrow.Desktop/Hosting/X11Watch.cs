using System.Runtime.InteropServices;

namespace Furrow.Desktop.Hosting;

/// <summary>
/// Xlib's own handlers end the process at once when the window is destroyed from outside: a protocol error
/// on the vanished window ("BadDrawable") or a lost connection (xkill) print a line and call exit(), before any
/// of the program's shutdown runs. These handlers take their place: "no such window" errors about one window
/// in two frames running mark the window lost (raylib does not tell its X id; the frame's own requests on a
/// vanished window fail every frame, a stray error does not repeat), so the frame loop ends as it does when
/// the window is closed; a lost connection runs the program's stop path at once (Xlib exits when the handler
/// returns, so that path ends the process itself). Other X errors are counted and let pass.
/// </summary>
internal static unsafe class X11Watch
{
    private const int BadWindow = 3;
    private const int BadDrawable = 9;
    // XErrorEvent on 64-bit: int type, Display*, XID resourceid, unsigned long serial, then the error code.
    private const int ResourceOffset = 16;
    private const int ErrorCodeOffset = 32;

    private static long s_badThisFrame;
    private static long s_badLastFrame;

    private static Func<int>? s_onConnectionLost;
    private static volatile bool s_windowLost;

    /// <summary>True once an X request failed because the window no longer exists.</summary>
    public static bool WindowLost => s_windowLost;

    /// <summary>Installs the handlers (after the window exists); false where there is no libX11.</summary>
    /// <param name="onConnectionLost">The stop path: it runs, then the process exits with the code it returns.</param>
    public static bool Install(Func<int> onConnectionLost)
    {
        ArgumentNullException.ThrowIfNull(onConnectionLost);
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
}
