namespace QX.Desktop;

/// <summary>
/// Up-front checks of the paths named on the command line, so a bad path is one line before any window opens.
/// Each returns what is wrong, or null when the path will do.
/// </summary>
internal static class CommandLinePaths
{
    /// <summary>A PNG file to write: a .png name in a folder that exists and can be written.</summary>
    public static string? CheckNewPng(string text)
    {
        if (FullPath(text, out string full) is { } bad) return bad;
        if (Directory.Exists(full)) return $"'{text}' is a folder; expected a .png file";
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"expected a .png file, got '{text}'";
        return CheckWritableFolder(Path.GetDirectoryName(full) ?? full);
    }

    /// <summary>A file to write: not a folder, in a folder that exists and can be written.</summary>
    public static string? CheckNewFile(string text)
    {
        if (FullPath(text, out string full) is { } bad) return bad;
        if (Directory.Exists(full)) return $"'{text}' is a folder; expected a file";
        return CheckWritableFolder(Path.GetDirectoryName(full) ?? full);
    }

    /// <summary>A folder to write into; one that is missing is made later, so the nearest folder above it must take writes.</summary>
    public static string? CheckOutputFolder(string text)
    {
        if (FullPath(text, out string full) is { } bad) return bad;
        if (File.Exists(full)) return $"'{text}' is a file, not a folder";
        string? existing = full;
        while (existing is not null && !Directory.Exists(existing))
        {
            if (File.Exists(existing)) return $"'{existing}' is a file, not a folder";
            existing = Path.GetDirectoryName(existing);
        }
        if (existing is null) return $"folder '{full}' cannot be made";
        return CheckWritableFolder(existing);
    }

    /// <summary>The player's data folder: a folder name, not a file (it is made, or its problems reported, at launch).</summary>
    public static string? CheckDataFolder(string text)
    {
        if (FullPath(text, out string full) is { } bad) return bad;
        return File.Exists(full) ? $"'{text}' is a file, not a folder" : null;
    }

    /// <summary>An existing folder where a file can be made: probed by making and removing a file.</summary>
    public static string? CheckWritableFolder(string folder)
    {
        if (File.Exists(folder)) return $"'{folder}' is a file, not a folder";
        if (!Directory.Exists(folder)) return $"folder '{folder}' does not exist";
        string probe = Path.Combine(folder, $".qx-write-probe-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"folder '{folder}' cannot be written ({ex.Message})";
        }
    }

    private static string? FullPath(string text, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(text)) return $"expected a path, got '{text}'";
        try
        {
            full = Path.GetFullPath(text);
            return null;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{text}' is not a usable path ({ex.Message})";
        }
    }
}
