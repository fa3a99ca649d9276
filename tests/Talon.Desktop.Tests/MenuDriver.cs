using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Desktop.Tests;

/// <summary>Drives the menus of a real window with xdotool: clicks on objects by their path, waits, pictures.</summary>
internal static class MenuDriver
{
    /// <summary>Clicks the object at <paramref name="path"/> once it is on screen.</summary>
    public static void Click(string window, MenuProbe probe, string path)
    {
        var at = WaitFor(probe, path);
        var (code, _) = XdotoolRunner.Run("mousemove", "--window", window, ((int)at.X).ToString(CultureInfo.InvariantCulture),
            ((int)at.Y).ToString(CultureInfo.InvariantCulture), "sleep", "0.2", "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.2");
        if (code != 0)
        {
            throw new InvalidOperationException($"xdotool failed clicking {path}");
        }
    }

    /// <summary>Waits until the object at <paramref name="path"/> is on screen; returns its centre in window pixels.</summary>
    public static Vector2 WaitFor(MenuProbe probe, string path)
    {
        for (var i = 0; i < 100; i++)
        {
            var at = probe.Ask(path);
            if (at is { } p)
            {
                return p;
            }

            Thread.Sleep(100);
        }

        throw new InvalidOperationException($"{path} never showed: {probe.Describe(path)}");
    }

    /// <summary>Saves the window as <c>menu-NAME.png</c> in <paramref name="folder"/>.</summary>
    public static void Shot(string window, string folder, string name)
    {
        var start = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-window", window, Path.Combine(folder, $"menu-{name}.png") })
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        p.WaitForExit(20000);
    }
}
