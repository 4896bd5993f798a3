namespace QX.Desktop;

/// <summary>What the command line asked for, already checked.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public bool Fresh { get; init; }
    public int? Level { get; init; }
    public bool Dev { get; init; }
    public ulong? Seed { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Shows the studio splash at launch (off with --no-splash, and in tests that look at the level).</summary>
    public bool Splash { get; init; } = true;
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfter { get; init; } = 1f;
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>The simulated ad network's knobs, KEY=VALUE each, in the order given.</summary>
    public IReadOnlyList<string> Ads { get; init; } = [];
    /// <summary>Remote-configuration values served by the simulated cloud service, KEY=VALUE each, in the order given.</summary>
    public IReadOnlyList<string> Remote { get; init; } = [];
    /// <summary>--record FILE: the session's input and state fingerprints are written there.</summary>
    public string? RecordPath { get; init; }
    /// <summary>The resolved data folder (set when the game starts).</summary>
    public string DataFolder { get; init; } = "";
}

/// <summary>The seam the game fills: it builds the one scene the window runs.</summary>
public interface IGameEntry
{
    string Title { get; }
    void Build(QX.Engine.Scene scene, LaunchOptions options);

    /// <summary>After the window closes and the scene is gone: save and release what the entry opened.</summary>
    void Shutdown(QX.Engine.Scene scene) { }
}
