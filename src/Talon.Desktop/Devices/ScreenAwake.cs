/*
 * Runs at the end of each frame and, when the setting asks for it and the period has passed,
 * resets the screen-saver timer over its own X connection. The first due run opens that
 * connection, later runs reuse it, and Dispose closes it.
 */
using System.Runtime.InteropServices;
using Talon.Engine.Core;
using Talon.Engine.Services;

namespace Talon.Desktop.Devices;

/// <summary>Keeps the display from blanking while <see cref="ScreenSleep.NeverSleep"/> holds, by resetting the X server's
/// screen-saver timer every half minute (GLFW does not do it). Elsewhere it does nothing and says so once.</summary>
internal sealed partial class ScreenAwake : IFrameSystem, IDisposable
{
    private const double Period = 30.0;
    private readonly ScreenSleep _sleep;
    private IntPtr _display;
    /// <summary>
    /// Set before the single connection attempt, so a failure is neither retried nor logged again.
    /// </summary>
    private bool _tried;
    /// <summary>
    /// Negative infinity makes the first check due at once, whatever the clock reads.
    /// </summary>
    private double _last = double.NegativeInfinity;

    private ScreenAwake(ScreenSleep sleep) => _sleep = sleep;

    public static ScreenAwake Install(GameHost host)
    {
        var sleep = host.GetService<ScreenSleep>() ?? ScreenSleep.Install(host);
        var awake = new ScreenAwake(sleep);
        host.AddSystem(FramePhase.EndOfFrame, awake);
        return awake;
    }

    public void Run(GameHost host, FramePhase phase)
    {
        // With a reset at 100.0, a frame at 129.9 returns here and one at 130.0 goes on.
        if (!_sleep.NeverSleep || host.Time.UnscaledTime - _last < Period)
        {
            return;
        }

        _last = host.Time.UnscaledTime;
        if (!_tried)
        {
            _tried = true;
            if (OperatingSystem.IsLinux())
            {
                try
                {
                    // A null name makes Xlib use the DISPLAY variable; a zero result means no
                    // connection.
                    _display = XOpenDisplay(IntPtr.Zero);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    _display = IntPtr.Zero;
                }
            }

            if (_display == IntPtr.Zero)
            {
                host.Log.Info("Screen sleep: this desktop cannot keep the screen awake; the system's setting applies.");
            }
        }

        if (_display != IntPtr.Zero)
        {
            XResetScreenSaver(_display);
            // Xlib buffers requests, so without the flush the reset could wait unsent.
            XFlush(_display);
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            // Zeroing the handle keeps a second Dispose from closing it twice.
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
