using OmbrixSDKSlim;
using QX.Engine;
using QX.Platform.Ads;

namespace QX.Desktop;

/// <summary>
/// Starts the desktop's simulated ad-mediation network with its knobs from ads.json in the data folder and the
/// command line's --ads KEY=VALUE (the command line wins), puts its screens into the game window and hands it to the game's mediation adapter.
/// </summary>
public sealed class AdsBinding
{
    private AdsBinding(SimulatedMediationNetwork network, AdScreens? screens)
    {
        Network = network;
        Screens = screens;
        Sdk = new MaxSdkBinding(network);
    }

    public SimulatedMediationNetwork Network { get; }
    /// <summary>The network as the game's mediation adapter sees it.</summary>
    public MaxSdkBinding Sdk { get; }
    public AdScreens? Screens { get; }

    /// <summary>
    /// The knobs: ads.json (a bad file or value is reported in one line to <paramref name="log"/> and the rest of the
    /// file still applies), then <paramref name="options"/>, already checked by the command line; without a seed of
    /// its own the network takes the game's.
    /// </summary>
    public static AdsSettings ReadSettings(string dataFolder, IReadOnlyList<string> options, ulong? gameSeed, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        var settings = new AdsSettings();
        if (!string.IsNullOrEmpty(dataFolder))
        {
            var problems = new List<string>();
            settings = AdsSettingsReader.ReadFile(Path.Combine(dataFolder, AdsSettingsReader.FileName), settings, problems);
            if (problems.Count > 0) log($"ads: {string.Join("; ", problems)} (defaults used for these)");
        }
        foreach (string option in options)
        {
            if (AdsSettingsReader.ApplyOption(settings, option, out string problem) is { } next) settings = next;
            else log($"ads: {problem}");
        }
        if (settings.Seed is null && gameSeed is { } seed) settings = settings with { Seed = seed };
        return settings;
    }

    /// <summary>A network on <paramref name="options"/>' knobs, its screens in <paramref name="scene"/>; on <paramref name="clock"/> when given (headless runs move it frame by frame).</summary>
    public static AdsBinding Bind(Scene scene, LaunchOptions options, AdClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(options);
        // the log reaches the console and log.txt: a broken ads.json is said once and the game goes on
        var settings = ReadSettings(options.DataFolder, options.Ads, options.Seed, Log.Warning);
        var network = new SimulatedMediationNetwork(settings, clock);
        var binding = new AdsBinding(network, AdScreens.Attach(scene, network));
        MAXMediation.Sdk = binding.Sdk;
        var screens = binding.Screens;
        BannerLayout.ScreenRect = () => screens?.BannerObject is { ActiveInHierarchy: true } banner ? banner.RectTransform!.ScreenRect : null;
        return binding;
    }
}
