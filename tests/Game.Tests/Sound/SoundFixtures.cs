using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Sound;

/// <summary>An audio output that remembers every voice it was asked to start; installed for the life of the fixture.</summary>
public sealed class RecordingAudioOutput : IAudioOutput, IDisposable
{
    private readonly IAudioOutput? m_Previous = AudioOutput.Current;

    public RecordingAudioOutput() => AudioOutput.Current = this;

    public List<(AudioClip Clip, float Volume, bool Loop)> Started { get; } = [];

    public IEnumerable<AudioClip> Clips => Started.Select(s => s.Clip);

    public int Start(AudioClip clip, float volume, bool loop)
    {
        Started.Add((clip, volume, loop));
        return Started.Count;
    }

    public void SetVolume(int voice, float volume) { }
    public void Stop(int voice) { }

    public void Dispose() => AudioOutput.Current = m_Previous;
}

/// <summary>
/// A headless scene with storage and a sound manager whose table the test fills; <paramref name="i_WithUISource"/>
/// false leaves out the interface effect source.
/// </summary>
public sealed class SoundScene : IDisposable
{
    public SoundScene(bool i_WithUISource = true, Action<IPreferenceStore>? i_Stored = null)
    {
        Host = new GameHost(new GameHostOptions { Seed = 11 });
        i_Stored?.Invoke(Host.Scene.Preferences);
        var registry = new SceneObject(Host.Scene, "Managers");
        registry.CreateChild("StorageManager").AddComponent<StorageManager>();
        var o = registry.CreateChild("SoundManager");
        Manager = o.AddComponent<SoundManager>();
        Manager.MusicSource = o.CreateChild("Music").AddComponent<AudioSource>();
        Manager.MusicSource.Clip = Clip("music", 4f);
        Manager.MusicSource.Loop = true;
        Manager.SFXGameAudioSource = o.CreateChild("SFXGame").AddComponent<AudioSource>();
        if (i_WithUISource) Manager.SFXUIAudioSource = o.CreateChild("SFXUI").AddComponent<AudioSource>();
        Host.Launch();
    }

    public GameHost Host { get; }
    public SoundManager Manager { get; }
    public StorageManager Storage => StorageManager.Instance;

    /// <summary>A silent clip of the given length.</summary>
    public static AudioClip Clip(string i_Name, float i_Seconds) => new(i_Name, new float[(int)(i_Seconds * 1000)], 1000);

    public SoundManager.SoundData Add(SoundManager.eSoundName i_Name, SoundManager.eSoundTag i_Tag, AudioClip i_Clip, float i_Volume = 1f, bool i_IsWork = true)
    {
        var data = new SoundManager.SoundData { Name = i_Name, Tag = i_Tag, AudioClip = i_Clip, Volume = i_Volume, IsWork = i_IsWork };
        Manager.m_Sounds.Add(data);
        return data;
    }

    public void Dispose() => Host.Dispose();
}
