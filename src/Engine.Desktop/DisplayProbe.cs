using System.Runtime.InteropServices;

namespace QX.Engine.Desktop;

/// <summary>
/// Checks that a window can be opened before raylib tries: without a display raylib's window start crashes the
/// process, so the X display is opened through libX11 first.
/// </summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvNative(string name, string value, int overwrite);

    // a display found is kept open until the window has its own connection: an X server with no client left resets
    // itself (Xvfb takes tens of milliseconds), and the window's connection would wait for that
    private static readonly object s_lock = new();
    private static IntPtr s_held;
    private static string? s_heldName;

    /// <summary>True when a window can be opened; otherwise <paramref name="problem"/> says why, in one line.</summary>
    public static bool TryFindDisplay(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "no display: DISPLAY is not set (this build needs X11 or XWayland)"
                : "no display: DISPLAY is not set (run in a desktop session, or under xvfb-run -a)";
            return false;
        }
        lock (s_lock)
        {
            if (s_held != IntPtr.Zero && s_heldName == display) return true;
            try
            {
                IntPtr d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero)
                {
                    problem = $"no display: cannot open X display '{display}'";
                    return false;
                }
                ReleaseLocked();
                s_held = d;
                s_heldName = display;
                return true;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                problem = "no display: libX11.so.6 is not installed";
                return false;
            }
        }
    }

    /// <summary>Closes the probe's connection to the display (the window calls this once it has its own).</summary>
    public static void Release()
    {
        lock (s_lock) ReleaseLocked();
    }

    private static void ReleaseLocked()
    {
        if (s_held == IntPtr.Zero) return;
        _ = XCloseDisplay(s_held);
        s_held = IntPtr.Zero;
        s_heldName = null;
    }

    /// <summary>Sets an environment variable for native code too (the runtime's own copy is not what C libraries read).</summary>
    public static void SetEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) _ = SetEnvNative(name, value, 1);
    }
}

/// <summary>Thrown when no window can be opened; the message is one line for the user.</summary>
public sealed class NoDisplayException(string message) : Exception(message)
{
    public NoDisplayException() : this("no display") { }
    public NoDisplayException(string message, Exception inner) : this(message) => _ = inner;
}
