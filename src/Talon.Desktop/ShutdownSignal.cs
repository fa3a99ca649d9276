using System.Runtime.InteropServices;
using Talon.Engine.Services;

namespace Talon.Desktop;

/// <summary>
/// SIGTERM and SIGHUP (a logout, a closed terminal, a process manager) end the game the way closing the window does:
/// the loop stops after its frame, progress and settings are saved and the log says why. A game that has not
/// stopped 10 s later exits anyway.
/// </summary>
internal sealed class ShutdownSignal : IDisposable
{
    private static volatile string? _requested;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly DebugLog _log;
    private Timer? _deadline;

    private ShutdownSignal(DebugLog log) => _log = log;

    /// <summary>The signal's name once one has come, else null; the loops stop when it is set.</summary>
    public static string? Requested => _requested;

    /// <summary>Starts listening.</summary>
    public static ShutdownSignal Install(DebugLog log)
    {
        var signal = new ShutdownSignal(log);
        foreach (var posix in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                signal._registrations.Add(PosixSignalRegistration.Create(posix, signal.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }

        return signal;
    }

    /// <summary>Writes the stop line once the loop has seen <see cref="Requested"/>.</summary>
    public static void LogStop(DebugLog log)
    {
        if (_requested is { } name)
        {
            log.Info($"Stopping: {name} received.");
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _deadline?.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (_requested != null)
        {
            return;
        }

        _requested = context.Signal.ToString();
        _deadline = new Timer(_ =>
        {
            _log.Error($"The game did not stop within 10 s of {_requested}; exiting.");
            _log.Flush();
            Environment.Exit(128 + 15);
        }, null, TimeSpan.FromSeconds(10), Timeout.InfiniteTimeSpan);
    }
}
