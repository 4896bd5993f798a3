/*
 * Runs the measurement named by the first argument and returns true once it has finished, or
 * returns false without running anything when there is no argument or the name is unknown.
 */
using System.Globalization;

namespace QX.Bench;

/// <summary>The command-line switches of the bot-play measurements, outside the harness.</summary>
internal static class BotPlaySwitches
{
    public static bool TryRun(string[] args)
    {
        if (args.Length == 0) return false;
        // Parsed before the name is matched, so a second argument must be an integer; zero,
        // negative or missing selects the default in each case.
        int n = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
        switch (args[0])
        {
            case "--botplay":
                BotPlayProfile.Run(n > 0 ? n : 20_000, allocations: args.Length > 2 && args[2] == "allocs");
                return true;
            case "--botplay-pair":
                BotPlayProfile.Pair(n > 0 ? n : 40, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 30);
                return true;
            case "--botplay-raw-profile":
                BotPlayProfile.RunRaw(n > 0 ? n : 30_000);
                return true;
            case "--render-pair":
                RenderPair.Run(n > 0 ? n : 20);
                return true;
            default:
                return false;
        }
    }
}
