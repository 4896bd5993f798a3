/*
 * Tests the random-input runner from two sides. The theory plants one fault in a run's scene,
 * through a probe component or a negative coin balance, and expects play to stop early with a
 * report that names the fault, the seed and the last actions. The fact plays one seed twice and
 * compares the two reports as text, with the first run disposed before the second is built.
 */
using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Monkey;

/// <summary>The monkey itself: each kind of fault it must catch is caught, and named with the seed that replays it.</summary>
public sealed class MonkeyRunTests
{
    /// <summary>Fails in its per-frame hook the first time the pointer is pressed.</summary>
    private sealed class ThrowsOnPress : Component
    {
        protected override void Update()
        {
            // The throw waits for a press made by the run's own random input, so the case also
            // needs the runner to press the pointer.
            if (Scene.Input.PointerPressedThisFrame) throw new InvalidOperationException("pressed");
        }
    }

    /// <summary>Logs an error, or a warning no list allows, the first time a key is pressed.</summary>
    private sealed class LogsOnKey : Component
    {
        public LogLevel m_Level;

        protected override void Update()
        {
            // The expected texts end at "key", before the key's name, so whichever of these keys
            // the seed presses first will match.
            foreach (var k in new[] { Key.R, Key.E, Key.Q, Key.Escape, Key.Space, Key.Enter, Key.A, Key.F1, Key.Tab })
                if (Scene.Input.GetKeyDown(k)) Log.Write(m_Level, "monkey probe: key " + k);
        }
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "hook", "(ThrowsOnPress) Update failed: System.InvalidOperationException: pressed" },
        { "error", "error logged: monkey probe: key" },
        { "warning", "unexpected warning: monkey probe: key" },
        { "coins", "the coin balance is -5" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultStopsTheRunAndIsReportedWithItsSeed(string i_Kind, string i_Expected)
    {
        using var run = new MonkeyRun(3, i_Developer: false);
        var probe = new SceneObject(run.Scene, "MonkeyProbe");
        switch (i_Kind)
        {
            case "hook": probe.AddComponent<ThrowsOnPress>(); break;
            case "error": probe.AddComponent<LogsOnKey>().m_Level = LogLevel.Error; break;
            case "warning": probe.AddComponent<LogsOnKey>().m_Level = LogLevel.Warning; break;
            // This case needs no probe: the balance is already negative when play starts, and the
            // run has to notice it by itself.
            default: StorageManager.Instance.CoinCount = -5; break;
        }
        run.Play(20000);

        Assert.NotEmpty(run.Faults);
        Assert.True(run.Frames < 20000, "the run went on past its fault");
        string report = run.Describe();
        Assert.Contains(i_Expected, report, StringComparison.Ordinal);
        Assert.Contains("QX_MONKEY_SEED=3", report, StringComparison.Ordinal);
        Assert.Contains("last actions:", report, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameRun()
    {
        string play()
        {
            using var run = new MonkeyRun(9, i_Developer: true);
            run.Play(3000);
            return run.Describe();
        }
        Assert.Equal(play(), play());
    }
}
