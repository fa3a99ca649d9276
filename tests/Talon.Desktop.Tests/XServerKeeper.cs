using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Talon.Desktop.Tests;

/// <summary>
/// Keeps one connection to the X server open for the whole test run. An Xvfb started without -noreset resets itself
/// whenever its last client leaves, and a window opened during that reset fails to reach the display and takes the
/// test host down; with this connection held, the window tests' windows come and go without the server noticing.
/// </summary>
internal static partial class XServerKeeper
{
    private static IntPtr _held;

    [ModuleInitializer]
    internal static void Hold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        try
        {
            _held = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib: the window tests skip themselves.
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);
}
