/*
 * Checks how ad settings are put together from a data folder's ads.json, command-line pairs and a
 * fallback seed, with complaints handed to a line callback.
 */
using QX.Platform.Ads;

namespace QX.Desktop.Tests;

public sealed class AdsBindingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"qx-adsbind-{Guid.NewGuid():N}");

    public AdsBindingTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheCommandLineWinsOverTheFileAndTheGamesSeedStandsInForAMissingOne()
    {
        // The file alone would give a fill of 0.2; the argument turns it into 0, the 7 seconds
        // survive, and the seed 11 fills the gap until "seed=3" displaces it.
        File.WriteAllText(Path.Combine(_dir, "ads.json"), """{ "fill": 0.2, "video_seconds": 7 }""");
        var lines = new List<string>();
        var s = AdsBinding.ReadSettings(_dir, ["fill=0"], 11, lines.Add);
        Assert.Empty(lines);
        Assert.Equal((0.0, 7.0, 11ul), (s.Fill, s.VideoSeconds, s.Seed!.Value));
        Assert.Equal(3ul, AdsBinding.ReadSettings(_dir, ["seed=3"], 11, lines.Add).Seed);
    }

    /// <summary>
    /// The cases are well-formed JSON with bad values, JSON cut short, and JSON that is not an
    /// object; even several bad values must yield a single line.
    /// </summary>
    [Theory]
    [InlineData("{ \"fill\": 9, \"consent\": \"x\", \"video_seconds\": 4 }")]
    [InlineData("{ \"fill\": ")]
    [InlineData("\"just text\"")]
    public void ABadFileIsOneLineAndTheGameGoesOnWithDefaults(string json)
    {
        File.WriteAllText(Path.Combine(_dir, "ads.json"), json);
        var lines = new List<string>();
        var s = AdsBinding.ReadSettings(_dir, [], null, lines.Add);
        string line = Assert.Single(lines);
        Assert.StartsWith("ads: ads.json: ", line, StringComparison.Ordinal);
        Assert.Equal(new AdsSettings().Fill, s.Fill);
    }
}
