using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// The video surface without a media stack: it shows the clip's poster still (with a play badge drawn by the scene)
/// and keeps a video player's states, so the window and the downloader run their rules unchanged.
/// </summary>
public sealed class PosterVideoPlayer : Component
{
    public Image? Poster;
    public string Url = "";

    private string m_Clip = "";

    /// <summary>Finds the still of a clip name; the scene installs it.</summary>
    public static Func<string, Sprite?> PosterLookup { get; set; } = static _ => null;

    static PosterVideoPlayer() => StaticState.Register(static () => PosterLookup = static _ => null);

    public string Clip
    {
        get => m_Clip;
        set
        {
            m_Clip = value ?? "";
            if (Poster is not null && PosterLookup(m_Clip) is { } still) Poster.Sprite = still;
        }
    }

    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>A file address is ready when the file is there; nothing is decoded.</summary>
    public void Prepare()
    {
        IsPlaying = false;
        IsPrepared = Url.StartsWith("file://", StringComparison.Ordinal) && File.Exists(Url["file://".Length..]);
    }

    public void Play()
    {
        if (IsPrepared) IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;
}
