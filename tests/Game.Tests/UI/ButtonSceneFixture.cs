using System.Numerics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.SceneContent;
using QX.Game.Tests.Sound;

namespace QX.Game.Tests.UI;

/// <summary>An audio output that remembers every voice it starts, holds and lets go.</summary>
public sealed class PausingAudioOutput : IAudioOutput, IDisposable
{
    private readonly IAudioOutput? m_Previous = AudioOutput.Current;

    public PausingAudioOutput() => AudioOutput.Current = this;

    public List<(AudioClip Clip, float Volume, bool Loop)> Started { get; } = [];
    public HashSet<int> Held { get; } = [];
    public List<string> Calls { get; } = [];

    /// <summary>Voice handles are 1 + the index into <see cref="Started"/>.</summary>
    public int Start(AudioClip clip, float volume, bool loop)
    {
        Started.Add((clip, volume, loop));
        return Started.Count;
    }

    public int VoiceOf(AudioClip i_Clip) => Started.FindIndex(s => s.Clip == i_Clip) + 1;

    /// <summary>Voices of the clip started audibly.</summary>
    public int Heard(AudioClip i_Clip) => Started.Count(s => s.Clip == i_Clip && s.Volume > 0f);

    public void SetVolume(int voice, float volume) { }
    public void Stop(int voice) => Held.Remove(voice);

    public void Pause(int voice)
    {
        Held.Add(voice);
        Calls.Add($"pause {voice}");
    }

    public void Resume(int voice)
    {
        Held.Remove(voice);
        Calls.Add($"resume {voice}");
    }

    public void Dispose() => AudioOutput.Current = m_Previous;
}

/// <summary>
/// The real scene without the splash, on a data folder of its own (or a given one, to launch again on it), with a
/// recording audio output and haptics device; waits until the first level is built and the fade has cleared.
/// Buttons are pressed through pointer input at their centre on the screen.
/// </summary>
public sealed class ButtonSceneFixture : IDisposable
{
    public ButtonSceneFixture(bool i_Developer = false, string? i_DataFolder = null, Action<Scene>? i_BeforeLaunch = null)
    {
        DataFolder = i_DataFolder ?? Path.Combine(Path.GetTempPath(), "qx-buttons-" + Guid.NewGuid().ToString("N"));
        m_OwnsFolder = i_DataFolder is null;
        Directory.CreateDirectory(DataFolder);
        Host = new GameHost(new GameHostOptions { DataFolder = DataFolder, Seed = 5 });
        GameScene.Build(Host.Scene, new GameScene.Options { ShowSplash = false, DeveloperMode = i_Developer });
        Haptics = new RecordingHapticsDevice(Host.Scene);
        HapticManager.Device = Haptics;
        i_BeforeLaunch?.Invoke(Host.Scene);
        Host.Launch();
        Fade = Scene.FindObjectOfType<CanvasFade>(includeInactive: true)!;
        Assert.True(Host.RunUntil(() => !Fade.IsCovering, 10f), "the fade never cleared after the launch");
    }

    private readonly bool m_OwnsFolder;
    public string DataFolder { get; }
    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public PausingAudioOutput Audio { get; } = new();
    public RecordingHapticsDevice Haptics { get; }
    public CanvasFade Fade { get; }
    public GameManager Game => GameManager.Instance;
    public StorageManager Storage => StorageManager.Instance;
    public SoundManager Sound => SoundManager.Instance;

    /// <summary>The settings panel, open or not.</summary>
    public SceneObject Settings => Find(nameof(SettingsPanel));

    /// <summary>Click sounds heard so far.</summary>
    public int Clicks => Audio.Heard(GameSounds.Click);

    public SceneObject Find(string i_Name) =>
        Scene.FindObjectsOfType<RectTransform>(includeInactive: true).First(r => r.SceneObject.Name == i_Name).SceneObject;

    /// <summary>A part of the settings panel by name (other screens use the same names).</summary>
    public SceneObject Part(string i_Name) =>
        Settings.Transform.FindDeep(i_Name)?.SceneObject ?? throw new InvalidOperationException($"no '{i_Name}' on the settings panel");

    public T Get<T>() where T : Component => Scene.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>The centre of an element on the screen, in pixels.</summary>
    public static Vector2 PointOf(SceneObject i_Element) => i_Element.RectTransform!.ScreenRect.Center;

    /// <summary>Presses and releases the pointer at the element's centre.</summary>
    public void Tap(SceneObject i_Element) => Host.Tap(PointOf(i_Element));

    public void Tap(Component i_Element) => Tap(i_Element.SceneObject);

    /// <summary>The gear on the welcome screen opens the settings.</summary>
    public void OpenSettings()
    {
        Tap(Find("ButtonSettings"));
        Assert.True(Settings.ActiveInHierarchy, "the gear did not open the settings");
        Host.Step();
    }

    /// <summary>A faded reset, run until the next level is built and the fade has cleared again.</summary>
    public void WaitForReset()
    {
        Assert.True(Host.RunUntil(() => Fade.IsCovering, 2f), "no fade covered the reset");
        Assert.True(Host.RunUntil(() => !Fade.IsCovering, 10f), "the fade never cleared after the reset");
    }

    public void Dispose()
    {
        Host.Dispose();
        Audio.Dispose();
        if (m_OwnsFolder) Directory.Delete(DataFolder, recursive: true);
    }
}
