/*
 * Turns the argument array into option records and hands them to delegates supplied by the caller,
 * which do the actual work. Build declares the options with their parsers and validators and ties
 * each command to an action; Run parses, then either prints one problem or invokes the action.
 * Values are checked during parsing, so an action can rely on them. FirstProblem chooses which
 * error to show, and its helpers recognise switches by their bool type and lists by their array
 * type, so the type given to a new option also decides how its mistakes are reported.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using QX.Engine;
using QX.Platform.Ads;

namespace QX.Desktop;

/// <summary>
/// The command line: the game's options, and the simulate, validate and pose-sheet subcommands. Every bad value
/// gives one line that names the option and what is wrong, and exit code 2, before any window opens.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// Also returned by AnalyticsCommand.Run for an unknown service, so both kinds of bad command
    /// line end with the same code.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// Only builds the command tree; a delegate runs when the parsed result is invoked. Passing
    /// null for poseSheet, skinSheet or replay leaves that subcommand out, so its name is then an
    /// unknown word to the parser.
    /// </summary>
    public static RootCommand Build(Func<LaunchOptions, int> play, Func<SimulateOptions, int> simulate, Func<int> validate,
        Func<string, HumanoidClip?, int, int>? poseSheet = null, Func<string, int>? skinSheet = null, Func<string, bool, int>? replay = null)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "folder for player data, analytics streams and log.txt", HelpName = "DIR" };
        dataDir.Validators.Add(r => Check(r, "--data-dir", CommandLinePaths.CheckDataFolder));
        var fresh = Flag("--fresh", "use a new temporary data folder (removed at exit)");
        // NumberStyles.None admits digits alone, so "+3", "-1" and " 3" are refused, as is a
        // number too large for an int. Zero parses but fails the lower bound.
        var level = new Option<int?>("--level")
        {
            Description = "start at level N",
            HelpName = "N",
            CustomParser = r => Parse<int>(r, "--level", "a whole number ≥ 1", t => int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= 1 ? v : (int?)null),
        };
        var dev = Flag("--dev", "development build: developer switch on");
        var seed = new Option<ulong?>("--seed")
        {
            Description = "seed of the random source",
            HelpName = "N",
            CustomParser = r => Parse<ulong>(r, "--seed", "a whole number ≥ 0", t => ulong.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v) ? v : (ulong?)null),
        };
        var autoplay = Flag("--autoplay", "a bot plays through pointer input");
        var noSplash = Flag("--no-splash", "skip the studio splash at launch");
        var screenshot = new Option<string>("--screenshot") { Description = "save the frame to FILE (.png) and exit", HelpName = "FILE" };
        screenshot.Validators.Add(r => Check(r, "--screenshot", CommandLinePaths.CheckNewPng));
        // NumberStyles.Float also takes signs and exponents, so "0.5" and "1e1" are good. NaN
        // fails the comparison with zero, and infinity is stopped by IsFinite.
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

        // Repeated options add up in the array, but each takes one value: in "--ads a=1 b=2" the
        // second word is a stray argument, not another knob.
        var ads = new Option<string[]>("--ads")
        {
            Description = $"a knob of the simulated ad network (repeatable; keys: {string.Join(", ", AdsSettingsReader.Keys)})",
            HelpName = "KEY=VALUE",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
        };
        // Stops at the first bad entry, since just one problem is shown anyway.
        ads.Validators.Add(r =>
        {
            foreach (var t in r.Tokens)
                if (AdsSettingsReader.CheckOption(t.Value) is { } problem) { r.AddError(problem); return; }
        });

        var remote = CloudBinding.CommandLineOption();
        var record = RecordOption();

        var root = new RootCommand("QX Shooter: a one-finger 3D cover shooter")
        {
            dataDir, fresh, level, dev, seed, autoplay, noSplash, screenshot, after, size, ads, remote, record,
        };
        // Rules between options belong to the command, as one option's validator is concerned with
        // its own value. --data-dir counts by being present but --fresh by its value, so
        // --fresh=false beside --data-dir is accepted.
        root.Validators.Add(r =>
        {
            if (r.GetResult(dataDir) is not null && r.GetValue(fresh)) r.AddError("--data-dir and --fresh cannot be used together");
            if (r.GetResult(after) is not null && r.GetResult(screenshot) is null) r.AddError("--after: needs --screenshot FILE");
        });
        // Fills in the defaults for size and screenshot delay. DataDir, Level, Seed and the two
        // file paths stay null when not given, so the receiver can tell an absent option from a
        // chosen value.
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
                Splash = !r.GetValue(noSplash),
                ScreenshotPath = r.GetValue(screenshot),
                ScreenshotAfter = r.GetValue(after) ?? 1f,
                Width = sz.W,
                Height = sz.H,
                Ads = r.GetValue(ads) ?? [],
                Remote = r.GetValue(remote) ?? [],
                RecordPath = r.GetValue(record),
            });
        });

        var levels = new Option<string>("--levels") { Description = $"levels to simulate, A-B with 1 ≤ A ≤ B ≤ {SimulateCommand.HighestLevel}", HelpName = "A-B", Required = true };
        // A missing value gives null and is passed over here, because Required already makes it an
        // error.
        levels.Validators.Add(r => { if (r.GetValueOrDefault<string>() is { } s && !TryRange(s, out _, out _)) r.AddError($"--levels: expected A-B with 1 ≤ A ≤ B ≤ {SimulateCommand.HighestLevel} (for example 1-10), got '{s}'"); });
        var simAutoplay = Flag("--autoplay", $"a bot plays each level (without it the run taps start and nobody plays: the level is lost when the player falls and the revive offer runs out, or after {SimulateCommand.UnplayedTimeLimit:0} game seconds)");
        var simSeed = new Option<ulong?>("--seed")
        {
            Description = "seed of the random source (default 1): the same seed and content give the same lines",
            HelpName = "N",
            CustomParser = r => Parse<ulong>(r, "--seed", "a whole number ≥ 0", t => ulong.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v) ? v : (ulong?)null),
        };
        var json = Flag("--json", "one JSON object per level, then a summary object");
        var simDataDir = new Option<string>("--data-dir") { Description = "player data folder (default: a new temporary one, removed at the end)", HelpName = "DIR" };
        simDataDir.Validators.Add(r => Check(r, "--data-dir", CommandLinePaths.CheckDataFolder));
        // A second instance made by the same helper: the root command and simulate each read their
        // own option, so both must be kept in separate variables.
        var simRecord = RecordOption();
        var sim = new Command("simulate", $"play levels headless, as fast as the machine allows, and print one result per level and a summary; "
            + $"a lost level is a result and the run goes on; exit 0 when every level ran, 1 when a level the bot played did not end within {SimulateCommand.LevelTimeLimit:0} game seconds or an exception reached the frame loop")
        { levels, simAutoplay, simSeed, json, simDataDir, simRecord };
        sim.SetAction(r =>
        {
            // The validator has already accepted this text with the same method, so the result can
            // be ignored and the bounds used directly.
            TryRange(r.GetValue(levels)!, out int from, out int to);
            return simulate(new SimulateOptions
            {
                From = from,
                To = to,
                Autoplay = r.GetValue(simAutoplay),
                Seed = r.GetValue(simSeed) ?? 1,
                Json = r.GetValue(json),
                DataDir = r.GetValue(simDataDir),
                RecordPath = r.GetValue(simRecord),
            });
        });
        root.Subcommands.Add(sim);

        if (replay is not null)
        {
            var file = new Argument<string>("FILE") { Description = "a recording made with --record" };
            var window = Flag("--window", "play it back in a window (at the recording's frame times, not the wall clock)");
            var rep = new Command("replay", "play a recording back and compare its state every second; the first frame that differs is named") { file, window };
            rep.SetAction(r => replay(r.GetValue(file)!, r.GetValue(window)));
            root.Subcommands.Add(rep);
        }

        var val = new Command("validate", "check all content");
        val.SetAction(_ => validate());
        root.Subcommands.Add(val);

        if (poseSheet is not null)
        {
            var outDir = new Option<string>("--out") { Description = "folder for the PNG files (created if missing)", HelpName = "DIR", Required = true };
            outDir.Validators.Add(r => Check(r, "--out", CommandLinePaths.CheckOutputFolder));
            // The names in the message come from the same list that ParseClip searches, so the two
            // cannot drift apart. A null clip reaches the handler when the option is absent and
            // stands for all clips.
            var clip = new Option<HumanoidClip?>("--clip")
            {
                Description = "one clip (default: all)",
                HelpName = "NAME",
                CustomParser = r => Parse<HumanoidClip>(r, "--clip", $"one of {string.Join(", ", HumanoidClips.All)}", ParseClip),
            };
            // The range is enforced here, while the default of 5 is applied in the action below; a
            // change to either also needs the description changed.
            var samples = new Option<int?>("--samples")
            {
                Description = "moments per clip, 1..8 (default 5)",
                HelpName = "N",
                CustomParser = r => Parse<int>(r, "--samples", "a whole number 1..8", t =>
                    int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v is >= 1 and <= 8 ? v : (int?)null),
            };
            var sheet = new Command("pose-sheet", "render each character clip at several moments to PNG files") { outDir, clip, samples };
            sheet.SetAction(r => poseSheet(r.GetValue(outDir)!, r.GetValue(clip), r.GetValue(samples) ?? 5));
            root.Subcommands.Add(sheet);
        }
        if (skinSheet is not null)
        {
            var skinsOut = new Option<string>("--out") { Description = "folder for the PNG files (created if missing)", HelpName = "DIR", Required = true };
            skinsOut.Validators.Add(r => Check(r, "--out", CommandLinePaths.CheckOutputFolder));
            var skins = new Command("skin-sheet", "render every character skin side by side to PNG files") { skinsOut };
            skins.SetAction(r => skinSheet(r.GetValue(skinsOut)!));
            root.Subcommands.Add(skins);
        }
        return root;
    }

    /// <summary>
    /// The bool type lets the option stand without a value, and it is also what IsFlag and
    /// RepeatedOption look for.
    /// </summary>
    private static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    /// <summary>--record FILE: a file in a folder that can be written (an existing recording there is replaced only by a complete one).</summary>
    private static Option<string> RecordOption()
    {
        var record = new Option<string>("--record") { Description = "write the session's input and state fingerprints to FILE, for replay", HelpName = "FILE" };
        record.Validators.Add(r => Check(r, "--record", CommandLinePaths.CheckNewFile));
        return record;
    }

    /// <summary>
    /// Returns null for an unknown name, which Parse turns into the error. Letter case is ignored.
    /// </summary>
    private static HumanoidClip? ParseClip(string text)
    {
        // by name only: a number would name a clip that does not exist
        foreach (var c in HumanoidClips.All)
            if (string.Equals(c.ToString(), text, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    /// <summary>
    /// Adapts a check that returns a problem, or null for a good value, to the parser's errors, and
    /// puts the option's name in front.
    /// </summary>
    private static void Check(OptionResult r, string option, Func<string, string?> check)
    {
        if (r.Tokens.Count != 1) return; // a missing or repeated value is reported by the parser
        if (check(r.Tokens[0].Value) is { } problem) r.AddError($"{option}: {problem}");
    }

    /// <summary>
    /// Shared by the custom parsers: the given function returns null for text it refuses, and that
    /// null becomes both the error and the result. It must therefore never return null for a value
    /// it accepts.
    /// </summary>
    private static T? Parse<T>(ArgumentResult r, string option, string expected, Func<string, T?> parse) where T : struct
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        T? value = parse(text);
        if (value is null) r.AddError($"{option}: expected {expected}, got '{text}'");
        return value;
    }

    /// <summary>
    /// Splits at the first x of either case. In "540x960" it is at index 3, so the width is read
    /// from "540" and the height from "960". "x960" fails because the index must be above zero,
    /// "540x" because the height is empty, and "540x960x2" because "960x2" is not a number.
    /// </summary>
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

    /// <summary>
    /// Reads "3-10" as 3 and 10. "5" has no dash, "-3" has it at index 0, and "7-2" runs backwards,
    /// so they are refused. The out values count only when the result is true: "7-2" still leaves 7
    /// and 2 in them.
    /// </summary>
    public static bool TryRange(string text, out int from, out int to)
    {
        // Assigned first because the chain below stops at its first failure and may never reach
        // the parsing calls.
        from = to = 0;
        int dash = text.IndexOf('-', StringComparison.Ordinal);
        return dash > 0
            && int.TryParse(text.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out from)
            && int.TryParse(text.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out to)
            && from >= 1 && to >= from && to <= SimulateCommand.HighestLevel;
    }

    /// <summary>
    /// Parses (response files off: an argument starting with @ is a plain value) and runs; a bad command line
    /// prints one line and returns 2.
    /// </summary>
    public static int Run(RootCommand root, string[] args, TextWriter error)
    {
        ParseResult result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Returning before Invoke keeps the library from printing its own, longer error report.
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"qx-shooter: {FirstProblem(result, args)}");
            return UsageError;
        }
        return result.Invoke();
    }

    /// <summary>The one line to show: the first problem that can be pinned on an option, else the first stray word.</summary>
    private static string FirstProblem(ParseResult result, IReadOnlyList<string> args)
    {
        // These are the options of the command that was actually parsed, so a missing --levels is
        // looked for under simulate but not when the game itself is started.
        var options = result.CommandResult.Command.Options;
        // The tests go from the most specific to the most general, since one mistake can raise
        // several errors. Tested later, "--autoplay maybe" could be reported as an unexpected
        // argument without a word about the switch.
        if (FlagGivenAWord(options, args, result.UnmatchedTokens) is { } flag) return flag;
        if (RepeatedOption(options, result.Tokens) is { } repeated) return $"{repeated}: given more than once";
        // Catches an option that was typed but has no value after it. Switches need no value, so
        // their minimum is zero and a bare --dev passes.
        foreach (var o in options)
            if (result.GetResult(o) is { Implicit: false, Tokens.Count: 0 } && o.Arity.MinimumNumberOfValues > 0) return $"{o.Name}: needs a value";
        // An implicit result was made by the parser and not typed by the player, so it counts as
        // missing.
        foreach (var o in options)
            if (o.Required && !o.HasDefaultValue && result.GetResult(o) is null or { Implicit: true }) return $"{o.Name}: required";
        // Messages from the custom parsers and option validators are found here. Those from the
        // root's own validator hang on the command, so they are passed over and reach the last
        // line instead.
        foreach (var e in result.Errors)
            if (e.SymbolResult is OptionResult or ArgumentResult) return e.Message;
        if (result.UnmatchedTokens.Count > 0)
        {
            string token = result.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"{token}: unknown option (see --help)" : $"'{token}': unexpected argument (see --help)";
        }
        return result.Errors[0].Message;
    }

    /// <summary>
    /// A switch followed by a word that is not true or false (--dev=abc, --autoplay maybe): the parser leaves the
    /// word as a stray argument, but the player meant it for the switch.
    /// </summary>
    private static string? FlagGivenAWord(IList<Option> options, IReadOnlyList<string> args, IReadOnlyList<string> unmatched)
    {
        if (unmatched.Count == 0) return null;
        for (int i = 0; i < args.Count; i++)
        {
            // For "--dev=abc" the equals sign is at index 5, giving the name --dev and the word
            // abc. Without one, the word is the next argument, if there is any. Either counts only
            // if the parser left it unmatched, so in "--dev --seed 4" nothing is blamed on --dev.
            string arg = args[i];
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            string name = eq > 0 ? arg[..eq] : arg;
            if (!IsFlag(options, name)) continue;
            string? word = eq > 0 ? arg[(eq + 1)..] : i + 1 < args.Count ? args[i + 1] : null;
            if (word is not null && unmatched.Contains(word)) return $"{name}: takes no value (or true/false), got '{word}'";
        }
        return null;
    }

    private static bool IsFlag(IList<Option> options, string name)
    {
        foreach (var o in options)
            if (o.ValueType == typeof(bool) && o.Name == name) return true;
        return false;
    }

    /// <summary>An option that takes one value given twice (switches may repeat: saying --dev twice means --dev; lists such as --ads repeat by design).</summary>
    private static string? RepeatedOption(IList<Option> options, IReadOnlyList<Token> tokens)
    {
        foreach (var o in options)
        {
            // Leaves out switches and array options, whose repetition is allowed.
            if (o.ValueType == typeof(bool) || o.ValueType.IsArray) continue;
            // Counted afresh for each option over the whole token list: with "--size 540x960
            // --size 600x800" the second match raises it to 2 and the name is returned.
            int seen = 0;
            foreach (var t in tokens)
                if (t.Type == TokenType.Option && t.Value == o.Name && ++seen > 1) return o.Name;
        }
        return null;
    }
}
