/*
 * Runs a recording again and reports whether the game reaches the same states. `Run` reads the
 * file, refuses other content, prepares a temporary data folder and turns the result into messages
 * and an exit code; `Play` does the stepping. Inside `Play`, the checkpoint handler and the frame
 * loop share `problem`: once it is set, comparing and stepping both stop, so the earliest
 * difference is the one reported. `Compare` words that difference from the recorded and replayed
 * parts.
 */
using System.Globalization;
using QX.Engine;
using QX.Engine.Desktop;
using QX.Game.Data;
using QX.Game.SceneContent;

namespace QX.Desktop;

/// <summary>
/// Plays a recording back, headless or in a window, on the recording's frame times (never the wall clock), feeding
/// each frame what was fed to it; at every checkpoint the state is compared with the recorded one and the first
/// frame that differs is named with its differing parts. Exit codes: 0 the same state to the end, 1 a difference or
/// a recording refused (other content, truncated, malformed), 3 no display for --window.
/// </summary>
internal static class ReplayCommand
{
    public static int Run(string path, bool window, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        Recording recording;
        try
        {
            // Reading and the content check share one `try`, so both kinds of refusal end in the
            // same message form and exit code, before a folder or window exists.
            recording = RecordingReader.Read(path);
            if (recording.Header.Content.DiffersFrom(RecordingContent.Of(GameConfigFile.ContentRoot)) is { } why)
                throw new RecordingException($"{path}: refused: {why}");
        }
        catch (RecordingException ex)
        {
            error.WriteLine($"qx-shooter replay: {ex.Message}");
            return 1;
        }
        if (window && !DisplayProbe.TryFindDisplay(out string problem))
        {
            error.WriteLine($"qx-shooter replay: {problem}");
            return GameLauncher.NoDisplay;
        }
        // A fresh folder per replay keeps the player's own data out of the run, and replays
        // running side by side out of each other's.
        string folder = Path.Combine(Path.GetTempPath(), $"qx-replay-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            // Has to be written before `Play` launches the session on this folder. Null prefs
            // leave the folder empty, matching a recording that started without player data.
            if (recording.Header.Prefs is { } prefs) File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName), prefs);
            var outcome = Play(recording, folder, window, error);
            if (outcome.Problem is { } p)
            {
                error.WriteLine($"qx-shooter replay: {path}: {p}");
                return 1;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay: {outcome.Frames} frames, {outcome.Checked} states matched the recording, final state {outcome.FinalHash}"));
            return 0;
        }
        catch (NoDisplayException ex)
        {
            error.WriteLine($"qx-shooter replay: {ex.Message}");
            return GameLauncher.NoDisplay;
        }
        finally
        {
            // By now `Play` has returned or thrown, so its `using` declarations have already
            // disposed the session and the window.
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a temporary folder left behind harms nothing */ }
        }
    }

    /// <summary>
    /// A null `Problem` means that the states matched to the end. `Frames` is the recording's last
    /// frame, even when the replay stopped earlier.
    /// </summary>
    internal sealed record Outcome(long Frames, int Checked, string FinalHash, string? Problem);

    internal static Outcome Play(Recording recording, string folder, bool window, TextWriter error)
    {
        var h = recording.Header;
        using var session = new SimulateSession(new SimulateSession.Setup
        {
            Seed = h.Seed,
            FrameTime = h.FrameTime,
            DataFolder = folder,
            StartLevel = h.StartLevel,
            Width = h.Width,
            Height = h.Height,
            Splash = h.Splash,
            Dev = h.Dev,
        });
        // Null when headless, which `using` accepts. The window is disposed before the session, in
        // reverse order of declaration.
        using var desktop = window
            ? DesktopWindow.Open(new WindowOptions { Width = h.Width, Height = h.Height, Title = "QX Shooter (replay)", Resizable = false })
            : null;
        if (desktop is not null)
        {
            desktop.SetSize(h.Width, h.Height);
            // The window takes over the stepping but receives the same recorded `dt`, so the
            // display's refresh rate does not enter the game's time.
            session.Stepper = (scene, dt) => desktop.StepAndPresent(scene, dt);
        }
        int checkedStates = 0;
        // Zero doubles as "nothing matched yet", as the loop counts its frames from 1.
        long lastMatched = 0;
        string? problem = null;
        // Attached before `Launch`, so that no checkpoint can be raised without being compared.
        session.Recorder.Checkpoint += frame =>
        {
            if (problem is not null) return;
            if (!recording.Checkpoints.TryGetValue(frame, out var expected))
            {
                problem = $"frame {frame}: the replay reached a whole second of its time where the recording has no state (the frame times differ)";
                return;
            }
            problem = Compare(frame, expected, session.State());
            if (problem is null) { checkedStates++; lastMatched = frame; }
            else problem += lastMatched > 0 ? $" (the state last matched at frame {lastMatched})" : " (no state matched before it)";
        };
        session.Launch();
        var scene = session.Scene;
        long last = recording.Final.Frame;
        for (long frame = 1; frame <= last && problem is null; frame++)
        {
            // The order matters: the jump belongs before its frame, and input must be fed before
            // the step that consumes it.
            if (recording.LevelJumps.TryGetValue(frame, out int level)) SimulateSession.JumpToLevel(level);
            float dt = h.FrameTime;
            if (recording.Frames.TryGetValue(frame, out var fed))
            {
                fed.FeedTo(scene);
                // Applies to this frame only: with a header value of 1/60 and a `dt` of 0.05 on
                // frame 10, frame 11 is back at 1/60.
                if (fed.FrameTime is { } t) dt = t;
            }
            session.Step(dt);
            // The step may have set `problem` through the checkpoint handler, and that earlier
            // finding must not be overwritten.
            if (problem is null && scene.Time.FrameCount != frame) problem = $"frame {frame}: the scene counts frame {scene.Time.FrameCount}";
        }
        if (problem is null)
        {
            foreach (var cp in recording.Checkpoints.Keys)
                if (cp > scene.Time.FrameCount) { problem = $"frame {cp}: the recording has a state the replay never reached"; break; }
        }
        // Taken even after a failure, because the outcome carries its hash; the comparison below
        // runs only if no problem was found.
        var final = session.State();
        problem ??= Compare(last, recording.Final, final);
        // The final state counts as one more match: three checkpoints and a matching end give 4.
        return new Outcome(last, checkedStates + (problem is null ? 1 : 0), final.Hash, problem);
    }

    private static string? Compare(long frame, RecordedCheckpoint expected, StateHash.Snapshot actual)
    {
        // The hash alone decides; the parts below only explain a mismatch.
        if (expected.Hash == actual.Hash) return null;
        var recorded = new StateHash.Snapshot(expected.Parts);
        var names = actual.Differences(recorded);
        var mine = actual.Parts.ToDictionary(p => p.Name, p => p.Value, StringComparer.Ordinal);
        var theirs = expected.Parts.ToDictionary(p => p.Name, p => p.Value, StringComparer.Ordinal);
        var parts = names.Take(4).Select(n =>
            $"{n}: recorded {(theirs.TryGetValue(n, out var a) ? a : "(none)")}, replayed {(mine.TryGetValue(n, out var b) ? b : "(none)")}");
        // Six differing parts show four in full, then "and 2 more".
        string more = names.Count > 4 ? $"; and {names.Count - 4} more" : "";
        // No differing part means that the hashes disagree although the parts are equal, so both
        // hashes are shown instead.
        return names.Count == 0
            ? $"frame {frame}: the state hash differs ({expected.Hash} recorded, {actual.Hash} replayed)"
            : $"frame {frame} differs from the recording: {string.Join("; ", parts)}{more}";
    }
}
