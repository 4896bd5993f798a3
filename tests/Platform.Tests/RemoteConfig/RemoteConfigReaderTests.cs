/*
 * Checks how the reader merges a folder's remote-config.json with KEY=VALUE options into one
 * settings object. Good input gives values as raw text plus the timing and failure knobs; any bad
 * part, in the file or in an option, gives a refusal message and no values at all. Each test
 * writes the file it needs, or none, then calls Read and inspects the result. CheckOption applies
 * the option rules alone and returns null when an option is acceptable.
 */
using QX.Platform.RemoteConfig;

namespace QX.Platform.Tests.RemoteConfig;

public sealed class RemoteConfigReaderTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so each gets its own folder and no
    /// file leaks from one theory row into the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"qx-remote-read-{Guid.NewGuid():N}");

    public RemoteConfigReaderTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void WriteFile(string json) => File.WriteAllText(Path.Combine(_dir, RemoteConfigReader.FileName), json);

    [Fact]
    public void ValuesArriveAsRawTextTheCommandLineWinsAndKnobsApply()
    {
        // The comment and the trailing comma are part of the test: a file edited by hand may
        // contain both.
        WriteFile("""
            {
              // a studio's console, by hand
              "values": { "MaxContinueAmount": 2, "IsBannerEnabled": true, "ConfigVersion": "0.2", "Ratio": 1.50, "Odd": "x y" },
              "ready_after": 1.5, "latency": "0.1-0.3", "fail_rate": 0.25, "error": "quota exceeded", "late": true, "game_timeout": 4,
            }
            """);
        var s = RemoteConfigReader.Read(_dir, ["ConfigVersion=0.3", "Extra= spaced ", "Empty="], gameSeed: 9);
        Assert.Null(s.Refusal);
        // Numbers keep their spelling, so 1.50 stays "1.50" and is not shortened to "1.5". Spaces
        // after the = survive, and "Empty=" yields an empty text, not a missing key.
        Assert.Equal(new Dictionary<string, string>
        {
            ["MaxContinueAmount"] = "2", ["IsBannerEnabled"] = "true", ["ConfigVersion"] = "0.3", ["Ratio"] = "1.50",
            ["Odd"] = "x y", ["Extra"] = " spaced ", ["Empty"] = "",
        }, s.Values);
        // The text "0.1-0.3" splits into the two latency bounds. The file names no seed, so the
        // game's 9 is used.
        Assert.Equal((1.5, 0.1, 0.3, 0.25, "quota exceeded", true, 4.0, 9ul),
            (s.ReadyAfter, s.Latency.Min, s.Latency.Max, s.FailRate, s.Error, s.Late, s.GameTimeout, s.Seed!.Value));
    }

    [Fact]
    public void WithoutAFileTheOptionsAloneAreServedAndTheFilesSeedWinsOverTheGames()
    {
        // A key repeated among the options takes its last value, here 2, whereas a key repeated
        // inside the file is refused.
        Assert.Equal(new Dictionary<string, string> { ["A"] = "2" }, RemoteConfigReader.Read(_dir, ["A=1", "A=2"]).Values);
        WriteFile("""{ "seed": 4 }""");
        Assert.Equal(4ul, RemoteConfigReader.Read(_dir, [], gameSeed: 9).Seed);
    }

    /// <summary>
    /// Each expected text is a fragment that must occur in the refusal, so some stop early, such as
    /// "(line " before the position. In the first row the values are fine and only a knob is wrong,
    /// which still voids everything.
    /// </summary>
    [Theory]
    [InlineData("""{ "values": { "MaxContinueAmount": 2 }, "latency": -1 }""", "remote-config.json: latency: expected seconds 0..600 or a text \"MIN-MAX\", got the number -1")]
    [InlineData("""{ "latency": "3-1" }""", "remote-config.json: latency: MIN must not exceed MAX")]
    [InlineData("""{ "fail": "yes" }""", "remote-config.json: fail: expected true or false, got the text \"yes\"")]
    [InlineData("""{ "fail_rate": 1.5 }""", "remote-config.json: fail_rate: expected a share 0..1, got the number 1.5")]
    [InlineData("""{ "seed": -3 }""", "remote-config.json: seed: expected a whole number ≥ 0")]
    [InlineData("""{ "error": "" }""", "remote-config.json: error: expected a text of 1..200 characters")]
    [InlineData("""{ "ready_after": 601 }""", "remote-config.json: ready_after: expected seconds 0..600")]
    [InlineData("""{ "latncy": 1 }""", "remote-config.json: latncy: unknown key (known: values, seed, ready_after")]
    [InlineData("""{ "late": true, "late": false }""", "remote-config.json: late: given twice")]
    [InlineData("""{ "values": [1, 2] }""", "remote-config.json: values: expected an object of KEY: value, got array")]
    [InlineData("""{ "values": { "MaxContinueAmount": null } }""", "remote-config.json: values.MaxContinueAmount: expected a text, a number or true/false, got null")]
    [InlineData("""{ "values": { "Ads": { "on": 1 } } }""", "remote-config.json: values.Ads: expected a text, a number or true/false, got object")]
    [InlineData("""{ "values": { "A": 1, "A": 2 } }""", "remote-config.json: values.A: given twice")]
    [InlineData("""{ "values": { "9lives": 1 } }""", "remote-config.json: values: '9lives': a key is 1..256 letters, digits and _")]
    [InlineData("""{ "values": { "MaxContinueAmount": 2 }""", "remote-config.json: not valid JSON (line ")]
    [InlineData("""[ "MaxContinueAmount", 2 ]""", "remote-config.json: expected an object with \"values\" and knobs, got array")]
    public void ABadFileIsRefusedByFileKeyAndReasonAndNothingRemoteIsServed(string json, string expected)
    {
        WriteFile(json);
        // The option is valid by itself, so an empty result shows that the file's fault discards
        // it too.
        var s = RemoteConfigReader.Read(_dir, ["IsAdsEnabled=false"]);
        Assert.NotNull(s.Refusal);
        Assert.Contains(expected, s.Refusal, StringComparison.Ordinal);
        Assert.Empty(s.Values); // not even the command line's value: the set as a whole is refused
    }

    [Theory]
    [InlineData("MaxContinueAmount", "--remote: expected KEY=VALUE, got 'MaxContinueAmount'")]
    [InlineData("=2", "--remote: expected KEY=VALUE, got '=2'")]
    [InlineData("Max Continue=2", "--remote: 'Max Continue': a key is 1..256 letters, digits and _, not starting with a digit")]
    [InlineData("2nd=1", "--remote: '2nd': a key is")]
    public void ABadOptionIsRefusedNamingTheOptionAndItsKey(string option, string expected)
    {
        // The check alone and the full read must report the same fault, so both are held to the
        // same opening words.
        Assert.StartsWith(expected, RemoteConfigReader.CheckOption(option), StringComparison.Ordinal);
        // The good option comes first, which shows that values already accepted are dropped when a
        // later option is bad.
        var s = RemoteConfigReader.Read(_dir, ["IsAdsEnabled=false", option]);
        Assert.StartsWith(expected, s.Refusal, StringComparison.Ordinal);
        Assert.Empty(s.Values);
    }

    /// <summary>
    /// These rows mark the edges of the rule: a second = inside the value, a leading underscore in
    /// the key, and an empty value.
    /// </summary>
    [Theory]
    [InlineData("MaxContinueAmount=2")]
    [InlineData("ConfigVersion=a=b")] // the first = splits; the rest is the value
    [InlineData("_private=")]
    public void GoodOptionsPassTheCheck(string option) => Assert.Null(RemoteConfigReader.CheckOption(option));
}
