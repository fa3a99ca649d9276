using System.Runtime.InteropServices;

namespace Talon.Bench;

/// <summary>
/// Keeps one connection to the X display open for the whole run. An X server resets when its last client leaves,
/// and for a while after it refuses new ones: without this, the window a scenario opens after another closed its
/// own can fail to open (and the window library then crashes the process).
/// </summary>
internal static partial class DisplayHold
{
    private static IntPtr s_display;

    /// <summary>Opens the connection if there is a display; does nothing without one.</summary>
    public static void Keep()
    {
        if (s_display != IntPtr.Zero || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            s_display = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);
}
