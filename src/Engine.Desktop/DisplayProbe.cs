using System.Runtime.InteropServices;

namespace QX.Engine.Desktop;

/// <summary>
/// Checks that a window can be opened before raylib tries: without a display raylib's window start crashes the
/// process, so the X display is opened (and closed) through libX11 first.
/// </summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvNative(string name, string value, int overwrite);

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
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                problem = $"no display: cannot open X display '{display}'";
                return false;
            }
            _ = XCloseDisplay(d);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no display: libX11.so.6 is not installed";
            return false;
        }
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
