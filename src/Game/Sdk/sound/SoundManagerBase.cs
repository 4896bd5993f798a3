using QX.Engine;

namespace OmbrixSDKSlim.SoundManagerV1;

/// <summary>
/// The SDK's sound: a music source, a game and an interface effect source, the player's stored mute switches and
/// the operations that play music, effects and the interface click.
/// </summary>
[ExecutionOrder(eExecutionOrderBase.SoundManager)]
public class SoundManagerBase : Singleton<SoundManager>
{
    public AudioSource? MusicSource;
    public AudioSource? SFXGameAudioSource;
    public AudioSource? SFXUIAudioSource;
    public AudioClip? UIClickSFX;

    private bool m_IsSubscribed;

    /// <summary>The stored switch only: setting it leaves the sources as they are.</summary>
    public bool IsMusicMuted
    {
        get => StorageManager.Instance.IsMusicMuted;
        set => StorageManager.Instance.IsMusicMuted = value;
    }

    /// <summary>The stored switch only: setting it leaves the sources as they are.</summary>
    public bool IsSFXMuted
    {
        get => StorageManager.Instance.IsSFXMuted;
        set => StorageManager.Instance.IsSFXMuted = value;
    }

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        applyMuteStates();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_IsSubscribed) return;
        GameManagerBase.OnGameReset += OnGameReset;
        GameManagerBase.OnGamePause += gamePaused;
        GameManagerBase.OnGameUnPause += gameUnPaused;
        m_IsSubscribed = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!m_IsSubscribed) return;
        GameManagerBase.OnGameReset -= OnGameReset;
        GameManagerBase.OnGamePause -= gamePaused;
        GameManagerBase.OnGameUnPause -= gameUnPaused;
        m_IsSubscribed = false;
    }

    public virtual void OnGameReset() { }

    // a paused game is silent: music and effects hold where they are and go on when the game resumes
    private void gamePaused() => setSourcesPaused(true);
    private void gameUnPaused() => setSourcesPaused(false);

    /// <summary>Holds or lets go every source of the manager.</summary>
    protected virtual void setSourcesPaused(bool i_Paused)
    {
        setPaused(MusicSource, i_Paused);
        setPaused(SFXGameAudioSource, i_Paused);
        setPaused(SFXUIAudioSource, i_Paused);
    }

    protected static void setPaused(AudioSource? i_Source, bool i_Paused)
    {
        if (!i_Source.IsAlive()) return;
        if (i_Paused) i_Source.Pause();
        else i_Source.UnPause();
    }

    public virtual void PlayUIClickSound()
    {
        if (SFXUIAudioSource.IsAlive()) SFXUIAudioSource.PlayOneShot(UIClickSFX);
    }

    public virtual void PlaySFX(AudioClip i_AudioClip, float i_VolumeScale)
    {
        if (i_VolumeScale > 0f && SFXGameAudioSource.IsAlive()) SFXGameAudioSource.PlayOneShot(i_AudioClip, i_VolumeScale);
    }

    public virtual void PlayMusic(AudioClip i_AudioClip)
    {
        if (MusicSource.IsAlive()) MusicSource.Clip = i_AudioClip;
        PlayMusic();
    }

    public virtual void PlayMusic()
    {
        if (MusicSource.IsAlive()) MusicSource.Play();
    }

    public virtual void ToggleMusicMute() => SetMusicMute(!IsMusicMuted);

    public virtual void SetMusicMute(bool i_IsMute)
    {
        IsMusicMuted = i_IsMute;
        applyMuteStates();
    }

    public virtual void ToggleSFXMute() => SetSFXMute(!IsSFXMuted);

    public virtual void SetSFXMute(bool i_IsMute)
    {
        IsSFXMuted = i_IsMute;
        applyMuteStates();
    }

    /// <summary>
    /// Music follows its switch; the two effect sources follow theirs only when the interface source exists, so a
    /// scene without one leaves both as they were.
    /// </summary>
    protected void applyMuteStates()
    {
        if (MusicSource.IsAlive()) MusicSource.Mute = IsMusicMuted;
        if (!SFXUIAudioSource.IsAlive()) return;
        bool sfxMuted = IsSFXMuted;
        SFXUIAudioSource.Mute = sfxMuted;
        if (SFXGameAudioSource.IsAlive()) SFXGameAudioSource.Mute = sfxMuted;
    }
}
