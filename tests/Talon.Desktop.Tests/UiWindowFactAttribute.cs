namespace Talon.Desktop.Tests;

/// <summary>A test that needs a real X server (and, when asked, xdotool to drive it); skipped when there is none.</summary>
public sealed class UiWindowFactAttribute : FactAttribute
{
    public UiWindowFactAttribute(bool needsXdotool = false, bool needsXprop = false)
    {
        if (!CanOpenWindow(out var reason))
        {
            Skip = $"No display: {reason}.";
        }
        else if (needsXdotool && !File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
        {
            Skip = "xdotool is not installed.";
        }
        else if (needsXprop && !File.Exists("/usr/bin/xprop"))
        {
            Skip = "xprop is not installed.";
        }
    }

    // A busy X server (other windows opening and closing) now and then turns a connection away; ask a few times
    // before calling the display missing.
    private static bool CanOpenWindow(out string reason)
    {
        for (var attempt = 0; ; attempt++)
        {
            if (DisplayCheck.CanOpenWindow(out reason) || attempt == 4 || reason.StartsWith("no display", StringComparison.Ordinal))
            {
                return reason.Length == 0;
            }

            Thread.Sleep(250);
        }
    }
}
