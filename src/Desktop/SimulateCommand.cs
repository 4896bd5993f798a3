/*
 * Runs the game without a window over a range of levels, reports on each and ends with an exit
 * code. Run settles which data folder to use and hands over to RunIn, which builds a
 * SimulateSession, attaches its counters and the optional recording, launches and then steps one
 * frame at a time. Game events write into the current LevelRun; after each frame the loop reads it
 * to decide whether the level has ended, prints a LevelLine and starts a fresh LevelRun. Handlers
 * and the recorder must be attached before the launch, and the coin check and final hash taken
 * while the session is still alive.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Managers;
using WeaponBase = QX.Game.Objects.WeaponBase;

namespace QX.Desktop;

/// <summary>What `simulate` was asked for, already checked by the command line.</summary>
public sealed record SimulateOptions
{
    public int From { get; init; } = 1;
    /// <summary>
    /// The run stops after the first finished level whose number is at least this.
    /// </summary>
    public int To { get; init; } = 1;
    public bool Autoplay { get; init; }
    public ulong Seed { get; init; } = 1;
    public bool Json { get; init; }
    /// <summary>
    /// Null means a fresh temporary folder, deleted when the run ends; a given folder is kept, and
    /// preferences already in it carry into the run.
    /// </summary>
    public string? DataDir { get; init; }
    public string? RecordPath { get; init; }
}

/// <summary>
/// Plays levels From..To headless, one after another in one scene, and prints one result per level and a summary.
/// With the bot, it plays them; without, the run taps the start of each level and nobody plays on, so a level is lost
/// once the player falls and the revive offer runs out, or after <see cref="UnplayedTimeLimit"/> seconds. A lost level
/// is a result: the run goes on to the next level. With the bot, a level that has not ended after
/// <see cref="LevelTimeLimit"/> seconds is reported as timed out and left behind.
/// Exit codes: 0 every level ran to a result; 1 a level the bot played timed out, an exception reached the frame loop,
/// the coin balance is not what the analytics stream says was earned and spent, or the run could not start.
/// </summary>
internal static class SimulateCommand
{
    public const int HighestLevel = 10_000;
    /// <summary>Seconds a level may take before it is called timed out.</summary>
    public const float LevelTimeLimit = 600f;
    /// <summary>Seconds after which a level nobody plays is lost.</summary>
    public const float UnplayedTimeLimit = 120f;
    /// <summary>Seconds the start screen waits, with nobody playing, before the run taps it.</summary>
    public const float StartTapAfter = 1f;

    /// <summary>
    /// What has been seen of the level in progress. It is replaced whole when a level begins, so no
    /// count or flag leaks into the next one.
    /// </summary>
    private sealed class LevelRun
    {
        public int Level;
        /// <summary>
        /// Frames already stepped when the level began: a level with 900 here that ends at frame
        /// 2700 took 1800 frames, or 30 s at 1/60 s a frame.
        /// </summary>
        public long FirstFrame;
        public double StartTime;
        public int Shots, Headshots;
        public bool Won, Lost;
        /// <summary>
        /// The frame at which the start screen was first seen standing, or -1 while it is not up.
        /// </summary>
        public long IdleSince = -1;
    }

    public static int Run(SimulateOptions options, TextWriter output, TextWriter error) => Run(options, output, error, null);

    /// <param name="arrange">called on the built scene before its launch (tests put a failing part in)</param>
    internal static int Run(SimulateOptions options, TextWriter output, TextWriter error, Action<Scene>? arrange)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        bool temporary = options.DataDir is null;
        // The random part of the name keeps runs going on at the same time out of each other's
        // data.
        string folder = options.DataDir ?? Path.Combine(Path.GetTempPath(), $"qx-simulate-{Guid.NewGuid():N}");
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"qx-shooter simulate: --data-dir: {ex.Message}");
            return 1;
        }
        // RunIn has disposed its session and recording by the time it returns, so the clean-up
        // below comes after they are closed.
        try { return RunIn(folder, options, output, error, arrange); }
        finally
        {
            if (temporary)
            {
                // A folder that cannot be removed is only reported; the exit code stays what the
                // run made it.
                try { Directory.Delete(folder, recursive: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { error.WriteLine($"qx-shooter simulate: the temporary data folder '{folder}' could not be removed: {ex.Message}"); }
            }
        }
    }

    private static int RunIn(string folder, SimulateOptions options, TextWriter output, TextWriter error, Action<Scene>? arrange)
    {
        var content = RecordingContent.Of(GameConfigFile.ContentRoot);
        // Read before the session is built on this folder, so the recording's header holds the
        // preferences the run started from and not ones it wrote itself.
        string? prefs = ReadPrefs(folder);
        int errors = 0, exceptions = 0;
        // Counts each message at Error level or above but prints only the first five. The count
        // goes into the summary and does not change the exit code.
        void CountErrors(LogLevel level, string message)
        {
            if (level < LogLevel.Error) return;
            if (errors++ < 5) error.WriteLine($"qx-shooter simulate: error logged: {message}");
        }
        Log.AddSink(CountErrors, ignoresSwitch: true);
        var watch = Stopwatch.StartNew();
        RecordingWriter? recording = null;
        try
        {
            using var session = new SimulateSession(new SimulateSession.Setup
            {
                Seed = options.Seed,
                DataFolder = folder,
                StartLevel = options.From,
                Autoplay = options.Autoplay,
            });
            if (options.RecordPath is { } recordPath)
            {
                recording = new RecordingWriter(recordPath, new RecordingHeader
                {
                    Seed = options.Seed,
                    FrameTime = session.Options.FrameTime,
                    Content = content,
                    StartLevel = options.From,
                    Autoplay = options.Autoplay,
                    Prefs = prefs,
                });
                // Subscribed before the launch so that the first frame is recorded too; each
                // checkpoint stores the state as it is when the event is raised.
                session.Recorder.FrameRecorded += recording.Frame;
                session.Recorder.Checkpoint += frame => recording.Checkpoint(frame, session.State());
            }
            var scene = session.Scene;
            var run = new LevelRun { Level = options.From };
            long frame = 0;
            // The handlers from here on capture the variable run, not the object in it, so after a
            // reassignment they write to the new level's counts.
            scene.HookFailed += (c, hook, ex) =>
            {
                if (exceptions++ < 5) error.WriteLine($"qx-shooter simulate: level {run.Level}, frame {scene.Time.FrameCount}: exception in {c.SceneObject.Name}/{c.GetType().Name}.{hook}: {ex.GetType().Name}: {ex.Message}");
            };
            GameManagerBase.OnLevelCompleted += () => run.Won = true;
            GameManagerBase.OnLevelFailedNoContinue += () => run.Lost = true;
            WeaponBase.ShootListeners += (_, shooter, _) => { if (shooter is { TypeCharacter: CharacterBase.eTypeCharacter.Player }) run.Shots++; };
            HeadshotCounter.UpdateListeners += _ => run.Headshots++;

            arrange?.Invoke(scene);
            session.Launch();
            var results = new List<LevelLine>();
            // Set when a level ends without a win, and applied at the top of the next pass. The
            // check against To comes in between, so the last level is never followed by a jump.
            int? jumpTo = null;
            float dt = session.Options.FrameTime;
            float limit = options.Autoplay ? LevelTimeLimit : UnplayedTimeLimit;
            while (true)
            {
                if (jumpTo is { } next)
                {
                    jumpTo = null;
                    // The jump belongs to the frame about to be stepped: with level 4 lost at
                    // frame 5000, level 5 is recorded at frame 5001 and its FirstFrame is 5000.
                    recording?.LevelJump(frame + 1, next);
                    SimulateSession.JumpToLevel(next);
                    run = Begin(next, frame, scene);
                }
                // Fed before the step, so that the coming frame sees the touch.
                if (!options.Autoplay) TapToStart(session, run, frame);
                try { session.Step(dt); }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // An exception out of the step ends the whole run: no summary is printed and
                    // the recording is not completed, only disposed in the finally block.
                    error.WriteLine($"qx-shooter simulate: level {run.Level}, frame {frame + 1}: {ex.GetType().Name}: {ex.Message}");
                    return 1;
                }
                frame++;
                var game = GameManager.Instance;
                int current = StorageManager.Instance.CurrentLevel;
                // Counted in game time, not real time: at 1/60 s a frame, 600 s is about 36,000
                // frames however fast they are computed.
                bool timedOut = (frame - run.FirstFrame) * dt > limit;
                // a won level counts once its reward is paid and the next level stands ready
                bool wonAndReady = run.Won && current != run.Level && game.GameState == eGameState.Idle;
                if (!wonAndReady && !run.Lost && !timedOut) continue;
                // A level that was won but whose next level is not ready by the limit is reported
                // as "lost" and timed out. If the loss itself arrives on the same frame as the
                // limit, it counts as a plain loss.
                var line = new LevelLine(run.Level, wonAndReady ? "won" : "lost", scene.Time.TimeSinceStart - run.StartTime,
                    run.Shots, run.Headshots, StorageManager.Instance.CoinCount, frame - run.FirstFrame, timedOut && !wonAndReady && !run.Lost);
                results.Add(line);
                output.WriteLine(options.Json ? line.Json() : line.Text());
                if (run.Level >= options.To) break;
                // After a win the game has already moved on, so the run only takes up the level it
                // now stands at; after a loss or a time-out it must be moved.
                if (wonAndReady) run = Begin(current, frame, scene);
                else jumpTo = run.Level + 1;
            }
            recording?.Complete(frame, session.State());
            // Asked here because disposing the session removes the check. A "not checked" answer
            // is not a mismatch and does not fail the run.
            string coins = SimulateAnalytics.CheckCoins?.Invoke(StorageManager.Instance.CoinCount) ?? "not checked: no analytics streams are bound in simulate";
            var summary = new Summary(results, exceptions, errors, watch.Elapsed.TotalSeconds, options.Seed, frame, session.State().Hash, coins);
            output.WriteLine(options.Json ? summary.Json() : summary.Text());
            bool coinsWrong = SimulateAnalytics.IsMismatch(coins);
            // Cuts off the "mismatch: " prefix, which IsMismatch has just confirmed is there.
            if (coinsWrong) error.WriteLine($"qx-shooter simulate: the coins do not add up: {coins[SimulateAnalytics.MismatchPrefix.Length..]}");
            if (options.Autoplay && summary.TimedOut > 0) error.WriteLine($"qx-shooter simulate: {summary.TimedOut} level(s) did not end within {LevelTimeLimit:0} game seconds of play");
            if (exceptions > 0) error.WriteLine($"qx-shooter simulate: {exceptions} exception(s) reached the frame loop");
            // Time-outs count only with the bot, since reaching the limit is an expected end for a
            // level nobody plays. Logged errors do not count at all.
            return (options.Autoplay && summary.TimedOut > 0) || exceptions > 0 || coinsWrong ? 1 : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Failures inside a step are handled in the loop, so what arrives here comes from the
            // work around it, such as setting up.
            error.WriteLine($"qx-shooter simulate: {ex.Message}");
            return 1;
        }
        finally
        {
            recording?.Dispose();
            Log.RemoveSink(CountErrors);
        }
    }

    private static LevelRun Begin(int level, long frame, Scene scene) =>
        new() { Level = level, FirstFrame = frame, StartTime = scene.Time.TimeSinceStart };

    /// <summary>With nobody playing, the start screen is tapped once it has stood a moment, as a player would to begin.</summary>
    private static void TapToStart(SimulateSession session, LevelRun run, long frame)
    {
        // At 1/60 s a frame, after is 60: the finger goes down at the 60th waiting frame and up at
        // the 62nd. If the start screen is still there at the 63rd, the count starts again from
        // that frame.
        var game = GameManager.Instance;
        var input = session.Scene.Input;
        bool ready = game.GameState == eGameState.Idle && !LevelSpawner.IsInstanceNull && LevelSpawner.Instance.LevelObject is not null;
        // Any interruption forgets the wait, so the full second must pass again once the screen is
        // back.
        if (!ready) { run.IdleSince = -1; return; }
        if (run.IdleSince < 0) run.IdleSince = frame;
        long waited = frame - run.IdleSince;
        long after = (long)MathF.Ceiling(StartTapAfter / session.Options.FrameTime);
        var centre = input.ScreenSize * 0.5f;
        if (waited == after) input.FeedPointerDown(centre);
        else if (waited == after + 2) input.FeedPointerUp(centre);
        else if (waited > after + 2) run.IdleSince = frame; // not started yet: wait and tap again
    }

    /// <summary>
    /// Null says there is no preferences file, which differs from a file with empty text.
    /// </summary>
    internal static string? ReadPrefs(string folder)
    {
        string file = Path.Combine(folder, PreferenceStore.FileName);
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    /// <summary>
    /// Coins is the whole balance when the level ended, not what the level earned.
    /// </summary>
    private sealed record LevelLine(int Level, string Result, double Seconds, int Shots, int Headshots, int Coins, long Frames, bool TimedOut)
    {
        public string Json()
        {
            using var buffer = new MemoryStream();
            // The writer buffers its output, so this block must close and flush it before the
            // bytes are read from the stream below.
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteNumber("level", Level);
                w.WriteString("result", Result);
                w.WriteNumber("seconds", Math.Round(Seconds, 3));
                w.WriteNumber("shots", Shots);
                w.WriteNumber("headshots", Headshots);
                w.WriteNumber("coins", Coins);
                w.WriteNumber("frames", Frames);
                // Written only when true; a reader must take a missing field as false.
                if (TimedOut) w.WriteBoolean("timedOut", true);
                w.WriteEndObject();
            }
            return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        }

        /// <summary>
        /// The invariant culture keeps the decimal point the same on every machine.
        /// </summary>
        public string Text() => string.Create(CultureInfo.InvariantCulture,
            $"level {Level}: {Result}{(TimedOut ? " (timed out)" : "")} in {Seconds:0.0} s ({Frames} frames), {Shots} shots, {Headshots} headshots, {Coins} coins");
    }

    private sealed record Summary(List<LevelLine> Lines, int Exceptions, int Errors, double RealSeconds, ulong Seed, long Frames, string FinalHash, string CoinsCheck)
    {
        public int Won => Lines.Count(l => l.Result == "won");
        public int TimedOut => Lines.Count(l => l.TimedOut);
        public double GameSeconds => Lines.Sum(l => l.Seconds);
        /// <summary>
        /// Game seconds per real second: 600 game seconds in 20 real ones give 30. The guard avoids
        /// dividing by zero.
        /// </summary>
        public double Speed => RealSeconds > 0 ? GameSeconds / RealSeconds : 0;

        public string Json()
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("summary", "simulate");
                w.WriteNumber("levels", Lines.Count);
                w.WriteNumber("won", Won);
                // Includes the timed-out levels, so won and lost add up to levels and timedOut is
                // a part of lost.
                w.WriteNumber("lost", Lines.Count - Won);
                w.WriteNumber("timedOut", TimedOut);
                w.WriteNumber("exceptions", Exceptions);
                w.WriteNumber("errors", Errors);
                // The balance after the last level, not a sum over levels; the guard keeps the
                // index from throwing on an empty list.
                w.WriteNumber("coins", Lines.Count > 0 ? Lines[^1].Coins : 0);
                w.WriteNumber("frames", Frames);
                w.WriteNumber("seed", Seed);
                w.WriteString("finalHash", FinalHash);
                w.WriteNumber("gameSeconds", Math.Round(GameSeconds, 3));
                w.WriteNumber("realSeconds", Math.Round(RealSeconds, 3));
                w.WriteNumber("speed", Math.Round(Speed, 1));
                w.WriteString("coinsCheck", CoinsCheck);
                w.WriteEndObject();
            }
            return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        }

        public string Text() => string.Create(CultureInfo.InvariantCulture,
            $"{Lines.Count} levels: {Won} won, {Lines.Count - Won} lost ({TimedOut} timed out), {Exceptions} exceptions, {Errors} errors; {GameSeconds:0.0} game seconds in {RealSeconds:0.0} s ({Speed:0.0}× real time); final state {FinalHash}; coins: {CoinsCheck}");
    }
}
