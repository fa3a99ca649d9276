using System.Diagnostics;
using System.Globalization;
using Talon.Engine.Core;

namespace Talon.Desktop;

/// <summary>
/// Stops an unattended run whose frame never ends (a hang, not a slow machine): when no frame has ended for
/// <see cref="Seconds"/> of wall time it says where the run stood and ends the process with exit code 1.
/// </summary>
internal sealed class FrameWatchdog : IFrameSystem, IDisposable
{
    /// <summary>Wall seconds a single frame may take.</summary>
    public const int Seconds = 180;

    private readonly Timer _timer;
    private long _lastBeat = Stopwatch.GetTimestamp();

    private FrameWatchdog(GameHost host, Action<string> print) =>
        _timer = new Timer(_ =>
        {
            if (Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastBeat)).TotalSeconds > Seconds)
            {
                print(string.Create(CultureInfo.InvariantCulture,
                    $"campaign: stuck: frame {host.Time.FrameCount} in \"{host.Scenes.ActiveSceneName}\" has not ended after {Seconds} s"));
                Environment.Exit(1);
            }
        }, null, 5000, 5000);

    /// <summary>Watches the host's frames from now on; dispose it when the run ends.</summary>
    public static FrameWatchdog Install(GameHost host, Action<string> print)
    {
        var watchdog = new FrameWatchdog(host, print);
        host.AddSystem(FramePhase.EndOfFrame, watchdog);
        return watchdog;
    }

    /// <inheritdoc />
    public void Run(GameHost host, FramePhase phase) => Interlocked.Exchange(ref _lastBeat, Stopwatch.GetTimestamp());

    /// <inheritdoc />
    public void Dispose() => _timer.Dispose();
}
