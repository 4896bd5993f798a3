using Raylib_cs;

namespace QX.Engine.Desktop;

/// <summary>
/// Plays the engine's clips through raylib: one sound per clip, an alias per playing voice, loops restarted when
/// they end. Without a sound device it stays silent and says so once.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly Dictionary<int, (Sound Alias, bool Loop)> _voices = [];
    // held voices are not playing, yet neither ended nor due for a loop restart
    private readonly HashSet<int> _paused = [];
    private readonly List<int> _ended = [];
    private int _nextVoice = 1;

    private RaylibAudio() { }

    /// <summary>Opens the sound device and installs itself as the engine's output; null (silent) without one.</summary>
    public static RaylibAudio? TryOpen()
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("audio: no sound device; the game runs silently");
            return null;
        }
        var a = new RaylibAudio();
        AudioOutput.Current = a;
        return a;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        _sounds[clip] = s;
        return s;
    }

    public int Start(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Samples.Length == 0) return 0;
        Sound alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        int id = _nextVoice++;
        _voices[id] = (alias, loop);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !_paused.Add(voice)) return;
        Raylib.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!_paused.Remove(voice) || !_voices.TryGetValue(voice, out var v)) return;
        Raylib.ResumeSound(v.Alias);
    }

    public void Stop(int voice)
    {
        _paused.Remove(voice);
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    /// <summary>Once a frame: restarts loops that reached their end and frees finished voices.</summary>
    public void Update()
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (_paused.Contains(id) || Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else _ended.Add(id);
        }
        foreach (var id in _ended) Stop(id);
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        if (AudioOutput.Current == this) AudioOutput.Current = null;
        Raylib.CloseAudioDevice();
    }
}
