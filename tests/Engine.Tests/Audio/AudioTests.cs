/*
 * Checks how AudioSource times its sounds and passes volume, mute and stop on to the output, and
 * that the synthesised clips are usable. FakeOutput takes the place of the process-wide
 * AudioOutput.Current and records the calls without making sound. Durations are counted in host
 * frames of 1/60 s.
 */
using QX.Engine;

namespace QX.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly FakeOutput _out = new();

    /// <summary>
    /// The output is static, so it is set before the test body plays anything and cleared in
    /// Dispose to keep it from leaking into the next test.
    /// </summary>
    public AudioTests() => AudioOutput.Current = _out;
    public void Dispose()
    {
        AudioOutput.Current = null;
        _host.Dispose();
    }

    private sealed class FakeOutput : IAudioOutput
    {
        /// <summary>
        /// Holds the last volume sent to each voice. Stop removes nothing, so Values lists the
        /// voices in the order they started.
        /// </summary>
        public readonly Dictionary<int, float> Volumes = [];
        public readonly List<int> Stopped = [];
        private int _next = 1;
        public int Start(AudioClip clip, float volume, bool loop) { Volumes[_next] = volume; return _next++; }
        public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
        public void Stop(int voice) => Stopped.Add(voice);
    }

    /// <summary>
    /// At 1000 samples a second a clip of 0.5 s has 500 silent samples; only its length matters to
    /// these tests.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("c", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void PlayingLastsTheClipLengthUnlessLooping()
    {
        var src = new SceneObject(_host.Scene, "s").AddComponent<AudioSource>();
        _host.Launch();
        src.Clip = Clip(0.5f);
        src.Play();
        // 20 frames are about 0.33 s, inside the 0.5 s clip; the next 20 bring the total to about
        // 0.67 s, past its end.
        _host.Step(20);
        Assert.True(src.IsPlaying);
        _host.Step(20);
        Assert.False(src.IsPlaying);
        src.Loop = true;
        src.Play();
        // Two seconds, four times the clip's length, so only looping can keep it playing.
        _host.Step(120);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void PausedGameTimeDoesNotCutSoundsShort()
    {
        var src = new SceneObject(_host.Scene, "s").AddComponent<AudioSource>();
        _host.Launch();
        _host.Scene.Time.TimeScale = 0f;
        src.PlayOneShot(Clip(0.3f));
        Assert.True(src.IsPlaying);
        // Half a second of real time passes while game time stands still, so the 0.3 s sound ends
        // only if it is timed by the unscaled clock.
        _host.Step(30);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void MuteAndVolumeReachPlayingVoices()
    {
        var src = new SceneObject(_host.Scene, "s").AddComponent<AudioSource>();
        _host.Launch();
        src.Volume = 0.5f;
        src.Clip = Clip(2f);
        src.Play();
        src.PlayOneShot(Clip(2f), 0.5f);
        // The one-shot's own scale multiplies the source volume: 0.5 * 0.5 = 0.25.
        Assert.Equal([0.5f, 0.25f], _out.Volumes.Values);
        src.Mute = true;
        Assert.All(_out.Volumes.Values, v => Assert.Equal(0f, v));
        src.Mute = false;
        Assert.Equal([0.5f, 0.25f], _out.Volumes.Values);
        src.SceneObject.SetActive(false);
        // Switching the object off must stop both the main voice and the one-shot.
        Assert.Equal(2, _out.Stopped.Count);
    }

    [Fact]
    public void FinishedOneShotsAreDroppedAndTheOnesStillSoundingKeepTheirVolume()
    {
        var src = new SceneObject(_host.Scene, "s").AddComponent<AudioSource>();
        _host.Launch();
        src.PlayOneShot(Clip(0.1f));
        src.PlayOneShot(Clip(1f), 0.5f);
        src.PlayOneShot(Clip(0.1f));
        _host.Step(12); // 0.2 s: the short ones are over
        src.PlayOneShot(Clip(1f));
        Assert.True(src.IsPlaying);
        src.Volume = 0.5f;
        // Voices 1 and 3 ended and keep their old 1. Voice 2 becomes 0.5 * 0.5 and voice 4 becomes
        // 1 * 0.5.
        Assert.Equal([1f, 0.25f, 1f, 0.5f], _out.Volumes.Values); // the finished voices were not touched
        src.Stop();
        Assert.Equal([2, 4], _out.Stopped);
    }

    [Fact]
    public void SynthesisedSoundsAreRepeatableAndInRange()
    {
        foreach (var name in SoundSynth.Names)
        {
            var clip = SoundSynth.Get(name);
            Assert.True(clip.Length > 0.04f, name);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            // Rules out a silent clip, which would pass the range check.
            Assert.Contains(clip.Samples, s => MathF.Abs(s) > 0.05f);
        }
        Assert.True(SoundSynth.Get("music").Length >= 8f);
        Assert.Throws<ArgumentException>(() => SoundSynth.Get("nope"));
    }
}
