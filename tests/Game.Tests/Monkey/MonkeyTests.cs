using System.Globalization;
using Xunit.Abstractions;

namespace QX.Game.Tests.Monkey;

/// <summary>
/// Long runs of random player input over every screen, in a normal and a development build. A run fails on a hook
/// that throws, an exception that escapes a frame, or an error or unexpected warning in the log, and prints its seed:
/// QX_MONKEY_SEED=N QX_MONKEY_LEVEL=L replays that one run (QX_MONKEY_FRAMES=N sets its length).
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper i_Output)
{
    /// <summary>Seeds and the levels their runs start on, so the later worlds' content is played as well.</summary>
    private static readonly (int Seed, int Level)[] s_Runs = [(1, 1), (2, 9), (4, 17)];
    private const int k_FramesPerSeed = 20000;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RandomInputOverEveryScreenRaisesNoFaultAndLogsNoError(bool i_Developer)
    {
        var runs = s_Runs;
        int frames = k_FramesPerSeed;
        if (Environment.GetEnvironmentVariable("QX_MONKEY_SEED") is { Length: > 0 } seed)
        {
            int level = Environment.GetEnvironmentVariable("QX_MONKEY_LEVEL") is { Length: > 0 } l ? int.Parse(l, CultureInfo.InvariantCulture) : 1;
            runs = [(int.Parse(seed, CultureInfo.InvariantCulture), level)];
        }
        if (Environment.GetEnvironmentVariable("QX_MONKEY_FRAMES") is { Length: > 0 } length)
            frames = int.Parse(length, CultureInfo.InvariantCulture);

        var seen = new HashSet<string>();
        foreach (var (s, level) in runs)
        {
            using var run = new MonkeyRun(s, i_Developer, level);
            run.Play(frames);
            i_Output.WriteLine($"seed {s} from level {level} to level {OmbrixSDKSlim.StorageManager.Instance.CurrentLevel}: {run.Frames} frames, "
                + $"screens: {string.Join(", ", run.Seen.Order())}");
            Assert.True(run.Faults.Count == 0, run.Describe());
            seen.UnionWith(run.Seen);
        }
        if (runs == s_Runs && frames >= k_FramesPerSeed)
        {
            var missing = (i_Developer ? MonkeyScreens.k_AllDevelopment : MonkeyScreens.k_All).Where(k => !seen.Contains(k)).ToList();
            Assert.True(missing.Count == 0, "screens never reached: " + string.Join(", ", missing));
        }
    }
}
