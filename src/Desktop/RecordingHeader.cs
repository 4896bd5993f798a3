namespace QX.Desktop;

/// <summary>What a recording starts from: the seed, the frame time, the content, the screen, the level and the player data.</summary>
internal sealed record RecordingHeader
{
    public const string Kind = "qx-shooter recording";
    public const int CurrentVersion = 1;

    public ulong Seed { get; init; }
    /// <summary>Seconds of a frame, unless a frame says otherwise.</summary>
    public float FrameTime { get; init; } = 1f / 60f;
    public required RecordingContent Content { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>The level asked for at launch, if any.</summary>
    public int? StartLevel { get; init; }
    /// <summary>Whether the bot played (its input is in the recording either way; a replay never runs it).</summary>
    public bool Autoplay { get; init; }
    /// <summary>The studio splash ran at launch; a development build.</summary>
    public bool Splash { get; init; }
    public bool Dev { get; init; }
    /// <summary>Where the run came from ("simulate" or "window").</summary>
    public string Source { get; init; } = "simulate";
    /// <summary>The player data file as it was at launch, or null when there was none.</summary>
    public string? Prefs { get; init; }
}

/// <summary>A state fingerprint written into a recording: its frame, its hash and its parts.</summary>
internal sealed record RecordedCheckpoint(long Frame, string Hash, IReadOnlyList<QX.Game.SceneContent.StateHash.Part> Parts, bool Final);

/// <summary>A whole recording as read back.</summary>
internal sealed record Recording(
    string Path,
    RecordingHeader Header,
    IReadOnlyDictionary<long, QX.Engine.RecordedFrame> Frames,
    IReadOnlyDictionary<long, int> LevelJumps,
    IReadOnlyDictionary<long, RecordedCheckpoint> Checkpoints,
    RecordedCheckpoint Final);

/// <summary>A recording that cannot be played: the file, the line and what is wrong.</summary>
internal sealed class RecordingException(string message) : Exception(message);
