using System.Runtime.InteropServices;

namespace QX.Desktop;

/// <summary>
/// The temporary data folder of --fresh: removed when the run ends, however it ends — the window closed, the game
/// failed, or the process told to stop (Ctrl+C, a terminate or hang-up signal). Only this folder is ever removed.
/// </summary>
internal sealed class FreshFolder : IDisposable
{
    private readonly TextWriter _error;
    private readonly PosixSignalRegistration[] _signals;
    private int _removed;

    public FreshFolder(string path, TextWriter error)
    {
        Path = path;
        _error = error;
        // the handler runs before the signal's usual end of the process, which skips every finally block
        _signals = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT }
            .Select(s => PosixSignalRegistration.Create(s, _ => Remove()))];
    }

    public string Path { get; }

    public void Dispose()
    {
        foreach (var s in _signals) s.Dispose();
        Remove();
    }

    private void Remove()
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
