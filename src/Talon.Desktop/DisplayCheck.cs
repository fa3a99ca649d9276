using System.Runtime.InteropServices;

namespace Talon.Desktop;

/// <summary>
/// Whether a window can be opened. Raylib takes the whole process down when it opens a window with no display
/// reachable, so on Linux the program asks Xlib first.
/// </summary>
internal static partial class DisplayCheck
{
    // Xlib is not thread-safe unless told so: checks asked from several threads at once (test discovery builds the
    // window tests' attributes in parallel) could fail or crash, so they take turns.
    private static readonly object Gate = new();

    public static bool CanOpenWindow(out string reason)
    {
        lock (Gate)
        {
            return CanOpenWindowNow(out reason);
        }
    }

    private static bool CanOpenWindowNow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(wayland)
                ? "no display is set (DISPLAY is empty)"
                : "only a Wayland display is set; Talon needs X11 or XWayland (DISPLAY is empty)";
            return false;
        }

        try
        {
            var handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero)
            {
                reason = $"the display '{display}' cannot be reached";
                return false;
            }

            _ = XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
