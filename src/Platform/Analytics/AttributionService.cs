using System.Globalization;
using System.Text.Json;

namespace QX.Platform.Analytics;

/// <summary>Receives the attribution service's conversion callbacks, raw text as the service sends it, on its thread.</summary>
public interface IConversionListener
{
    void ConversionDataSuccess(string conversionData);
    void ConversionDataFail(string error);
    void AppOpenAttribution(string attributionData);
    void AppOpenAttributionFailure(string error);
}

/// <summary>
/// The attribution stand-in: initialised with a developer key and a conversion listener, then started; events with
/// text values; once ready it raises the conversion callback a little later on its own thread (an organic install,
/// first launch when the data folder held no stream of it). The developer key is never written in the clear.
/// </summary>
public sealed class AttributionService : AnalyticsService
{
    public const string ServiceName = "attribution";
    public const int MaxEventNameLength = 45;
    public const int MaxParameters = 100;
    public const int MaxKeyLength = 100;
    public const int MaxValueLength = 1000;
    public const string StartEvent = "sdk_start";
    public const string ConversionEvent = "conversion_data";

    public static readonly EventRules Rules = EventRules.LengthsOnly(MaxEventNameLength, MaxParameters, MaxKeyLength, MaxValueLength);

    private readonly bool _firstLaunch;
    private IConversionListener? _listener;
    private string? _devKey;
    private volatile bool _debug;

    public AttributionService(AnalyticsServiceOptions? options = null) : base(ServiceName, options)
    {
        _firstLaunch = StreamPath is not { } path || (!File.Exists(path) && !File.Exists(JsonLinesFile.RotatedPath(path, 1)));
        WhenReady = OnReady;
    }

    /// <summary>How long after the service is ready the conversion callback comes.</summary>
    public TimeSpan ConversionDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>When set, the conversion callback reports this failure instead of data.</summary>
    public string? ConversionFailure { get; init; }

    public bool IsDebug => _debug;
    public bool IsInitialised => Volatile.Read(ref _devKey) is not null;

    /// <summary>With debug on, every event sent is also told to the log.</summary>
    public void SetIsDebug(bool isDebug) => _debug = isDebug;

    public void InitSdk(string? devKey, IConversionListener? listener)
    {
        if (string.IsNullOrWhiteSpace(devKey))
        {
            Report(AnalyticsProblemKind.MissingDeveloperKey, "initialised without a developer key; the service does not start");
            return;
        }
        Volatile.Write(ref _listener, listener);
        Volatile.Write(ref _devKey, devKey);
    }

    public void StartSdk()
    {
        if (Volatile.Read(ref _devKey) is not { } key)
        {
            Report(AnalyticsProblemKind.NotInitialised, "started before it was initialised with a developer key; it does not start");
            return;
        }
        Send(StartEvent, [new("dev_key", Mask(key)), new("debug", _debug)]);
        BeginStartUp();
    }

    /// <summary>An event with text values; the dictionary is read during the call only. Refused before initialisation.</summary>
    public void SendEvent(string? eventName, IEnumerable<KeyValuePair<string, string>>? values)
    {
        if (!IsInitialised)
        {
            Report(AnalyticsProblemKind.NotInitialised, $"'{eventName}' was sent before the service was initialised with a developer key; it was not sent");
            return;
        }
        if (!Rules.CheckName(this, eventName)) return;
        var kept = Rules.CheckParameters(this, eventName!, values);
        if (_debug) Options.Log($"analytics {Name} (debug): {eventName} {{{string.Join(", ", kept.Select(p => $"{p.Key}: {p.Value}"))}}}");
        Send(eventName!, kept);
    }

    /// <summary>Raises the app-open callback on the service's thread, as following a link into the app would.</summary>
    public void OpenFromLink(string? link) => RunAfterReady(TimeSpan.Zero, () =>
    {
        var listener = Volatile.Read(ref _listener);
        if (string.IsNullOrEmpty(link)) listener?.AppOpenAttributionFailure("no link");
        else listener?.AppOpenAttribution(JsonSerializer.Serialize(new Dictionary<string, string> { ["link"] = link }));
    });

    private void OnReady() => RunAfterReady(ConversionDelay, RaiseConversion);

    private void RaiseConversion()
    {
        var listener = Volatile.Read(ref _listener);
        if (ConversionFailure is { } failure)
        {
            Send(ConversionEvent, [new("error", failure)]);
            listener?.ConversionDataFail(failure);
            return;
        }
        var data = new Dictionary<string, object>
        {
            ["af_status"] = "Organic",
            ["is_first_launch"] = _firstLaunch,
            ["install_id"] = Random.NextUInt().ToString("x8", CultureInfo.InvariantCulture),
        };
        Send(ConversionEvent, [.. data.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value))]);
        listener?.ConversionDataSuccess(JsonSerializer.Serialize(data));
    }

    /// <summary>A key as the stream may show it: its last four characters only.</summary>
    public static string Mask(string key) => key.Length <= 4 ? new string('*', key.Length) : new string('*', key.Length - 4) + key[^4..];
}
