/*
 * Starts the given scene and then steps the host until the game asks to quit, Ctrl+C is pressed,
 * the frame limit is reached or a shutdown signal arrives; all four ways out pass through the
 * finally block, which flushes settings and controls, and return 0.
 */
using Talon.Engine.Core;

namespace Talon.Desktop;

/// <summary>Runs the game with no window: frames advance by a fixed 1/60 s as fast as the machine allows.</summary>
internal static class HeadlessLoop
{
    public static int Run(GameHost host, DesktopOptions options, string scene)
    {
        if (options.ScreenshotPath != null)
        {
            host.Log.Warning("--screenshot is ignored with --headless: there is no window to capture.");
        }

        host.Start(scene);
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Cancelling the event keeps the process alive, so the current frame can end and the
            // finally block still runs.
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            for (long frame = 0; !host.QuitRequested && !stop.IsCancellationRequested; frame++)
            {
                // The count starts at 0, so a limit of 3 runs frames 0, 1 and 2.
                if (options.Frames is { } limit && frame >= limit)
                {
                    break;
                }

                if (ShutdownSignal.Requested != null)
                {
                    ShutdownSignal.LogStop(host.Log);
                    break;
                }

                host.RunFrame(1f / 60f);
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            host.GetService<Talon.Game.Settings.SettingsSystem>()?.Flush();
            host.GetService<Talon.Engine.Input.ControlScheme>()?.Flush();
        }

        host.Log.Info($"Stopped after {host.Time.FrameCount} frames.");
        return 0;
    }
}
