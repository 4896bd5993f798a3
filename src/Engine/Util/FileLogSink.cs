using System.Globalization;
using System.Text;

namespace QX.Engine;

/// <summary>Appends log lines to a file (log.txt in the data folder); it keeps writing while console output is off.</summary>
public sealed class FileLogSink : IDisposable
{
    private readonly object _lock = new();
    private readonly StreamWriter _writer;
    private bool _disposed;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        Log.AddSink(Write, ignoresSwitch: true);
    }

    public string Path { get; }

    private void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            if (_disposed) return;
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level,-7} {message}"));
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(Write);
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            _writer.Dispose();
        }
    }
}
