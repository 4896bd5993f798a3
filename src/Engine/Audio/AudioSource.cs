namespace QX.Engine;

/// <summary>
/// Plays clips: one main clip (play, stop, loop) and any number of one-shots, with a volume and a mute switch.
/// Playback time runs on real (unscaled) time, so a slowed game does not cut sounds short; <see cref="Pause"/> holds
/// every voice of the source where it is (an application pause, when real time stands still too).
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(int Voice, double End, float Scale)> _oneShots = [];
    private float _volume = 1f;
    private bool _mute;
    private bool _playing;
    private double _mainEnd;
    private int _mainVoice;
    private bool _paused;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = MathX.Clamp01(value); ApplyVolume(); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    /// <summary>True while the main clip (looping, or within its length) or a one-shot is sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            double now = Now;
            if (_playing && (Loop || now < _mainEnd)) return true;
            foreach (var s in _oneShots)
                if (now < s.End) return true;
            return false;
        }
    }

    private double Now => SceneObject.Scene.Time.UnscaledTimeSinceStart;
    private float Effective(float scale) => _mute ? 0f : _volume * scale;

    protected internal override void Start()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();

    /// <summary>True while the source's voices are held by <see cref="Pause"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>Holds the main clip and every one-shot where they are, until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        ForEachVoice(static (output, voice) => output.Pause(voice));
    }

    /// <summary>Lets the held voices go on from where they were.</summary>
    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        ForEachVoice(static (output, voice) => output.Resume(voice));
    }

    private void ForEachVoice(Action<IAudioOutput, int> action)
    {
        if (AudioOutput.Current is not { } output) return;
        if (_mainVoice != 0) action(output, _mainVoice);
        foreach (var s in _oneShots)
            if (s.Voice != 0) action(output, s.Voice);
    }

    /// <summary>Plays the main clip from the start (restarting it when already playing); a held source is let go.</summary>
    public void Play()
    {
        UnPause();
        StopMain();
        if (Clip is null) return;
        _playing = true;
        _mainEnd = Now + Clip.Length;
        _mainVoice = AudioOutput.Current?.Start(Clip, Effective(1f), Loop) ?? 0;
    }

    /// <summary>Plays a clip once over whatever is playing, at the source volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        Prune();
        int voice = AudioOutput.Current?.Start(clip, Effective(volumeScale), false) ?? 0;
        // a shot played on a held source is held with the rest
        if (_paused && voice != 0) AudioOutput.Current?.Pause(voice);
        _oneShots.Add((voice, Now + clip.Length, volumeScale));
    }

    public void Stop()
    {
        _paused = false;
        StopMain();
        foreach (var s in _oneShots)
            if (s.Voice != 0) AudioOutput.Current?.Stop(s.Voice);
        _oneShots.Clear();
    }

    private void StopMain()
    {
        if (_mainVoice != 0) AudioOutput.Current?.Stop(_mainVoice);
        _mainVoice = 0;
        _playing = false;
    }

    private void Prune()
    {
        // in place: a capturing predicate would allocate on every shot
        double now = Now;
        int w = 0;
        for (int i = 0; i < _oneShots.Count; i++)
            if (_oneShots[i].End > now) _oneShots[w++] = _oneShots[i];
        _oneShots.RemoveRange(w, _oneShots.Count - w);
    }

    private void ApplyVolume()
    {
        if (AudioOutput.Current is not { } output) return;
        if (_mainVoice != 0) output.SetVolume(_mainVoice, Effective(1f));
        foreach (var s in _oneShots)
            if (s.Voice != 0) output.SetVolume(s.Voice, Effective(s.Scale));
    }
}
