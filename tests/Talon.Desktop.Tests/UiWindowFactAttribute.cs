namespace Talon.Desktop.Tests;

/// <summary>A test that needs a real X server (and, when asked, xdotool to drive it); skipped when there is none.</summary>
public sealed class UiWindowFactAttribute : FactAttribute
{
    public UiWindowFactAttribute(bool needsXdotool = false)
    {
        if (!DisplayCheck.CanOpenWindow(out var reason))
        {
            Skip = $"No display: {reason}.";
        }
        else if (needsXdotool && !File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
        {
            Skip = "xdotool is not installed.";
        }
    }
}
