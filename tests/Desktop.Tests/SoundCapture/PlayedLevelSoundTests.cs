using System.Diagnostics;
using System.Runtime.InteropServices;
using QX.Engine;
using QX.Engine.Desktop;
using QX.Game.Managers;
using QX.Game.SceneContent;

namespace QX.Desktop.Tests.SoundCapture;

/// <summary>A fact that is skipped, with the reason, where no window can be opened or no PulseAudio daemon starts.</summary>
public sealed class SoundCaptureFactAttribute : FactAttribute
{
    public SoundCaptureFactAttribute()
    {
        if (WindowSupport.SkipReason is { } w) Skip = w;
        else if (PulseNullSink.SkipReason is { } p) Skip = p;
    }
}

/// <summary>
/// The bot plays the first level in the real window with the sound device open on a private PulseAudio null sink,
/// and the sink's recording is checked against what the game asked to play: the music loop sounds from its start
/// on, and each shot and hit sounds where the game played it, relative to the music, within the mixer's period.
/// raylib's mixer (miniaudio) tries PulseAudio first on Linux, then ALSA; PULSE_SERVER, set in the process's native
/// environment before the device opens, points the PulseAudio client at the test's own daemon. With $QX_SHOTS naming
/// a folder the recording is saved there as played-level.wav, to be listened to.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayedLevelSoundTests(WindowFixture fixture, Xunit.Abstractions.ITestOutputHelper output)
{
    private const int k_Rate = PulseNullSink.k_Rate;
    /// <summary>How far a sound may sit from where the game's clock puts it: the mixer starts voices once a period.</summary>
    private const float k_Tolerance = 0.08f;
    /// <summary>
    /// An effect counts as found where the recording, the music taken out, correlates with its clip at least this
    /// well (alone it scores 1; another effect sounding over it lowers that).
    /// </summary>
    private const float k_Found = 0.8f;
    /// <summary>Where no shot was played the best match stays under this.</summary>
    private const float k_NotThere = 0.5f;
    /// <summary>The music alone matches its loop at least this well (it is the loop, only resampled by the mixer).</summary>
    private const float k_MusicAlone = 0.8f;
    private const int k_ShotsWanted = 2;
    private const int k_HitsWanted = 2;
    private const float k_MaxPlaySeconds = 25f;

    [SoundCaptureFact]
    public void APlayedLevelSoundsItsMusicShotsAndHitsWhenTheGamePlayedThem()
    {
        using var sink = PulseNullSink.Start();
        string? previousServer = Environment.GetEnvironmentVariable("PULSE_SERVER");
        DisplayProbe.SetEnvironment("PULSE_SERVER", sink.Server);
        var window = fixture.Window;
        var scene = new Scene();
        RaylibAudio? audio = null;
        PlayLog? log = null;
        try
        {
            using var recording = sink.Record();
            audio = RaylibAudio.TryOpen();
            Assert.True(audio is not null, "the sound device did not open on the null sink:\n" + sink.LogText);
            log = new PlayLog(audio);
            AudioOutput.Current = log;
            int gameStart = WaitForThePlaybackStream(recording, audio);

            scene.Input.ScreenSize = new System.Numerics.Vector2(window.Width, window.Height);
            Scene.Active = scene;
            GameScene.Build(scene, new GameScene.Options { ShowSplash = false, StartLevel = 1 });
            AutoplayBot.Build(scene);
            var clock = Stopwatch.StartNew();
            int frame = 0;
            double doneAt = double.MaxValue;
            while (clock.Elapsed.TotalSeconds < Math.Min(k_MaxPlaySeconds, doneAt))
            {
                // paced as the window paces a player's frames, so the sound keeps to the game's time
                window.RenderFrame(scene);
                audio.Update();
                frame++;
                double ahead = frame / 60.0 - clock.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
                if (doneAt == double.MaxValue && log.Count(IsShot) >= k_ShotsWanted && log.Count(IsHit) >= k_HitsWanted)
                    doneAt = clock.Elapsed.TotalSeconds + 0.6;
            }
            // what is still in the mixer reaches the sink
            Thread.Sleep(400);
            var recorded = recording.Snapshot();
            if (Environment.GetEnvironmentVariable("QX_SHOTS") is { Length: > 0 } shots)
                recording.SaveWav(Path.Combine(Directory.CreateDirectory(shots).FullName, "played-level.wav"));
            Check(recorded, gameStart, log, output);
        }
        finally
        {
            scene.DestroyAll();
            StaticState.ResetAll();
            if (AudioOutput.Current == log) AudioOutput.Current = null;
            audio?.Dispose();
            if (previousServer is null) _ = unsetenv("PULSE_SERVER");
            else DisplayProbe.SetEnvironment("PULSE_SERVER", previousServer);
            Environment.SetEnvironmentVariable("PULSE_SERVER", previousServer);
        }
    }

    private static bool IsShot(AudioClip i_Clip) => i_Clip == GameSounds.Shot;
    private static bool IsHit(AudioClip i_Clip) => GameSounds.Hits.Contains(i_Clip);

    /// <summary>
    /// A playback stream takes a moment to start pulling; a click is played until it shows up in the recording, so
    /// the level's sounds go out on a running stream. Returns where the recording stood once it had.
    /// </summary>
    private static int WaitForThePlaybackStream(MonitorRecording i_Recording, RaylibAudio i_Audio)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 8000)
        {
            int before = i_Recording.Count;
            int voice = i_Audio.Start(GameSounds.Click, 1f, false);
            Thread.Sleep(250);
            i_Audio.Stop(voice);
            if (i_Recording.PeakSince(before) > 0.05f)
            {
                Thread.Sleep(200);
                return i_Recording.Count;
            }
        }
        Assert.Fail($"nothing played reached the null sink in 8 s (recorded {i_Recording.Count} samples)");
        return 0;
    }

    private static void Check(float[] i_Recorded, int i_GameStart, PlayLog i_Log, Xunit.Abstractions.ITestOutputHelper i_Output)
    {
        var music = i_Log.Plays.FirstOrDefault(p => p.Clip == GameSounds.Music);
        Assert.True(music.Clip is not null, "the game never started the music");
        var musicAt = FindTheMusic(i_Recorded, i_GameStart);
        double recordedSeconds = (i_Recorded.Length - musicAt) / (double)k_Rate;
        Assert.True(recordedSeconds > 3, $"only {recordedSeconds:0.0} s recorded after the music began");
        MusicGoesOn(i_Recorded, musicAt, i_Log, music.At);
        i_Output.WriteLine("music, quarter-second by quarter-second (* other sounds over it): " + s_MusicScores);
        i_Output.WriteLine("played: " + string.Join(", ", i_Log.Plays.Select(p => $"{p.Clip.Name}@{p.At - music.At:0.00}")));

        // each effect sits where the game's clock puts it, counted from the music's first sample
        int Expected(PlayLog.Play p) => musicAt + (int)((p.At - music.At) * k_Rate);
        // the effects are looked for with the music taken out: the loop is known, and so is where it lies
        var loop = Waveforms.Resample(GameSounds.Music, k_Rate);
        var (effects, gain) = Waveforms.Without(i_Recorded, loop, musicAt);
        int effectsEnd = Math.Min(i_Recorded.Length, musicAt + loop.Length);
        var shots = i_Log.Plays.Where(p => IsShot(p.Clip)).ToList();
        var hits = i_Log.Plays.Where(p => IsHit(p.Clip)).ToList();
        Assert.True(shots.Count >= 1, "no shot was played");
        Assert.True(hits.Count >= 1, "no hit was played");
        var report = new List<string>();
        int shotsFound = 0, hitsFound = 0;
        foreach (var p in shots.Concat(hits).Where(p => Expected(p) + p.Clip.Samples.Length < effectsEnd).Take(12))
        {
            var template = Waveforms.Resample(p.Clip, k_Rate);
            int expected = Expected(p);
            int tol = (int)(k_Tolerance * k_Rate);
            var (lag, score) = Waveforms.Best(effects, template, expected - tol, expected + tol);
            bool found = score >= k_Found;
            if (found && IsShot(p.Clip)) shotsFound++;
            if (found && IsHit(p.Clip)) hitsFound++;
            report.Add($"{p.Clip.Name} at {p.At - music.At:0.000} s: best {score:0.00} at {(lag - expected) * 1000.0 / k_Rate:+0;-0} ms");
        }
        string all = string.Join("\n", report);
        i_Output.WriteLine($"music found {(musicAt - i_GameStart) * 1000.0 / k_Rate:0} ms after the game began at gain {gain:0.000}; {recordedSeconds:0.0} s recorded after it\n" + all);
        Assert.True(shotsFound >= 1, "no shot found where the game played one:\n" + all);
        Assert.True(hitsFound >= 1, "no hit found where the game played one:\n" + all);
        Assert.True(shotsFound + hitsFound >= report.Count * 3 / 4, "too many effects missing from the recording:\n" + all);

        // and the same search finds no shot where the game played none: the music alone before the first effect
        var first = shots.Concat(hits).Min(p => p.At);
        int quietEnd = musicAt + (int)((first - music.At - 0.3) * k_Rate);
        if (quietEnd - musicAt > k_Rate)
        {
            var shot = Waveforms.Resample(GameSounds.Shot, k_Rate);
            var (_, quiet) = Waveforms.Best(effects, shot, musicAt, quietEnd - shot.Length);
            i_Output.WriteLine($"best shot match where none was played: {quiet:0.00}");
            Assert.True(quiet < k_NotThere, $"a shot was found where none was played ({quiet:0.00}):\n" + all);
        }
    }

    /// <summary>Where the music loop's first sample lies in the recording: a coarse search at a quarter rate, then exact.</summary>
    private static int FindTheMusic(float[] i_Recorded, int i_GameStart)
    {
        var loop = Waveforms.Resample(GameSounds.Music, k_Rate);
        var head = loop[..k_Rate];
        const int k = 4;
        var coarse = Waveforms.Best(Waveforms.Decimate(i_Recorded, k), Waveforms.Decimate(head, k),
            (i_GameStart - k_Rate / 2) / k, (i_GameStart + 3 * k_Rate) / k);
        var fine = Waveforms.Best(i_Recorded, head, coarse.Lag * k - 2 * k, coarse.Lag * k + 2 * k);
        Assert.True(fine.Score >= 0.7f, $"the music loop is not in the recording (best match {fine.Score:0.00})");
        return fine.Lag;
    }

    /// <summary>
    /// Every quarter-second stretch of the loop over which the game played nothing else lies where the loop's timeline
    /// puts it: the music goes on, unbroken and in time, for the whole recording.
    /// </summary>
    private static void MusicGoesOn(float[] i_Recorded, int i_MusicAt, PlayLog i_Log, double i_MusicStart)
    {
        var loop = Waveforms.Resample(GameSounds.Music, k_Rate);
        int step = k_Rate / 4;
        var others = i_Log.Plays.Where(p => p.Clip != GameSounds.Music)
            .Select(p => (From: p.At - i_MusicStart - k_Tolerance, To: p.At - i_MusicStart + p.Clip.Length + k_Tolerance)).ToList();
        var scores = new List<string>();
        var clean = new List<float>();
        for (int at = 0; at + step <= loop.Length && i_MusicAt + at + step <= i_Recorded.Length; at += step)
        {
            float score = Waveforms.Score(i_Recorded, loop[at..(at + step)], i_MusicAt + at);
            double from = at / (double)k_Rate, to = (at + step) / (double)k_Rate;
            bool alone = !others.Any(o => o.From < to && o.To > from);
            if (alone) clean.Add(score);
            scores.Add(score.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + (alone ? "" : "*"));
        }
        s_MusicScores = string.Join(" ", scores);
        Assert.True(clean.Count >= 6, $"too few stretches of music alone to judge it: {s_MusicScores} (* other sounds over it)");
        Assert.True(clean.All(x => x >= k_MusicAlone), $"the music drops out of the recording: {s_MusicScores} (* other sounds over it)");
    }

    private static string s_MusicScores = "";

    [DllImport("libc")]
    private static extern int unsetenv(string name);

    /// <summary>The output the game plays through, noting what it starts and when (wall clock), for the recording to be checked against.</summary>
    private sealed class PlayLog(IAudioOutput i_Inner) : IAudioOutput
    {
        public readonly record struct Play(AudioClip Clip, double At);

        private readonly Stopwatch m_Clock = Stopwatch.StartNew();
        private readonly List<Play> m_Plays = [];

        public IReadOnlyList<Play> Plays => m_Plays;
        public int Count(Func<AudioClip, bool> i_Which) => m_Plays.Count(p => i_Which(p.Clip));

        public int Start(AudioClip clip, float volume, bool loop)
        {
            int voice = i_Inner.Start(clip, volume, loop);
            if (voice != 0 && volume > 0f) m_Plays.Add(new Play(clip, m_Clock.Elapsed.TotalSeconds));
            return voice;
        }

        public void SetVolume(int voice, float volume) => i_Inner.SetVolume(voice, volume);
        public void Stop(int voice) => i_Inner.Stop(voice);
        public void Pause(int voice) => i_Inner.Pause(voice);
        public void Resume(int voice) => i_Inner.Resume(voice);
    }
}
