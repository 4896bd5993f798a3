using BenchmarkDotNet.Running;
using QX.Bench;

// dotnet run -c Release --project bench -- --filter '*'
// dotnet run -c Release --project bench -- --combat-profile [frames]: the busy fight alone, for a sampling profiler
if (args.Length > 0 && args[0] == "--combat-profile")
{
    CombatProfile.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20_000);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

internal sealed partial class Program;
