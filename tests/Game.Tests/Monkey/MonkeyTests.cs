using System.Globalization;
using Xunit.Abstractions;

namespace QX.Game.Tests.Monkey;

/// <summary>
/// Long runs of random player input over every screen, in a normal and a development build. A run fails on a hook
/// that throws, an exception that escapes a frame, or an error or unexpected warning in the log, and prints its seed:
/// QX_MONKEY_SEED=N replays that one seed (QX_MONKEY_FRAMES=N sets its length).
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper i_Output)
{
    private static readonly int[] s_Seeds = [1, 2, 4];
    private const int k_FramesPerSeed = 20000;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RandomInputOverEveryScreenRaisesNoFaultAndLogsNoError(bool i_Developer)
    {
        int[] seeds = s_Seeds;
        int frames = k_FramesPerSeed;
        if (Environment.GetEnvironmentVariable("QX_MONKEY_SEED") is { Length: > 0 } seed)
            seeds = [int.Parse(seed, CultureInfo.InvariantCulture)];
        if (Environment.GetEnvironmentVariable("QX_MONKEY_FRAMES") is { Length: > 0 } length)
            frames = int.Parse(length, CultureInfo.InvariantCulture);

        var seen = new HashSet<string>();
        foreach (int s in seeds)
        {
            using var run = new MonkeyRun(s, i_Developer);
            run.Play(frames);
            i_Output.WriteLine($"seed {s}: {run.Frames} frames, screens: {string.Join(", ", run.Seen.Order())}");
            Assert.True(run.Faults.Count == 0, run.Describe());
            seen.UnionWith(run.Seen);
        }
        if (seeds.Length == s_Seeds.Length && frames >= k_FramesPerSeed)
        {
            var missing = (i_Developer ? MonkeyScreens.k_AllDevelopment : MonkeyScreens.k_All).Where(k => !seen.Contains(k)).ToList();
            Assert.True(missing.Count == 0, "screens never reached: " + string.Join(", ", missing));
        }
    }
}
