using System.Globalization;
using System.Text;

namespace QX.Engine;

/// <summary>
/// Appends log lines to a file (log.txt in the data folder); it keeps writing while console output is off.
/// A file that cannot be opened or written (a folder in its place, no permission, a full disk) never stops the
/// game: the sink says so in one line on the console and switches itself off.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    private readonly object _lock = new();
    private readonly TextWriter _console;
    private StreamWriter? _writer;
    private bool _disposed;
    private bool _failed;

    public FileLogSink(string path, TextWriter? console = null)
    {
        Path = path;
        _console = console ?? Console.Error;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(ex);
            return;
        }
        Log.AddSink(Write, ignoresSwitch: true);
    }

    public string Path { get; }

    /// <summary>False once the file failed; nothing more is written to it.</summary>
    public bool IsWorking => !_failed;

    private void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            if (_disposed || _writer is null) return;
            try
            {
                _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level,-7} {message}"));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(ex);
            }
        }
    }

    /// <summary>One line to the console, then silence: the writer is dropped (its unwritten buffer with it).</summary>
    private void Fail(Exception ex)
    {
        _failed = true;
        Log.RemoveSink(Write);
        var writer = _writer;
        _writer = null;
        try { writer?.BaseStream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the buffer cannot land anywhere */ }
        try { _console.WriteLine($"qx-shooter: the log file {Path} cannot be written ({ex.Message}); file logging is off"); }
        catch (IOException) { /* no console either */ }
    }

    public void Dispose()
    {
        Log.RemoveSink(Write);
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            try { _writer?.Dispose(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* the last lines are lost; the game still ends cleanly */ }
            _writer = null;
        }
    }
}
