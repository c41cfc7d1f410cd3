using System.Runtime.InteropServices;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (a console's close and shutdown on Windows) into an ordinary quit that the
/// host notices at its next frame, so the run still saves, keeps its window place and prints its last line.
/// A second signal while that quit is under way ends the process the system's way.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _received;

    private QuitSignals()
    {
    }

    /// <summary>Whether a quit signal has arrived.</summary>
    public bool Requested => _received != 0;

    /// <summary>The signal that asked to quit, for the log; null before one came.</summary>
    public PosixSignal? Signal => _received == 0 ? null : (PosixSignal)_received;

    /// <summary>Catches the quit signals from now on; where the system offers none, the game simply has none to catch.</summary>
    public static QuitSignals Catch()
    {
        var signals = new QuitSignals();
        foreach (var signal in Handled)
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // This system does not deliver that signal to programs; the others still count.
            }
        }
        return signals;
    }

    private void OnSignal(PosixSignalContext context)
    {
        // PosixSignal values are negative, so the first signal is kept apart from "none" by being non-zero.
        if (Interlocked.CompareExchange(ref _received, (int)context.Signal, 0) == 0) context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
