namespace OmbrixSDKSlim;

/// <summary>Receives the attribution service's conversion callbacks (raw text, as the service sends it).</summary>
public interface IAttributionConversionListener
{
    void onConversionDataSuccess(string i_ConversionData);
    void onConversionDataFail(string i_Error);
    void onAppOpenAttribution(string i_AttributionData);
    void onAppOpenAttributionFailure(string i_Error);
}

/// <summary>The attribution service: started with a developer key, then named events with text values.</summary>
public interface IAttributionSdk
{
    void SetIsDebug(bool i_IsDebug);
    void InitSdk(string i_DevKey, IAttributionConversionListener? i_ConversionListener);
    void StartSdk();

    /// <summary>Sends an event; the dictionary is read during the call only.</summary>
    void SendEvent(string i_EventName, IReadOnlyDictionary<string, string> i_EventValues);
}
