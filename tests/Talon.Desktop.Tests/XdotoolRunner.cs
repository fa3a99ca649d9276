using System.Diagnostics;

namespace Talon.Desktop.Tests;

/// <summary>Runs xdotool against the test's X server, the way the window tests drive the real window.</summary>
internal static class XdotoolRunner
{
    /// <summary>Runs xdotool with the arguments; the exit code (-1 when it hangs) and what it printed.</summary>
    public static (int Code, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20000))
        {
            p.Kill();
            return (-1, output);
        }

        return (p.ExitCode, output);
    }
}
