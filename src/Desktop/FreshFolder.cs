namespace QX.Desktop;

/// <summary>
/// The temporary data folder of --fresh: removed when the run ends, however it ends — the window closed, the game
/// failed, or the process told to stop (<see cref="StopSignals"/> closes the game first, or calls <see cref="Remove"/>
/// as its last words). Only this folder is ever removed.
/// </summary>
internal sealed class FreshFolder : IDisposable
{
    private readonly TextWriter _error;
    private int _removed;

    public FreshFolder(string path, TextWriter error)
    {
        Path = path;
        _error = error;
    }

    public string Path { get; }

    public void Dispose() => Remove();

    public void Remove()
    {
        if (Interlocked.Exchange(ref _removed, 1) != 0) return;
        try
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"qx-shooter: the temporary data folder '{Path}' could not be removed: {ex.Message}");
        }
    }
}
