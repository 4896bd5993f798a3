using QX.Engine;

namespace QX.Desktop.Tests;

public sealed class CommandLineTests
{
    private sealed class Recorder : IGameEntry
    {
        public string Title => "test";
        public void Build(Scene scene, LaunchOptions options) { }
    }

    private static (int Code, string Error) Run(params string[] args)
    {
        var err = new StringWriter();
        int code = GameLauncher.Launch(args, new Recorder(), err);
        return (code, err.ToString().Trim());
    }

    [Theory]
    [InlineData("--size|12x", "--size")]
    [InlineData("--size|540x", "--size")]
    [InlineData("--level|0", "--level")]
    [InlineData("--level|abc", "--level")]
    [InlineData("--seed|-3", "--seed")]
    [InlineData("--screenshot|a.png|--after|soon", "--after")]
    [InlineData("--after|2", "--after")]
    [InlineData("--fresh|--data-dir|/tmp/x", "--data-dir")]
    [InlineData("simulate|--levels|5-2", "--levels")]
    [InlineData("simulate", "--levels")]
    public void BadValuesGiveOneLineNamingTheOptionAndCodeTwo(string args, string option)
    {
        var (code, error) = Run(args.Split('|'));
        Assert.Equal(2, code);
        Assert.Single(error.Split('\n'));
        Assert.Contains(option, error, StringComparison.Ordinal);
    }

    [Fact]
    public void SimulateSaysNotAvailableYet()
    {
        var (code, error) = Run("simulate", "--levels", "1-3", "--json");
        Assert.Equal(2, code);
        Assert.Contains("not available yet", error, StringComparison.Ordinal);
    }

    [Fact]
    public void ValidateChecksTheShippedContent()
    {
        var output = new StringWriter();
        int code = GameLauncher.Launch(["validate"], new Recorder(), new StringWriter(), output);
        Assert.Equal(0, code);
        Assert.StartsWith("All content is valid", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void RangesParse()
    {
        Assert.True(CommandLine.TryRange("2-7", out int a, out int b));
        Assert.Equal((2, 7), (a, b));
        Assert.False(CommandLine.TryRange("0-3", out _, out _));
        Assert.False(CommandLine.TryRange("3", out _, out _));
    }
}
