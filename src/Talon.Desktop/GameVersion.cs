using System.Reflection;
using System.Runtime.InteropServices;
using Talon.Engine.Storage;

namespace Talon.Desktop;

/// <summary>The game's version (from the project's version) and the log's first line.</summary>
internal static class GameVersion
{
    /// <summary>The version, e.g. "1.0.0".</summary>
    public static string Text { get; } = Read();

    /// <summary>The log's first line: version, system, renderer and the folders the game uses.</summary>
    public static string FirstLogLine(DataPaths paths, string renderer) =>
        $"Talon {Text} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}; " +
        $"OpenGL renderer: {renderer}; data '{paths.DataFolder}', config '{paths.SettingsFolder}', log '{paths.LogFile}'";

    private static string Read()
    {
        var text = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }
}
