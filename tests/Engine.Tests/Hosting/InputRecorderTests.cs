/*
 * Checks input recording and replay, the recorder's checkpoints, and the order in which scene
 * systems run. For the replay, a scripted session runs on one host while a recorder collects
 * frames, then a second host is fed those frames by number and stepped with the same lengths. A
 * component in each scene logs what its Update sees, and the two logs must be equal line by line.
 * The recorder is attached and subscribed before launch, so that no early frame is missed.
 */
using System.Numerics;
using QX.Engine;

namespace QX.Engine.Tests.Hosting;

/// <summary>What a frame was fed, recorded and fed again to another scene, gives that scene the same input frame by frame.</summary>
public sealed class InputRecorderTests
{
    /// <summary>What the frame's hooks see of the input and the application, frame by frame.</summary>
    private sealed class Seen : Component
    {
        /// <summary>
        /// Each line starts with the frame count, so a replay that is right but one frame late
        /// still differs.
        /// </summary>
        public List<string> Log { get; } = [];
        protected internal override void Update()
        {
            var i = Scene.Input;
            Log.Add($"{Time.FrameCount} {i.PointerPosition} held {i.PointerHeld} down {i.PointerPressedThisFrame} up {i.PointerReleasedThisFrame} " +
                $"A {i.GetKeyDown(Key.A)}/{i.GetKey(Key.A)}/{i.GetKeyUp(Key.A)} Space {i.GetKeyDown(Key.Space)} focus {Scene.IsApplicationFocused} paused {Scene.IsApplicationPaused} dt {Time.FrameUnscaledDeltaTime}");
        }
    }

    /// <summary>A session of taps, drags, keys (one pressed and released within a frame), a focus loss and a long frame.</summary>
    private static void Play(GameHost host)
    {
        // The script takes 11 steps in all. Those with nothing fed beforehand leave gaps in the
        // recording, which the later count comparison relies on.
        host.Step(2);
        host.PointerDown(new Vector2(100, 200));
        host.KeyDown(Key.A);
        host.Step();
        host.PointerMove(new Vector2(120, 210));
        host.Step();
        host.PointerMove(new Vector2(150.25f, 230.5f));
        host.KeyUp(Key.A);
        // Both edges of Space arrive before the next step, so a recording that kept just the final
        // key state would lose the tap.
        host.KeyDown(Key.Space);
        host.KeyUp(Key.Space);
        host.Step();
        host.LoseFocus();
        host.Step(2);
        host.RegainFocus();
        // A length other than the host's default, so the recording has to carry the frame time as
        // well as the input.
        host.StepOnce(0.05f);
        host.PointerDown(new Vector2(10, 10));
        host.PointerUp(new Vector2(10, 10));
        host.Step(3);
    }

    [Fact]
    public void AReplayOfTheRecordedFramesIsSeenFrameForFrameAsTheSessionWas()
    {
        var frames = new List<RecordedFrame>();
        List<string> original;
        using (var host = new GameHost())
        {
            var seen = new SceneObject(host.Scene, "seen").AddComponent<Seen>();
            using var recorder = new InputRecorder(host.Scene, host.FrameTime);
            recorder.FrameRecorded += frames.Add;
            host.Launch();
            Play(host);
            original = seen.Log;
        }
        Assert.Contains(frames, f => f.Focused == false && f.Paused == true);
        Assert.Contains(frames, f => f.FrameTime == 0.05f);
        Assert.Contains(frames, f => f.PointerDown && f.PointerUp);
        // frames nobody fed are not written down
        Assert.True(frames.Count < original.Count);

        using var replay = new GameHost();
        var again = new SceneObject(replay.Scene, "seen").AddComponent<Seen>();
        replay.Launch();
        // ToDictionary throws on a duplicate key, so this also requires at most one record per
        // frame number.
        var byFrame = frames.ToDictionary(f => f.Frame);
        // Frame numbers start at 1. A frame without a record is still stepped, with the default
        // length, to keep both sessions in line.
        for (long frame = 1; frame <= original.Count; frame++)
        {
            float dt = replay.FrameTime;
            if (byFrame.TryGetValue(frame, out var f))
            {
                // The input goes in before the step, so that this frame's Update sees it; a null
                // FrameTime keeps the default length.
                f.FeedTo(replay.Scene);
                dt = f.FrameTime ?? dt;
            }
            replay.StepOnce(dt);
        }
        Assert.Equal(original, again.Log);
    }

    [Fact]
    public void ACheckpointEndsEachWholeSecondOfUnscaledTimeEvenWhileTheGameIsPaused()
    {
        // At 0.25 a frame, four frames make one second, which puts the first checkpoint at frame
        // 4.
        using var host = new GameHost(new GameHostOptions { FrameTime = 0.25f });
        using var recorder = new InputRecorder(host.Scene, host.FrameTime);
        var at = new List<long>();
        recorder.Checkpoint += at.Add;
        host.Launch();
        host.Step(4);
        // Scaled time stands still from here, yet the next four frames must still complete the
        // second second at frame 8.
        host.Scene.Time.TimeScale = 0f;
        host.Step(4);
        // The cap lies above both long frames, so neither is cut. Unscaled time goes from 2.0 to
        // 2.9, crossing no whole second at frame 9, then to 5.4 at frame 10.
        host.Scene.Time.MaximumDeltaTime = 3f;
        host.StepOnce(0.9f);
        host.StepOnce(2.5f); // one long frame across two whole seconds: one checkpoint, not two
        Assert.Equal([4L, 8L, 10L], at);
    }

    /// <summary>
    /// Writes its name when a frame begins; all instances share one log, which therefore holds the
    /// order they ran in.
    /// </summary>
    private sealed class Phase(string name, int order, List<string> log) : ISceneSystem
    {
        public int SystemOrder => order;
        public void BeginFrame(Scene scene) => log.Add(name);
    }

    [Fact]
    public void SystemsOfEqualOrderRunInTheOrderTheyWereAdded()
    {
        var scene = new Scene();
        var log = new List<string>();
        // Eighteen equal entries exceed the 16 up to which .NET's introsort uses insertion sort,
        // so an unstable sort is likely to show up here.
        string[] names = ["a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "l", "m", "n", "o", "p", "q", "r"];
        foreach (var n in names) scene.AddSystem(new Phase(n, 5, log));
        // Added after the equal ones but with a lower order, so it must still run before them.
        scene.AddSystem(new Phase("first", -1, log));
        scene.AddSystem(new Phase("last", int.MaxValue, log));
        scene.Launch();
        scene.Step(0.016f);
        // Everything logged from here on must be one pass through the systems; a second pass or a
        // swapped pair fails the comparison.
        int offset = log.IndexOf("first");
        Assert.Equal(["first", .. names, "last"], log.Skip(offset).Where(n => n == "first" || n == "last" || names.Contains(n)).ToArray());
    }
}
