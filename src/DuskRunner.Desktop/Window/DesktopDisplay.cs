using System.Runtime.InteropServices;

namespace DuskRunner.Desktop.Window;

/// <summary>Whether a window can be opened at all, asked before the window library is touched.</summary>
public static class DesktopDisplay
{
    /// <summary>False on a Linux machine without an X11 or Wayland display (run under xvfb-run there).</summary>
    public static bool IsAvailable => Problem() is null;

    private const int ConnectAttempts = 5;
    private const int ConnectRetryMilliseconds = 60;

    // Asked once per process: the answer does not change, and the X11 library must not be entered from several
    // threads at once (or while the window library uses it). The connection the check made is kept open while the
    // process lives: an X server whose last client leaves resets itself (Xvfb does, unless told otherwise) and
    // refuses connections meanwhile, so closing it made the window library's own connection, a moment later, fail
    // now and then, and the window library does not survive that.
    private static readonly Lazy<(string? Problem, IntPtr Display)> check = new(Check);

    /// <summary>
    /// Why no window can be opened, or null when one can. On Linux an X11 display that is named but cannot be
    /// reached is found out by connecting to it first: the window library would crash the process on it.
    /// </summary>
    public static string? Problem() => check.Value.Problem;

    private static (string? Problem, IntPtr Display) Check()
    {
        if (!OperatingSystem.IsLinux()) return (null, IntPtr.Zero);
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(x11)) return (wayland ? null : "there is no display", IntPtr.Zero);
        try
        {
            // A server that is resetting (its last client has just left) refuses for a moment: ask again shortly.
            for (int attempt = 0; ; attempt++)
            {
                var display = XOpenDisplay(x11);
                if (display != IntPtr.Zero) return (OpenGlProblem(display, x11), display);
                if (attempt == ConnectAttempts - 1) return ($"the display {x11} cannot be reached", IntPtr.Zero);
                Thread.Sleep(ConnectRetryMilliseconds);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return ("the X11 client library (libX11) is missing", IntPtr.Zero);
        }
    }

    /// <summary>The lowest colour depth an OpenGL window of the game can be drawn in.</summary>
    public const int MinColourDepth = 15;

    // The window library crashes the process on a display without OpenGL (no GLX) or with too few colours.
    private static string? OpenGlProblem(IntPtr display, string name)
    {
        if (XQueryExtension(display, "GLX", out _, out _, out _) == 0) return $"OpenGL is not available on the display {name} (it has no GLX)";
        int depth = XDefaultDepth(display, XDefaultScreen(display));
        if (depth < MinColourDepth) return $"OpenGL is not available on the display {name} (its {depth}-bit colour is too few; at least {MinColourDepth} are needed)";
        return null;
    }

    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultDepth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
