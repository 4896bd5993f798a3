using System.Globalization;
using QX.Engine;

namespace OmbrixSDKSlim;

public class FirebaseRemoteConfig : FirebaseRemoteConfigBase
{
    // a scene's interval beyond ten years means "never again"; more would not fit the service's time span
    private const int k_MaxFetchTimeSpanHours = 24 * 365 * 10;

    public override void SetDefaults() => base.SetDefaults();
    public override void RefrectPropertiesSafe() { }

    /// <summary>
    /// Fetches through the cloud service bound at start-up. Its answer comes on the service's thread and is applied
    /// on the main thread; the completion hears true only when a value was written. With no service bound nothing is
    /// fetched and the manager's time-out answers.
    /// </summary>
    public override void Fetch(FirebaseRemoteConfigUpdatedEvent i_CompletionHandler)
    {
        ArgumentNullException.ThrowIfNull(i_CompletionHandler);
        string name = GetType().Name;
        if (AnalyticsSdks.Cloud is not { } cloud)
        {
            Log.Warning(name + " : Fetch() no cloud service is bound; the stored values stay");
            return;
        }
        if (!MainThreadDispatcher.IsRegistered)
        {
            Log.Error(name + " : Fetch() " + MainThreadDispatcher.k_MissingMessage);
            return;
        }
        var dispatcher = MainThreadDispatcher.Instance;
        // the service may read the defaults on its own thread: it gets a copy of its own
        var defaults = new Dictionary<string, object>(ConfigDefaults, StringComparer.Ordinal);
        try
        {
            cloud.FetchAndActivate(defaults, TimeSpan.FromHours(Math.Clamp(FetchTimeSpanHours, 0, k_MaxFetchTimeSpanHours)),
                i_Result => dispatcher.Enqueue(() => onFetched(i_Result, i_CompletionHandler)));
        }
#pragma warning disable CA1031 // a failing service is a failed fetch, never a failure thrown at the player
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error(name + " : Fetch() the cloud service failed: " + ex.Message);
            i_CompletionHandler(false);
        }
    }

    private void onFetched(CloudFetchResult? i_Result, FirebaseRemoteConfigUpdatedEvent i_CompletionHandler)
    {
        string name = GetType().Name;
        if (IsFetchAnswerIgnored)
        {
            Log.Warning(name + " : Fetch() an answer came after the update was announced; it is ignored and no value changed");
            return;
        }
        if (i_Result is not { IsActivated: true })
        {
            Log.Warning(name + " : Fetch() failed: " + (i_Result?.Problem ?? "no answer") + "; the stored values stay");
            i_CompletionHandler(false);
            return;
        }
        int written = ApplyFetchedValues(i_Result.Values);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} : Fetch() activated {1} of {2} fetched values", name, written, i_Result.Values.Count));
        i_CompletionHandler(written > 0);
    }
}
