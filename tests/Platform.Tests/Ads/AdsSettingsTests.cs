/*
 * Checks how ad settings are read from a JSON file and from KEY=VALUE command-line options. Each
 * test instance has its own temporary folder, made in the constructor and deleted in Dispose, and
 * the ReadFile helper writes the JSON there before calling the reader. The two routes report
 * trouble differently: a file read adds to a list of problems and still returns settings, while a
 * refused option returns null and a message. Whole settings objects are compared by value.
 */
using QX.Platform.Ads;

namespace QX.Platform.Tests.Ads;

public sealed class AdsSettingsTests : IDisposable
{
    /// <summary>
    /// The file name inside is fixed by the reader, so the random part keeps tests that run side by
    /// side from writing to the same file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"qx-ads-{Guid.NewGuid():N}");

    public AdsSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (AdsSettings Settings, List<string> Problems) ReadFile(string json)
    {
        // The file name matters to the assertions too, because each problem text begins with it.
        string path = Path.Combine(_dir, AdsSettingsReader.FileName);
        File.WriteAllText(path, json);
        var problems = new List<string>();
        // The list in the result is the same object the reader adds to, so it holds the problems
        // of this read.
        return (AdsSettingsReader.ReadFile(path, new AdsSettings(), problems), problems);
    }

    [Fact]
    public void EveryKnobIsReadFromTheFile()
    {
        // The values cover several accepted forms. The text "0.5-2" becomes a range from 0.5 to 2,
        // the bare number 0.1 becomes a range given by one value, and "hidden, reward" becomes two
        // combined flags despite the space after the comma.
        var (s, problems) = ReadFile("""
            { "seed": 9, "consent": "does_not_apply", "fill": 0.25, "banner_fill": 0, "interstitial_fill": 1, "rewarded_fill": 0.5,
              "load_fail": 0.1, "display_fail": 0.2, "init_latency": 0, "load_latency": "0.5-2", "display_latency": 0.1,
              "banner_refresh": 12, "interstitial_close_after": 4, "video_seconds": 6, "reward_timing": "after_hidden",
              "reward_gap": 0.03, "twice": "hidden, reward", "never_ends": true }
            """);
        Assert.Empty(problems);
        // One comparison of the whole object, so a key that was read but stored in the wrong
        // property fails as well.
        Assert.Equal(new AdsSettings
        {
            Seed = 9, Consent = ConsentDialogState.DoesNotApply, Fill = 0.25, BannerFill = 0, InterstitialFill = 1, RewardedFill = 0.5,
            LoadFailRate = 0.1, DisplayFailRate = 0.2, InitLatency = new SecondsRange(0), LoadLatency = new SecondsRange(0.5, 2),
            DisplayLatency = new SecondsRange(0.1), BannerRefresh = 12, InterstitialCloseAfter = 4, VideoSeconds = 6,
            RewardTiming = RewardTiming.AfterHidden, RewardGap = 0.03, Twice = AdCallback.Hidden | AdCallback.Reward, NeverEnds = true,
        }, s);
        // a new knob must join the fixture above
        Assert.Equal(18, AdsSettingsReader.Keys.Count());
    }

    /// <summary>
    /// Each row must give exactly one problem. The text is matched as a prefix, so a row may stop
    /// early, as the unknown-key row does inside its list of known keys. The last rows concern the
    /// shape of the file and not a single value.
    /// </summary>
    [Theory]
    [InlineData("""{ "fill": 1.5 }""", "ads.json: fill: expected a share 0..1, got '1.5'")]
    [InlineData("""{ "fill": "lots" }""", "ads.json: fill: expected a share 0..1, got 'lots'")]
    [InlineData("""{ "seed": -1 }""", "ads.json: seed: expected a whole number ≥ 0, got '-1'")]
    [InlineData("""{ "load_latency": "3-1" }""", "ads.json: load_latency: MIN must not exceed MAX, got '3-1'")]
    [InlineData("""{ "load_latency": "NaN" }""", "ads.json: load_latency: expected seconds 0..600 or MIN-MAX, got 'NaN'")]
    [InlineData("""{ "video_seconds": 0 }""", "ads.json: video_seconds: expected seconds 1..120, got '0'")]
    [InlineData("""{ "consent": "yes" }""", "ads.json: consent: expected unknown, applies or does_not_apply, got 'yes'")]
    [InlineData("""{ "never_ends": 1 }""", "ads.json: never_ends: expected true or false, got '1'")]
    [InlineData("""{ "twice": "hidden,often" }""", "ads.json: twice: expected none or a comma list of")]
    [InlineData("""{ "fil": 0 }""", "ads.json: fil: unknown key (known: seed, consent, fill")]
    [InlineData("""{ "fill": [0] }""", "ads.json: fill: expected a number, a text or true/false, got array")]
    [InlineData("""{ "fill": 1, "fill": 0 }""", "ads.json: fill: given twice")]
    [InlineData("""[1, 2]""", "ads.json: expected an object of KEY: value, got array")]
    [InlineData("""{ "fill": 0 """, "ads.json: not valid JSON")]
    public void BadValuesAreRefusedNamingTheFileTheKeyAndTheReason(string json, string problem)
    {
        var (s, problems) = ReadFile(json);
        Assert.StartsWith(problem, Assert.Single(problems), StringComparison.Ordinal);
        Assert.Equal(new AdsSettings().Fill, s.Fill); // the refused value keeps its default
    }

    [Fact]
    public void ARefusedValueLeavesTheGoodOnesOfTheFileInForce()
    {
        var (s, problems) = ReadFile("""{ "fill": 0.3, "video_seconds": -4, "never_ends": true }""");
        Assert.Single(problems);
        // The 10.0 is the default, as -4 is out of range. The keys before and after it both count,
        // so reading goes on past a refused value.
        Assert.Equal((0.3, 10.0, true), (s.Fill, s.VideoSeconds, s.NeverEnds));
    }

    [Fact]
    public void AMissingFileIsNoProblem()
    {
        var problems = new List<string>();
        // Nothing writes this path, so the settings passed in must come back with equal values.
        Assert.Equal(new AdsSettings(), AdsSettingsReader.ReadFile(Path.Combine(_dir, "nothing.json"), new AdsSettings(), problems));
        Assert.Empty(problems);
    }

    /// <summary>
    /// An empty key, as in "=0", is refused with the same message as a missing equals sign.
    /// Messages start with the option's name where those of a file start with the file name.
    /// </summary>
    [Theory]
    [InlineData("fill", "--ads: expected KEY=VALUE, got 'fill'")]
    [InlineData("=0", "--ads: expected KEY=VALUE, got '=0'")]
    [InlineData("fill=2", "--ads: fill: expected a share 0..1, got '2'")]
    [InlineData("speed=2", "--ads: speed: unknown key")]
    [InlineData("reward_timing=later", "--ads: reward_timing: expected complete, before_hidden or after_hidden, got 'later'")]
    public void BadCommandLineValuesNameTheOptionTheKeyAndTheReason(string text, string problem)
    {
        // CheckOption and ApplyOption must agree on the message. The first returns it, the second
        // returns null settings and hands it out through the out parameter.
        Assert.StartsWith(problem, AdsSettingsReader.CheckOption(text), StringComparison.Ordinal);
        Assert.Null(AdsSettingsReader.ApplyOption(new AdsSettings(), text, out string again));
        Assert.StartsWith(problem, again, StringComparison.Ordinal);
    }

    [Fact]
    public void CommandLineValuesApplyInOrder()
    {
        var s = new AdsSettings();
        // Each result feeds the next call, so the later fill of 0.75 replaces the 0. In a file the
        // same repetition is a problem. The last entry shows that exponent notation is read, 5e-1
        // being 0.5.
        foreach (string o in new[] { "fill=0", "twice=none", "fill=0.75", "load_latency=1", "init_latency=5e-1" })
            s = AdsSettingsReader.ApplyOption(s, o, out _)!;
        Assert.Equal((0.75, AdCallback.None, new SecondsRange(1), new SecondsRange(0.5)), (s.Fill, s.Twice, s.LoadLatency, s.InitLatency));
        // Null is the answer for an option that is accepted.
        Assert.Null(AdsSettingsReader.CheckOption("fill=0"));
    }
}
