using System.Diagnostics;

namespace Talon.Engine.Services;

/// <summary>Opens links with the desktop's opener (xdg-open, open, explorer), started directly with the address as its
/// one argument: no shell ever sees it, so nothing in it can be run as a command.</summary>
public sealed class ProcessUrlLauncher : IUrlLauncher
{
    /// <inheritdoc />
    public bool Launch(Uri url, out string? problem)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            problem = process == null ? $"{opener} did not start" : null;
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            problem = $"{opener}: {e.Message}";
            return false;
        }
    }
}
