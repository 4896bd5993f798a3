using System.CommandLine;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Platform.RemoteConfig;

namespace QX.Desktop;

/// <summary>
/// The desktop's cloud service: the simulated remote configuration, holding the values of remote-config.json in the
/// data folder and the command line's --remote KEY=VALUE (the command line wins), with its cache in the same folder.
/// </summary>
public sealed class CloudBinding : ICloudSdk, IDisposable
{
    public CloudBinding(SimulatedRemoteConfig service)
    {
        ArgumentNullException.ThrowIfNull(service);
        Service = service;
    }

    public SimulatedRemoteConfig Service { get; }

    /// <summary>The service's settings; a refused file or option is said in one line to <paramref name="log"/>.</summary>
    public static RemoteConfigSettings ReadSettings(string dataFolder, IReadOnlyList<string> options, ulong? gameSeed, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var settings = RemoteConfigReader.Read(dataFolder, options, gameSeed);
        if (settings.Refusal is { } refusal) log($"remote config: {refusal} (nothing remote is served; the game keeps its stored values)");
        return settings;
    }

    /// <summary>Builds the service of <paramref name="options"/>' data folder and command line, and binds it as the game's cloud service.</summary>
    public static CloudBinding Bind(LaunchOptions options, RemoteClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var settings = ReadSettings(options.DataFolder, options.Remote, options.Seed, Log.Warning);
        var binding = new CloudBinding(new SimulatedRemoteConfig(settings, string.IsNullOrEmpty(options.DataFolder) ? null : options.DataFolder, clock));
        AnalyticsSdks.Cloud = binding;
        return binding;
    }

    /// <summary>--remote KEY=VALUE, repeatable; a value without a good key is refused before the game starts.</summary>
    internal static Option<string[]> CommandLineOption()
    {
        var option = new Option<string[]>(RemoteConfigReader.Option)
        {
            Description = $"a remote-configuration value served by the simulated cloud service, over {RemoteConfigReader.FileName} (repeatable)",
            HelpName = "KEY=VALUE",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
        };
        option.Validators.Add(r =>
        {
            foreach (var t in r.Tokens)
                if (RemoteConfigReader.CheckOption(t.Value) is { } problem) { r.AddError(problem); return; }
        });
        return option;
    }

    public void Initialize(Action i_OnReady) => Service.Start(i_OnReady);

    public void FetchAndActivate(IReadOnlyDictionary<string, object> i_Defaults, TimeSpan i_MinimumFetchInterval, Action<CloudFetchResult> i_OnDone)
    {
        ArgumentNullException.ThrowIfNull(i_OnDone);
        // the service holds no defaults: a key it does not hold is simply not handed over, and the game's value stays
        Service.Fetch(i_MinimumFetchInterval, answer => i_OnDone(answer.Succeeded
            ? new CloudFetchResult(true, answer.Values, null)
            : CloudFetchResult.Failed(answer.Error ?? "the fetch failed")));
    }

    public void Dispose() => Service.Dispose();
}
