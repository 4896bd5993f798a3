using System.Diagnostics;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Managers;
using QX.Game.SceneContent;

namespace QX.Bench;

/// <summary>
/// The real game scene headless with the autoplay bot playing one level over and over: when the level ends, won or
/// lost, it is loaded again the way the developer's level switch loads one, so the run stays on that level for as long
/// as it is measured. Level 8 is the busiest shipped level (the most walls, stops, props, gems and scenery).
/// </summary>
internal sealed class BotPlayFixture : IDisposable
{
    public const int Level = 8;
    /// <summary>Frames left alone after a level is (re)built before a frame counts as steady play.</summary>
    public const int SettleFrames = 120;

    private int _sincePlayStart = -1;
    private bool _won;

    public BotPlayFixture(ulong seed = 3)
    {
        Log.Enabled = false;
        Host = new GameHost(new GameHostOptions { Seed = seed });
        GameScene.Build(Host.Scene, new GameScene.Options { StartLevel = Level });
        Bot = AutoplayBot.Build(Host.Scene);
        GameManagerBase.OnLevelCompleted += OnWon;
        GameManagerBase.OnLevelFailedNoContinue += OnLost;
        Host.Launch();
        if (!Host.RunUntil(() => !LevelSpawner.IsInstanceNull && LevelSpawner.Instance.LevelObject is not null, 10))
            throw new InvalidOperationException($"level {Level} did not build");
    }

    public GameHost Host { get; }
    public AutoplayBot Bot { get; }
    public int LevelsPlayed { get; private set; }

    /// <summary>Steps and shows a frame in place of the headless step (a window's step and present).</summary>
    public Action<Scene, float>? Stepper { get; set; }

    /// <summary>
    /// True when the last frame was fight play: the level running for a while, no screen change or rebuild in it, and
    /// its outcome still open (an enemy left, the player fighting). The frame that decides it starts the level's end.
    /// </summary>
    public bool Steady { get; private set; }

    /// <summary>True when the last frame was play, the level's end (the win's pause, the victory, the fall) included.</summary>
    public bool Playing { get; private set; }

    /// <summary>Levels the bot lost (it goes on with the same level from the fail screen).</summary>
    public int LevelsLost { get; private set; }

    private void OnWon() => _won = true;

    private void OnLost()
    {
        LevelsLost++;
        LevelsPlayed++;
    }

    /// <summary>One frame of play; a level that has ended and shows the next one ready is replaced by this level again.</summary>
    public void Frame()
    {
        if (Stepper is { } step)
        {
            Scene.Active = Host.Scene;
            step(Host.Scene, Host.FrameTime);
        }
        else Host.Step();
        var game = GameManager.Instance;
        bool playing = game.GameState == eGameState.Playing && !LevelSpawner.Instance.IsBuilding;
        _sincePlayStart = playing ? _sincePlayStart + 1 : -1;
        Playing = playing && _sincePlayStart >= SettleFrames;
        Steady = Playing && game.ExtraGameState == GameManager.eExtraGameState.Playing && LevelSpawner.Instance.LevelObject is { EnemyCount: > 0 };
        // a won level counts once its reward is paid and the next level stands ready, as simulate counts it
        if (_won && game.GameState == eGameState.Idle && StorageManager.Instance.CurrentLevel != Level)
        {
            _won = false;
            LevelsPlayed++;
            StorageManager.Instance.CurrentLevel = Level;
            game.ResetGame();
        }
    }

    /// <summary>Frames until the bot is in the fight (steady play), at most <paramref name="limit"/>.</summary>
    public void PlayUntilSteady(int limit = 60 * 60)
    {
        for (int i = 0; i < limit && !Steady; i++) Frame();
        if (!Steady) throw new InvalidOperationException($"no steady play on level {Level} within {limit} frames");
    }

    public void Dispose()
    {
        GameManagerBase.OnLevelCompleted -= OnWon;
        GameManagerBase.OnLevelFailedNoContinue -= OnLost;
        Host.Dispose();
    }
}

/// <summary>Per-frame times and allocations of a run of bot play, split by whether the frame was steady play.</summary>
internal static partial class BotPlayProfile
{
    /// <summary>Plays <paramref name="frames"/> frames after a warm-up of two whole levels and prints the figures.</summary>
    public static void Run(int frames, bool allocations = false)
    {
        using var sampler = allocations ? new AllocationSampler() : null;
        using var fixture = new BotPlayFixture();
        Warm(fixture, SteadyWarmLevels);
        var all = new FrameStats();
        var steady = new FrameStats();
        var playing = new FrameStats();
        for (int i = 0; i < frames; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            fixture.Frame();
            long t1 = Stopwatch.GetTimestamp();
            // the samples of the frames after steady ones: a sample's type names what crossed the mark in the frame before
            if (sampler is not null) sampler.Listening = fixture.Steady;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            double micros = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            all.Add(micros, bytes);
            if (fixture.Steady) steady.Add(micros, bytes);
            if (fixture.Playing) playing.Add(micros, bytes);
        }
        Console.WriteLine($"level {BotPlayFixture.Level}, bot playing, {frames} frames ({fixture.LevelsPlayed} levels ended in warm-up and run, {fixture.LevelsLost} lost, {fixture.Bot.Shots} shots in all)");
        Console.WriteLine($"  every frame:  {all}");
        Console.WriteLine($"  steady play:  {steady}");
        Console.WriteLine($"  with the levels' ends: {playing}");
        if (sampler is null) return;
        Thread.Sleep(500);
        Console.WriteLine("  allocation samples in steady play, by type:");
        foreach (var (type, bytes) in sampler.Top(25)) Console.WriteLine($"    {bytes,12} B  {type}");
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>Whole levels played first, so every pool, cache and compiled method a level needs is in place.</summary>
    public const int WarmLevels = 2;

    /// <summary>
    /// Whole levels played before allocation is measured: enough for the pools and Jitter2's own tables to grow to
    /// what the level's busiest moments ask for, so what is left is what steady play itself makes.
    /// </summary>
    public const int SteadyWarmLevels = 30;

    public static void Warm(BotPlayFixture fixture, int levels = WarmLevels)
    {
        int limit = 60 * 60 * 4 * levels;
        for (int i = 0; i < limit && fixture.LevelsPlayed < levels; i++) fixture.Frame();
        if (fixture.LevelsPlayed < levels) throw new InvalidOperationException($"the bot did not end level {BotPlayFixture.Level} {levels} times in {limit} frames");
        fixture.PlayUntilSteady();
    }

    internal sealed class FrameStats
    {
        private readonly List<double> _micros = [];
        private long _bytes;
        private int _allocating;

        public int Count => _micros.Count;

        public void Add(double micros, long bytes)
        {
            _micros.Add(micros);
            _bytes += bytes;
            if (bytes > 0) _allocating++;
        }

        public double Median => Percentile(0.5);

        public double Percentile(double p)
        {
            if (_micros.Count == 0) return double.NaN;
            var sorted = _micros.Order().ToArray();
            return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        }

        public override string ToString() => Count == 0 ? "no frames" :
            $"{Count} frames, median {Median:F1} µs, mean {_micros.Average():F1} µs, p95 {Percentile(0.95):F1} µs, max {_micros.Max():F0} µs; " +
            $"{(double)_bytes / Count:F1} B per frame ({_allocating} frames allocated, {_bytes} B in all)";
    }
}
