namespace QX.Engine;

/// <summary>
/// Where player data lives: an explicit folder, else the QX_DATA_DIR environment variable, else the platform's
/// user data folder ($XDG_DATA_HOME/qx-shooter, %APPDATA%\qx-shooter, ~/Library/Application Support/qx-shooter).
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "qx-shooter";
    public const string EnvironmentVariable = "QX_DATA_DIR";

    /// <summary>Resolves and creates the folder. <paramref name="fresh"/> makes a new temporary folder instead.</summary>
    public static string Resolve(string? explicitFolder, bool fresh = false)
    {
        string path;
        if (fresh)
            path = Path.Combine(Path.GetTempPath(), $"{AppFolderName}-{Guid.NewGuid():N}");
        else if (!string.IsNullOrWhiteSpace(explicitFolder))
            path = explicitFolder;
        else if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } fromEnv)
            path = fromEnv;
        else
            path = Path.Combine(PlatformUserDataRoot(), AppFolderName);

        path = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"data folder '{path}' cannot be created: {ex.Message}", ex);
        }
        return path;
    }

    public static string PlatformUserDataRoot()
    {
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
    }
}
