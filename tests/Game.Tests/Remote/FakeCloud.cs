using OmbrixSDKSlim;
using QX.Engine;

namespace QX.Game.Tests.Remote;

/// <summary>
/// A cloud service the test answers by hand, from a thread of its own as a real service does; it keeps what the game
/// asked for. Also collects the log lines written meanwhile.
/// </summary>
internal sealed class FakeCloud : ICloudSdk, IDisposable
{
    private readonly List<Action<CloudFetchResult>> m_Pending = [];
    private readonly Action<LogLevel, string> m_Sink;

    public FakeCloud()
    {
        m_Sink = (level, line) => { lock (Lines) Lines.Add((level, line)); };
        Log.AddSink(m_Sink, ignoresSwitch: true);
        AnalyticsSdks.Cloud = this;
    }

    public List<(LogLevel Level, string Line)> Lines { get; } = [];
    public List<TimeSpan> Intervals { get; } = [];
    public IReadOnlyDictionary<string, object>? Defaults { get; private set; }
    public int Fetches => Intervals.Count;

    public IEnumerable<string> LinesAbout(string i_Text)
    {
        lock (Lines) return [.. Lines.Where(l => l.Line.Contains(i_Text, StringComparison.Ordinal)).Select(l => l.Line)];
    }

    public void Initialize(Action i_OnReady) => throw new InvalidOperationException("the test raises the ready signal itself");

    public void FetchAndActivate(IReadOnlyDictionary<string, object> i_Defaults, TimeSpan i_MinimumFetchInterval, Action<CloudFetchResult> i_OnDone)
    {
        Defaults = i_Defaults;
        Intervals.Add(i_MinimumFetchInterval);
        m_Pending.Add(i_OnDone);
    }

    /// <summary>Answers the oldest fetch on a worker thread and waits for that thread.</summary>
    public void Answer(CloudFetchResult i_Result)
    {
        var onDone = m_Pending[0];
        m_Pending.RemoveAt(0);
        var worker = new Thread(() => onDone(i_Result)) { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(5)));
    }

    public void Answer(params (string Key, string Text)[] i_Values) =>
        Answer(new CloudFetchResult(true, i_Values.ToDictionary(v => v.Key, v => v.Text), null));

    public void Dispose() => Log.RemoveSink(m_Sink);
}
