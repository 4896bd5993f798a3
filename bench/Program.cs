using BenchmarkDotNet.Running;
using QX.Bench;

// dotnet run -c Release --project bench -- --filter '*'
// dotnet run -c Release --project bench -- --combat-profile [frames] [nofire]: the busy fight alone, for a sampling profiler
// dotnet run -c Release --project bench -- --combat-raw-profile [frames] [nofire]: the raw side doing the same work, alone
// dotnet run -c Release --project bench -- --combat-pair [blocks]: frame and raw work in alternating blocks, ratio per block
//   (against bare stepping and clip sampling, and against the raw side doing the same library work)
// dotnet run -c Release --project bench -- --botplay [frames] [allocs] | --botplay-pair [blocks] | --botplay-raw-profile [frames]
//   | --render-pair [blocks] (under xvfb-run -a): level 8 played by the bot headless; against bare Jitter2 + clip sampling
//   and against the raw side doing the same library work; that raw side alone; drawn at 540 × 960 against bare raylib
if (BotPlaySwitches.TryRun(args)) return;
if (args.Length > 0 && args[0] is "--combat-profile" or "--combat-raw-profile" or "--combat-pair")
{
    int n = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
    bool fire = !(args.Length > 2 && args[2] == "nofire");
    if (args[0] == "--combat-profile") CombatProfile.Run(n > 0 ? n : 20_000, fire);
    else if (args[0] == "--combat-raw-profile") CombatProfile.RunRaw(n > 0 ? n : 20_000, fire);
    else
    {
        CombatProfile.Pair(n > 0 ? n : 40, firing: true);
        CombatProfile.Pair(n > 0 ? n : 40, firing: false);
    }
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

internal sealed partial class Program;
