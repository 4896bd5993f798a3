using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// Silences the game while a full-screen ad plays: every audio source that is playing and not muted is muted and
/// remembered, and unmuting gives back exactly those (the ones still existing). Main thread only.
/// </summary>
public sealed class FullScreenAdAudio
{
    private readonly List<AudioSource> m_Muted = [];

    public IReadOnlyList<AudioSource> Muted => m_Muted;

    public void Mute(Scene i_Scene)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        // kept on top of an earlier list: a network that reports the display twice would otherwise leave the first
        // sources muted for good, as the second pass finds them already silent
        foreach (var source in i_Scene.FindObjectsOfType<AudioSource>())
        {
            if (!source.IsPlaying || source.Mute) continue;
            source.Mute = true;
            m_Muted.Add(source);
        }
    }

    public void Unmute()
    {
        foreach (var source in m_Muted)
            if (source.IsAlive()) source.Mute = false;
        m_Muted.Clear();
    }
}
