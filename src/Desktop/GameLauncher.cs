/*
 * Turns command-line arguments into an exit code, either by running a subcommand or by playing the
 * game in a window. Launch binds a handler to each command and lets CommandLine pick one. Play
 * checks for a display, settles the data folder, opens the window, builds the scene through the
 * entry and runs until the window closes. Teardown order matters: the window closes first, then
 * the scene and entry shut down, and a temporary data folder goes last.
 */
using QX.Engine;
using QX.Engine.Desktop;

namespace QX.Desktop;

/// <summary>Wires the command line to the window and the game entry; exit codes: 0 done, 1 failure, 2 usage, 3 no display.</summary>
public static class GameLauncher
{
    public const int NoDisplay = 3;

    public static int Launch(string[] args, IGameEntry entry, TextWriter error, TextWriter? output = null)
    {
        output ??= Console.Out;
        ArgumentNullException.ThrowIfNull(entry);
        LaunchTrace.Mark("launcher: started");
        ArgumentNullException.ThrowIfNull(error);
        // Only the play handler uses the entry; the other commands run without a window from here.
        var root = CommandLine.Build(
            play: o => Play(entry, o, error),
            simulate: o => SimulateCommand.Run(o, output, error),
            validate: () => QX.Game.SceneContent.ValidateCommand.Run(output, QX.Game.Data.GameConfigFile.ContentRoot),
            poseSheet: (folder, clip, samples) => PoseSheetCommand.Run(folder, clip, samples, error),
            skinSheet: folder => SkinSheetCommand.Run(folder, QX.Game.Data.GameConfigFile.ContentRoot, error),
            replay: (file, window) => ReplayCommand.Run(file, window, output, error));
        // Must come before Run, so the added command is known when the arguments are parsed.
        AnalyticsCommand.AddTo(root, output, error);
        return CommandLine.Run(root, args, error);
    }

    private static int Play(IGameEntry entry, LaunchOptions options, TextWriter error)
    {
        LaunchTrace.Mark("command line read");
        // Probing first means a machine without a display stops before a data folder is resolved.
        if (!DisplayProbe.TryFindDisplay(out string problem))
        {
            error.WriteLine($"qx-shooter: {problem}");
            return NoDisplay;
        }
        string folder;
        try { folder = DataFolder.Resolve(options.DataDir, options.Fresh); }
        catch (IOException ex)
        {
            error.WriteLine($"qx-shooter: {(options.Fresh ? "--fresh" : "--data-dir")}: {ex.Message}");
            return CommandLine.UsageError;
        }
        // Declared outside the try block, so both are disposed after its finally has run, signals
        // first and the folder last. The signal callback may also remove the folder; Remove acts
        // only once, so the two do not clash.
        using var fresh = options.Fresh ? new FreshFolder(folder, error) : null;
        using var signals = new StopSignals(() => fresh?.Remove());
        options = options with { DataFolder = folder };
        void ToConsole(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning) error.WriteLine(message);
        }
        Log.AddSink(ToConsole);
        Scene? scene = null;
        try
        {
            // a recording needs its seed: without --seed one is chosen here and written into it
            if (options.Seed is null && options.RecordPath is not null) options = options with { Seed = (ulong)Environment.TickCount64 };
            // Reseeding precedes the build, so random draws made while building follow the seed
            // too.
            if (options.Seed is { } seed) RandomSource.Shared.Reseed(seed);
            // Read before the entry builds, so a recording holds the preferences as they stood at
            // launch.
            string? prefsAtLaunch = options.RecordPath is null ? null : SimulateCommand.ReadPrefs(folder);
            // Disposed on leaving the try block, which is before the finally block destroys the
            // scene.
            using var window = DesktopWindow.Open(new WindowOptions { Width = options.Width, Height = options.Height, Title = entry.Title });
            scene = new Scene();
            scene.Input.ScreenSize = new(window.Width, window.Height);
            Scene.Active = scene;
            entry.Build(scene, options);
            using var recording = options.RecordPath is { } recordPath ? WindowRecording.Start(scene, options, recordPath, prefsAtLaunch) : null;
            // From here a stop request can close the window, letting Run return and the normal
            // teardown follow.
            signals.Attach(window.RequestClose);
            window.Run(scene, new RunOptions { ScreenshotPath = options.ScreenshotPath, ScreenshotAfterSeconds = options.ScreenshotAfter });
            // Reached only when Run returns normally; after an exception the recording is just
            // disposed.
            recording?.Complete();
            signals.Detach();
            return 0;
        }
        catch (NoDisplayException ex)
        {
            // Opening the window can still fail for want of a display after the probe has passed.
            error.WriteLine($"qx-shooter: {ex.Message}");
            return NoDisplay;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"qx-shooter: {ex.Message}");
            return 1;
        }
        finally
        {
            // the scene goes down on every way out, so the services it started have written their last lines
            // before a fresh data folder is removed
            if (scene is not null)
            {
                // Objects are destroyed before the entry shuts down, because GameEntry closes its
                // preferences and log there. If the window never opened, the scene is null and
                // both calls are skipped.
                scene.DestroyAll();
                entry.Shutdown(scene);
            }
            Log.RemoveSink(ToConsole);
        }
    }
}
