using System.Runtime;

namespace QX.Engine.Desktop;

/// <summary>
/// The runtime's multi-core JIT for the launch: each launch records which methods it compiled, and the next one
/// compiles them ahead on other cores while the main thread is still opening the window. The profile lives in the
/// user's cache folder ($XDG_CACHE_HOME/qx-shooter, ~/.cache/qx-shooter, or the local application data folder), one
/// per command. Best effort: a folder that cannot be made or written only means no head start.
/// </summary>
public static class JitProfile
{
    /// <summary>Starts recording (and replaying the last record of) <paramref name="name"/>; false when it cannot.</summary>
    public static bool Start(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Any(c => !char.IsAsciiLetterOrDigit(c) && c != '-')) throw new ArgumentException($"'{name}' is not a plain name", nameof(name));
        try
        {
            string folder = Path.Combine(CacheRoot(), "qx-shooter");
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile($"{name}.jitprofile");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private static string CacheRoot()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return xdg;
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches");
        return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
    }
}
