namespace QX.Platform.Analytics;

/// <summary>
/// The app-metrics stand-in: it starts with the game (ready after the start-up delay); events are checked and held
/// in a buffer, each stamped when reported, and reach the stream in order when the buffer is flushed. What is still
/// buffered when the service shuts down is flushed then.
/// </summary>
public sealed class AppMetricsService : AnalyticsService
{
    public const string ServiceName = "app-metrics";
    public const int MaxEventNameLength = 100;
    public const int MaxParameters = 30;
    public const int MaxKeyLength = 100;
    public const int MaxValueLength = 1024;
    public const int MaxBufferedEvents = 1000;

    public static readonly EventRules Rules = EventRules.LengthsOnly(MaxEventNameLength, MaxParameters, MaxKeyLength, MaxValueLength);

    private readonly List<(DateTime Time, string Name, List<KeyValuePair<string, object?>> Parameters)> _buffer = [];

    public AppMetricsService(AnalyticsServiceOptions? options = null) : base(ServiceName, options) => BeginStartUp();

    public int BufferedCount
    {
        get { lock (_buffer) return _buffer.Count; }
    }

    /// <summary>Buffers an event; the dictionary is read during the call only.</summary>
    public void ReportEvent(string? eventName, IEnumerable<KeyValuePair<string, object>>? parameters)
    {
        if (!Rules.CheckName(this, eventName)) return;
        var kept = Rules.CheckParameters(this, eventName!, parameters);
        lock (_buffer)
        {
            if (_buffer.Count >= MaxBufferedEvents)
            {
                Report(AnalyticsProblemKind.BufferFull, $"the buffer holds {MaxBufferedEvents} events unsent; '{eventName}' was not kept (flush more often)");
                return;
            }
            _buffer.Add((Options.Clock.UtcNow, eventName!, kept));
        }
    }

    /// <summary>Sends everything buffered, in the order reported.</summary>
    public void SendEventsBuffer()
    {
        lock (_buffer)
        {
            foreach (var (time, name, parameters) in _buffer) Send(new AnalyticsEvent(time, Name, name, parameters));
            _buffer.Clear();
        }
    }

    protected override void BeforeShutdown() => SendEventsBuffer();
}
