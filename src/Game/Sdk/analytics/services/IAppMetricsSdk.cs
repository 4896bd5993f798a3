namespace OmbrixSDKSlim;

/// <summary>The app-metrics service: events buffered until a flush sends them.</summary>
public interface IAppMetricsSdk
{
    /// <summary>Buffers an event; the dictionary is read during the call only (the caller reuses it).</summary>
    void ReportEvent(string i_EventName, IReadOnlyDictionary<string, object> i_Parameters);

    void SendEventsBuffer();
}
