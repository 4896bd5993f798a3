namespace OmbrixSDKSlim;

/// <summary>
/// The social app-events service: initialisation that reports back later (on a worker thread, as the real one does),
/// named app events with a parameter dictionary, user properties and the activate-app call.
/// </summary>
public interface IAppEventsSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the service; <paramref name="i_OnInitComplete"/> is called once it is ready, from any thread.</summary>
    void Init(Action i_OnInitComplete);

    void ActivateApp();

    /// <summary>Sends an app event; the dictionary is read during the call only (the caller reuses it).</summary>
    void LogAppEvent(string i_EventName, float? i_ValueToSum, IReadOnlyDictionary<string, object> i_Parameters);

    /// <summary>Replaces the user's properties; the dictionary is read during the call only.</summary>
    void UpdateUserProperties(IReadOnlyDictionary<string, string> i_Properties);

    /// <summary>The social-app ids from the service's settings, in order; empty when none is set.</summary>
    IReadOnlyList<string> AppIds { get; }
}
