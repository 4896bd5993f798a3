namespace QX.Platform.Analytics;

/// <summary>
/// One stream file of whole JSON lines, written by one thread only, and by one process only: a lock file beside it
/// keeps a second game on the same data folder from writing into it (that one keeps its stream in memory). Each line
/// goes to the file in one write call and is flushed at once, so a process killed between two lines leaves only whole
/// lines, and a torn last line from an older crash is cut off when the file is opened, never glued to the next line.
/// Past the size limit the file is moved aside under a numbered name (".1" the newest of the old ones) and a new one
/// begun. A disk that fails is reported once; the stream then lives in memory only.
/// </summary>
internal sealed class JsonLinesFile : IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keepRotated;
    private readonly Action<AnalyticsProblemKind, string> _problem;
    private FileStream? _stream;
    private FileStream? _lock;
    private long _length;
    private bool _failed;

    public JsonLinesFile(string path, long maxBytes, int keepRotated, Action<AnalyticsProblemKind, string> problem)
    {
        _path = path;
        _maxBytes = maxBytes;
        _keepRotated = keepRotated;
        _problem = problem;
    }

    public string Path => _path;

    /// <summary>True once the disk has failed: nothing more is written this run.</summary>
    public bool IsMemoryOnly => _failed;

    /// <summary>The name a rotated generation has: 1 is the newest of the old files.</summary>
    public static string RotatedPath(string path, int generation) =>
        System.IO.Path.ChangeExtension(path, null) + "." + generation.ToString(System.Globalization.CultureInfo.InvariantCulture) + System.IO.Path.GetExtension(path);

    /// <summary>Appends one whole line (ending in a line break).</summary>
    public void Append(ReadOnlySpan<byte> line)
    {
        if (_failed) return;
        try
        {
            if (_stream is not null && _length > 0 && _length + line.Length > _maxBytes) Rotate();
            _stream ??= Open();
            _stream.Write(line);
            _stream.Flush();
            _length += line.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
        _lock ??= TakeLock();
        RepairTornTail();
        // no buffer of its own: every line is one write call straight to the file
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        _length = stream.Length;
        if (_length > 0 && _length >= _maxBytes)
        {
            stream.Dispose();
            MoveAside();
            stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            _length = 0;
        }
        return stream;
    }

    /// <summary>Holds "x.jsonl.lock" for the life of the stream; another writer holding it counts as a failing disk.</summary>
    private FileStream TakeLock()
    {
        try
        {
            return new FileStream(_path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException ex) when (File.Exists(_path + ".lock"))
        {
            throw new IOException($"another writer holds this stream, a second game on the same data folder ({ex.Message})", ex);
        }
    }

    /// <summary>Cuts a last line without its line break (a write an older run never finished) off the file.</summary>
    private void RepairTornTail()
    {
        if (!File.Exists(_path)) return;
        using var stream = new FileStream(_path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        long length = stream.Length;
        if (length == 0) return;
        var buffer = new byte[4096];
        long end = length;
        long keep = 0;
        bool first = true;
        while (end > 0)
        {
            int count = (int)Math.Min(buffer.Length, end);
            stream.Position = end - count;
            stream.ReadExactly(buffer, 0, count);
            int at = Array.LastIndexOf(buffer, (byte)'\n', count - 1, count);
            if (first && at == count - 1) return; // the file ends with a whole line
            first = false;
            if (at >= 0)
            {
                keep = end - count + at + 1;
                break;
            }
            end -= count;
        }
        stream.SetLength(keep);
        stream.Flush(flushToDisk: true);
        _problem(AnalyticsProblemKind.TornLine, $"{_path}: a torn last line of {length - keep} bytes left by an earlier run was cut off");
    }

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        MoveAside();
        _length = 0;
    }

    private void MoveAside()
    {
        if (_keepRotated <= 0)
        {
            File.Delete(_path);
            return;
        }
        File.Delete(RotatedPath(_path, _keepRotated));
        for (int g = _keepRotated - 1; g >= 1; g--)
        {
            string from = RotatedPath(_path, g);
            if (File.Exists(from)) File.Move(from, RotatedPath(_path, g + 1));
        }
        File.Move(_path, RotatedPath(_path, 1));
    }

    private void Fail(Exception ex)
    {
        _failed = true;
        try { _stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the disk is already reported */ }
        _stream = null;
        _lock?.Dispose();
        _lock = null;
        _problem(AnalyticsProblemKind.Disk, $"{_path}: cannot be written ({ex.Message}); this stream is kept in memory only from now on");
    }

    public void Dispose()
    {
        try { _stream?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Fail(ex); }
        _stream = null;
        _lock?.Dispose();
        _lock = null;
    }
}
