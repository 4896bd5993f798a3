/*
 * Fingerprints the game's content so that a recording can be matched to the files it was made
 * with. `Of` hashes the files one by one, then hashes the list of names and hashes into one value.
 * `DiffersFrom` decides on that value alone and uses the per-file map only to explain a mismatch.
 */
using System.Security.Cryptography;
using QX.Game.Data;
using QX.Game.SceneContent;

namespace QX.Desktop;

/// <summary>The content a recording was made with: a SHA-256 of each file (config.json and every level file) and of them all.</summary>
internal sealed record RecordingContent(string Hash, IReadOnlyDictionary<string, string> Files)
{
    public static RecordingContent Of(string contentRoot)
    {
        // Ordinal order fixes the sequence fed to the overall hash, whatever order the files are
        // listed in.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        string config = Path.Combine(contentRoot, GameConfigFile.FileName);
        if (File.Exists(config)) files[GameConfigFile.FileName] = HashOf(config);
        // Forward slashes give a level the same name, and so the same overall hash, on every
        // platform.
        foreach (string level in LevelLibrary.LevelFiles(contentRoot))
            files[Path.GetRelativePath(contentRoot, level).Replace('\\', '/')] = HashOf(level);
        using var all = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (name, hash) in files)
        {
            all.AppendData(System.Text.Encoding.UTF8.GetBytes(name + "\n" + hash + "\n"));
        }
        return new RecordingContent(Convert.ToHexStringLower(all.GetHashAndReset()), files);
    }

    private static string HashOf(string file) => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file)));

    /// <summary>Why content <paramref name="now"/> is not the content of this recording, or null when it is.</summary>
    public string? DiffersFrom(RecordingContent now)
    {
        ArgumentNullException.ThrowIfNull(now);
        if (Hash == now.Hash) return null;
        var changed = new List<string>();
        foreach (var (name, hash) in Files)
        {
            if (!now.Files.TryGetValue(name, out var other)) changed.Add($"{name} is gone");
            else if (other != hash) changed.Add($"{name} changed");
        }
        foreach (var name in now.Files.Keys)
            if (!Files.ContainsKey(name)) changed.Add($"{name} is new");
        // With seven changes, five are listed, followed by "and 2 more"; with none, only the
        // overall hashes disagree.
        string what = changed.Count == 0 ? "the content differs" : string.Join(", ", changed.Take(5)) + (changed.Count > 5 ? $" and {changed.Count - 5} more" : "");
        return $"it was recorded with other content (content hash {Hash[..12]}, this game's is {now.Hash[..12]}: {what})";
    }
}
