using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace QX.Desktop.Tests.SoundCapture;

/// <summary>
/// A private PulseAudio daemon with one null sink, in a temporary folder of its own: its socket, runtime and state
/// live there, so a user's own sound server is never touched. The sink's monitor records what is played into it at
/// the sink's own clock, which is what a sound card would have played.
/// </summary>
internal sealed class PulseNullSink : IDisposable
{
    public const string k_SinkName = "qx";
    public const int k_Rate = 44100;

    private readonly Process m_Daemon;
    private readonly StringBuilder m_Log = new();

    private PulseNullSink(string i_Folder, Process i_Daemon)
    {
        Folder = i_Folder;
        m_Daemon = i_Daemon;
    }

    public string Folder { get; }
    public string Socket => Path.Combine(Folder, "native");
    /// <summary>The value for PULSE_SERVER that reaches this daemon only.</summary>
    public string Server => "unix:" + Socket;

    public string LogText
    {
        get { lock (m_Log) return m_Log.ToString(); }
    }

    /// <summary>Why the daemon cannot be started here, or null when it can (found once, by starting one).</summary>
    public static string? SkipReason => s_SkipReason.Value;

    private static readonly Lazy<string?> s_SkipReason = new(() =>
    {
        foreach (var tool in new[] { "pulseaudio", "parec" })
            if (Which(tool) is null)
                return $"{tool} is not installed (apt-get install pulseaudio pulseaudio-utils; .ci/run does it)";
        try
        {
            using var probe = Start();
            return null;
        }
        catch (InvalidOperationException ex)
        {
            return "the PulseAudio daemon does not start here: " + ex.Message;
        }
    });

    /// <summary>Starts the daemon and waits for its socket; throws with the daemon's own words when it does not come up.</summary>
    public static PulseNullSink Start()
    {
        string folder = Directory.CreateTempSubdirectory("qx-pulse-").FullName;
        var psi = new ProcessStartInfo(Which("pulseaudio") ?? "pulseaudio")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = folder,
        };
        foreach (var a in new[]
        {
            // a daemon whose test process died leaves by itself once nobody has been connected for a while
            "-n", "--daemonize=no", "--exit-idle-time=20", "--disallow-exit", "--use-pid-file=no", "--system=no",
            "--log-target=stderr", "-L", $"module-null-sink sink_name={k_SinkName} rate={k_Rate}",
            "-L", $"module-native-protocol-unix auth-anonymous=1 socket={Path.Combine(folder, "native")}",
        })
            psi.ArgumentList.Add(a);
        // everything the daemon would look up in a user's home or runtime folder points into ours
        foreach (var v in new[] { "HOME", "XDG_RUNTIME_DIR", "XDG_CONFIG_HOME", "PULSE_RUNTIME_PATH", "PULSE_STATE_PATH" })
            psi.Environment[v] = folder;
        psi.Environment.Remove("PULSE_SERVER");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");

        var daemon = Process.Start(psi) ?? throw new InvalidOperationException("pulseaudio did not start");
        var sink = new PulseNullSink(folder, daemon);
        daemon.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (sink.m_Log) sink.m_Log.AppendLine(e.Data); };
        daemon.OutputDataReceived += (_, e) => { };
        daemon.BeginErrorReadLine();
        daemon.BeginOutputReadLine();
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 10000 && !daemon.HasExited && !File.Exists(sink.Socket)) Thread.Sleep(20);
        if (daemon.HasExited || !File.Exists(sink.Socket))
        {
            string log = sink.LogText.Trim();
            sink.Dispose();
            throw new InvalidOperationException(log.Length > 0 ? log.Split('\n')[^1] : "no socket after 10 s");
        }
        return sink;
    }

    /// <summary>Starts parec on the sink's monitor: raw signed 16-bit mono samples at the sink's rate.</summary>
    public MonitorRecording Record() => new(this);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        if (!m_Daemon.HasExited)
        {
            // a terminate signal lets the daemon remove its socket
            if (kill(m_Daemon.Id, 15) != 0) m_Daemon.Kill();
            if (!m_Daemon.WaitForExit(3000)) m_Daemon.Kill();
        }
        m_Daemon.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    internal static string? Which(string i_Tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            string p = Path.Combine(dir, i_Tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>The sink's monitor as it is recorded: the samples so far, read from parec as they arrive.</summary>
internal sealed class MonitorRecording : IDisposable
{
    private readonly Process m_Parec;
    private readonly Thread m_Reader;
    private readonly List<short> m_Samples = new(PulseNullSink.k_Rate * 40);

    public MonitorRecording(PulseNullSink i_Sink)
    {
        var psi = new ProcessStartInfo(PulseNullSink.Which("parec") ?? "parec")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[]
        {
            "-d", PulseNullSink.k_SinkName + ".monitor", "--raw", "--format=s16le", $"--rate={PulseNullSink.k_Rate}",
            "--channels=1", "--latency-msec=20",
        })
            psi.ArgumentList.Add(a);
        psi.Environment["PULSE_SERVER"] = i_Sink.Server;
        psi.Environment["HOME"] = i_Sink.Folder;
        m_Parec = Process.Start(psi) ?? throw new InvalidOperationException("parec did not start");
        m_Parec.ErrorDataReceived += (_, _) => { };
        m_Parec.BeginErrorReadLine();
        m_Reader = new Thread(Read) { IsBackground = true, Name = "parec reader" };
        m_Reader.Start();
    }

    /// <summary>Samples recorded so far.</summary>
    public int Count
    {
        get { lock (m_Samples) return m_Samples.Count; }
    }

    /// <summary>The recording so far, in -1..1.</summary>
    public float[] Snapshot()
    {
        lock (m_Samples)
        {
            var s = new float[m_Samples.Count];
            for (int i = 0; i < s.Length; i++) s[i] = m_Samples[i] / 32768f;
            return s;
        }
    }

    /// <summary>Writes the recording so far as a 16-bit mono WAV file, to be listened to.</summary>
    public void SaveWav(string i_Path)
    {
        short[] samples;
        lock (m_Samples) samples = [.. m_Samples];
        using var w = new BinaryWriter(File.Create(i_Path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(PulseNullSink.k_Rate); w.Write(PulseNullSink.k_Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (short x in samples) w.Write(x);
    }

    /// <summary>The loudest sample recorded from <paramref name="i_From"/> on.</summary>
    public float PeakSince(int i_From)
    {
        lock (m_Samples)
        {
            int peak = 0;
            for (int i = Math.Max(0, i_From); i < m_Samples.Count; i++) peak = Math.Max(peak, Math.Abs((int)m_Samples[i]));
            return peak / 32768f;
        }
    }

    private void Read()
    {
        var stream = m_Parec.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        int carry = -1;
        try
        {
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (m_Samples)
                {
                    int i = 0;
                    if (carry >= 0) { m_Samples.Add((short)(carry | buffer[0] << 8)); i = 1; carry = -1; }
                    for (; i + 1 < n; i += 2) m_Samples.Add((short)(buffer[i] | buffer[i + 1] << 8));
                    if (i < n) carry = buffer[i];
                }
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        if (!m_Parec.HasExited) m_Parec.Kill();
        m_Parec.WaitForExit(3000);
        m_Reader.Join(3000);
        m_Parec.Dispose();
    }
}
