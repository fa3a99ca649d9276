using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Game.FrontEnd;

/// <summary>Reads a saved list index; one outside the list (a damaged save) falls back to 0 with a log line.</summary>
internal static class SavedIndex
{
    public static int Read(IPreferenceStore prefs, DebugLog log, string key, int count)
    {
        var value = prefs.GetInt(key);
        if (value >= 0 && value < count)
        {
            return value;
        }

        log.Warning($"Saved {key} {value} is outside the {count} entries; using 0.");
        return 0;
    }
}
