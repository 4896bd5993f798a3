using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace QX.Desktop;

/// <summary>
/// The command line: the game's options, and the simulate and validate subcommands. Bad values give one line that
/// names the option, and exit code 2.
/// </summary>
internal static class CommandLine
{
    public const int UsageError = 2;

    public static RootCommand Build(Func<LaunchOptions, int> play, Func<string, bool, bool, int> simulate, Func<int> validate,
        Func<string, string?, int, int>? poseSheet = null)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "folder for player data, analytics streams and log.txt", HelpName = "DIR" };
        var fresh = new Option<bool>("--fresh") { Description = "use a new temporary data folder" };
        var level = new Option<int?>("--level")
        {
            Description = "start at level N",
            HelpName = "N",
            CustomParser = r => Parse<int>(r, "--level", "a whole number ≥ 1", t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= 1 ? v : (int?)null),
        };
        var dev = new Option<bool>("--dev") { Description = "development build: developer switch on" };
        var seed = new Option<ulong?>("--seed")
        {
            Description = "seed of the random source",
            HelpName = "N",
            CustomParser = r => Parse<ulong>(r, "--seed", "a whole number ≥ 0", t => ulong.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v) ? v : (ulong?)null),
        };
        var autoplay = new Option<bool>("--autoplay") { Description = "a bot plays through pointer input" };
        var screenshot = new Option<string>("--screenshot") { Description = "save the frame to FILE and exit", HelpName = "FILE" };
        var after = new Option<float?>("--after")
        {
            Description = "seconds before the screenshot (default 1)",
            HelpName = "SECONDS",
            CustomParser = r => Parse<float>(r, "--after", "a number of seconds ≥ 0", t =>
                float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= 0 && float.IsFinite(v) ? v : (float?)null),
        };
        var size = new Option<(int W, int H)?>("--size")
        {
            Description = "window size (default 540x960)",
            HelpName = "WxH",
            CustomParser = r => ParseSize(r),
        };

        var root = new RootCommand("QX Shooter: a one-finger 3D cover shooter")
        {
            dataDir, fresh, level, dev, seed, autoplay, screenshot, after, size,
        };
        root.Validators.Add(r =>
        {
            if (r.GetResult(dataDir) is not null && r.GetValue(fresh)) r.AddError("--data-dir and --fresh cannot be used together");
            if (r.GetResult(after) is not null && r.GetResult(screenshot) is null) r.AddError("--after: needs --screenshot FILE");
        });
        root.SetAction(r =>
        {
            var sz = r.GetValue(size) ?? (540, 960);
            return play(new LaunchOptions
            {
                DataDir = r.GetValue(dataDir),
                Fresh = r.GetValue(fresh),
                Level = r.GetValue(level),
                Dev = r.GetValue(dev),
                Seed = r.GetValue(seed),
                Autoplay = r.GetValue(autoplay),
                ScreenshotPath = r.GetValue(screenshot),
                ScreenshotAfter = r.GetValue(after) ?? 1f,
                Width = sz.W,
                Height = sz.H,
            });
        });

        var levels = new Option<string>("--levels") { Description = "levels to simulate, A-B", HelpName = "A-B", Required = true };
        levels.Validators.Add(r => { if (r.GetValueOrDefault<string>() is { } s && !TryRange(s, out _, out _)) r.AddError($"--levels: expected A-B with 1 ≤ A ≤ B (for example 1-10), got '{s}'"); });
        var simAutoplay = new Option<bool>("--autoplay") { Description = "a bot plays each level" };
        var json = new Option<bool>("--json") { Description = "one JSON object per level" };
        var sim = new Command("simulate", "play levels headless and print one result per level") { levels, simAutoplay, json };
        sim.SetAction(r => simulate(r.GetValue(levels)!, r.GetValue(simAutoplay), r.GetValue(json)));
        root.Subcommands.Add(sim);

        var val = new Command("validate", "check all content");
        val.SetAction(_ => validate());
        root.Subcommands.Add(val);

        if (poseSheet is not null)
        {
            var outDir = new Option<string>("--out") { Description = "folder for the PNG files", HelpName = "DIR", Required = true };
            var clip = new Option<string>("--clip") { Description = "one clip (default: all)", HelpName = "NAME" };
            var samples = new Option<int>("--samples") { Description = "moments per clip (default 5)", HelpName = "N", DefaultValueFactory = _ => 5 };
            samples.Validators.Add(r => { if (r.GetValueOrDefault<int>() is < 1 or > 8) r.AddError("--samples: expected 1..8"); });
            var sheet = new Command("pose-sheet", "render each character clip at several moments to PNG files") { outDir, clip, samples };
            sheet.SetAction(r => poseSheet(r.GetValue(outDir)!, r.GetValue(clip), r.GetValue(samples)));
            root.Subcommands.Add(sheet);
        }
        return root;
    }

    private static T? Parse<T>(ArgumentResult r, string option, string expected, Func<string, T?> parse) where T : struct
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        T? value = parse(text);
        if (value is null) r.AddError($"{option}: expected {expected}, got '{text}'");
        return value;
    }

    private static (int, int)? ParseSize(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        int x = text.IndexOfAny(['x', 'X']);
        if (x > 0 && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 100 and <= 8192 && h is >= 100 and <= 8192)
            return (w, h);
        r.AddError($"--size: expected WxH with each side 100..8192 (for example 540x960), got '{text}'");
        return null;
    }

    public static bool TryRange(string text, out int from, out int to)
    {
        from = to = 0;
        int dash = text.IndexOf('-', StringComparison.Ordinal);
        return dash > 0
            && int.TryParse(text.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out from)
            && int.TryParse(text.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out to)
            && from >= 1 && to >= from;
    }

    /// <summary>Parses and runs; parse errors print their first message as one line and return 2.</summary>
    public static int Run(RootCommand root, string[] args, TextWriter error)
    {
        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"qx-shooter: {result.Errors[0].Message}");
            return UsageError;
        }
        return result.Invoke();
    }
}
