using QX.Engine;
using QX.Game.Data;
using QX.Game.SceneContent;

namespace QX.Desktop;

/// <summary>
/// --record in the window: every frame's input, focus and frame time go into the recording with a state fingerprint
/// every second. The window waits for each level load to finish by the next frame, as headless runs do, so loads land
/// at the same frames in a replay. The ad network and remote configuration of a played game answer on the wall
/// clock: a recording replays exactly as long as their answers arrive at the frames they arrived at here.
/// </summary>
internal sealed class WindowRecording : IDisposable
{
    private readonly Scene _scene;
    private readonly InputRecorder _recorder;
    private readonly RecordingWriter _writer;

    private WindowRecording(Scene scene, InputRecorder recorder, RecordingWriter writer)
    {
        _scene = scene;
        _recorder = recorder;
        _writer = writer;
    }

    public static WindowRecording Start(Scene scene, LaunchOptions options, string path, string? prefsAtLaunch)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        scene.Assets.CompleteByNextFrame = true;
        var writer = new RecordingWriter(path, new RecordingHeader
        {
            Seed = options.Seed ?? 0,
            Content = RecordingContent.Of(GameConfigFile.ContentRoot),
            Width = options.Width,
            Height = options.Height,
            StartLevel = options.Level,
            Autoplay = options.Autoplay,
            Source = "window",
            Splash = options.Splash,
            Dev = options.Dev,
            Prefs = prefsAtLaunch,
        });
        var recorder = new InputRecorder(scene, 1f / 60f);
        recorder.FrameRecorded += writer.Frame;
        recorder.Checkpoint += frame => writer.Checkpoint(frame, StateHash.Take(scene));
        return new WindowRecording(scene, recorder, writer);
    }

    /// <summary>The window closed: the final state goes in and the recording takes its place.</summary>
    public void Complete() => _writer.Complete(_scene.Time.FrameCount, StateHash.Take(_scene));

    public void Dispose()
    {
        _recorder.Dispose();
        _writer.Dispose();
    }
}
