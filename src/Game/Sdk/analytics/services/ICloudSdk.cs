namespace OmbrixSDKSlim;

/// <summary>What a remote-configuration fetch brought: the activated values as their raw text, or why nothing was.</summary>
public sealed record CloudFetchResult(bool IsActivated, IReadOnlyDictionary<string, string> Values, string? Problem)
{
    public static CloudFetchResult Failed(string i_Problem) => new(false, new Dictionary<string, string>(), i_Problem);
}

/// <summary>
/// The cloud service: it reports ready some time after start and then fetches remote-configuration values. Both
/// callbacks may arrive on a worker thread.
/// </summary>
public interface ICloudSdk
{
    /// <summary>Starts the service; <paramref name="i_OnReady"/> is called once when it is ready, from any thread.</summary>
    void Initialize(Action i_OnReady);

    /// <summary>
    /// Fetches and activates values; a fetch within <paramref name="i_MinimumFetchInterval"/> of the last good one
    /// answers from the cache. <paramref name="i_OnDone"/> is called once, from any thread.
    /// </summary>
    void FetchAndActivate(IReadOnlyDictionary<string, object> i_Defaults, TimeSpan i_MinimumFetchInterval, Action<CloudFetchResult> i_OnDone);
}
