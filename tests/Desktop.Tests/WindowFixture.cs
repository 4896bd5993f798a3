using System.Diagnostics;
using QX.Engine.Desktop;

// raylib allows one window per process: every window test shares it, one at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace QX.Desktop.Tests;

/// <summary>Whether window tests can run here: a display, or Xvfb to make one.</summary>
internal static class WindowSupport
{
    public static string? SkipReason { get; } = Check();

    private static string? Check()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) return null;
        return XvfbPath() is null ? "no DISPLAY and Xvfb is not installed (apt-get install xvfb; .ci/run does it)" : null;
    }

    public static string? XvfbPath()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            string p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>A fact that is skipped, with the reason, where no window can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowSupport.SkipReason is { } r) Skip = r;
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

/// <summary>Starts a private Xvfb when there is no display, and opens one hidden 540 × 960 window for all tests.</summary>
public sealed class WindowFixture : IDisposable
{
    private readonly Process? _xvfb;
    private DesktopWindow? _window;

    public WindowFixture()
    {
        if (WindowSupport.SkipReason is not null) return;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            _xvfb = StartXvfb();
    }

    public DesktopWindow Window => _window ??= DesktopWindow.Open(new WindowOptions { Hidden = true, Audio = false, Resizable = false });

    private static Process StartXvfb()
    {
        string xvfb = WindowSupport.XvfbPath()!;
        for (int n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 10000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                DisplayProbe.SetEnvironment("DISPLAY", $":{n}");
                return p;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("could not start Xvfb on any display :90..:189");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        _window?.Dispose();
        if (_xvfb is { HasExited: false })
        {
            // a terminate signal lets Xvfb remove its lock file and socket
            if (kill(_xvfb.Id, 15) != 0) _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
    }
}
