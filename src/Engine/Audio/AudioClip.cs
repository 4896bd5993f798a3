namespace QX.Engine;

/// <summary>A sound held in memory: mono float samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name ?? "";
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels => 1;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

/// <summary>Where sound goes: the desktop's audio device, or nothing in headless runs.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice; returns its handle (0 when it could not start).</summary>
    int Start(AudioClip clip, float volume, bool loop);
    void SetVolume(int voice, float volume);
    void Stop(int voice);

    /// <summary>Holds a voice where it is; an output that cannot hold voices lets them sound on.</summary>
    void Pause(int voice) { }

    /// <summary>Lets a held voice go on from where it was held.</summary>
    void Resume(int voice) { }
}

/// <summary>The process's audio output (null: silent, playback is only tracked).</summary>
public static class AudioOutput
{
    public static IAudioOutput? Current { get; set; }
}
