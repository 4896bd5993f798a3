using System.Runtime.InteropServices;

namespace QX.Desktop;

/// <summary>
/// Ctrl+C, a terminate, hang-up or quit signal ends the game the way closing its window does: the frame in progress
/// finishes, player data is saved and the temporary folder goes. Until a window is attached (or should the game not
/// stop within a few seconds) the last words run and the process ends at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private static readonly TimeSpan GracefulLimit = TimeSpan.FromSeconds(5);
    private static readonly (PosixSignal Signal, int Number)[] Handled =
        [(PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1), (PosixSignal.SIGQUIT, 3)];

    private readonly Action _lastWords;
    private readonly PosixSignalRegistration[] _registrations;
    private volatile Action? _stop;
    private int _signalled;

    public StopSignals(Action lastWords)
    {
        _lastWords = lastWords;
        _registrations = [.. Handled.Select(h => PosixSignalRegistration.Create(h.Signal, c => OnSignal(c, h.Number)))];
    }

    /// <summary>How to end the game gracefully from here on (the window's close request).</summary>
    public void Attach(Action stop) => _stop = stop;

    public void Detach() => _stop = null;

    private void OnSignal(PosixSignalContext context, int number)
    {
        if (_stop is not { } stop || Interlocked.Exchange(ref _signalled, 1) != 0)
        {
            // nothing to close yet, or a second signal: the signal's usual end follows this handler
            _lastWords();
            return;
        }
        context.Cancel = true;
        stop();
        // a frame that never ends must not keep a stopped game alive
        _ = Task.Delay(GracefulLimit).ContinueWith(_ =>
        {
            _lastWords();
            Environment.Exit(128 + number);
        }, TaskScheduler.Default);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
