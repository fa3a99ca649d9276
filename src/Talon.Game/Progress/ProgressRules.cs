using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Game.Progress;

/// <summary>The read-modify-write patterns that several screens share over the preference store.</summary>
public static class ProgressRules
{
    /// <summary>
    /// Volume at a scene's start: a "Sound" never stored takes the current listener volume. A stored 0 is a player
    /// who muted the game and stays 0. Returns the stored volume read back, for the scenes that apply it to the listener.
    /// </summary>
    public static float VolumeAtSceneStart(IPreferenceStore prefs, float currentListenerVolume)
    {
        if (!prefs.HasFloat(PrefKeys.Sound))
        {
            prefs.SetFloat(PrefKeys.Sound, currentListenerVolume);
        }

        return StoredVolume(prefs);
    }

    /// <summary>The player's stored volume in 0..1: a stored 0 is muted; only a volume never stored (or not a number) is 1.</summary>
    public static float StoredVolume(IPreferenceStore prefs)
    {
        if (!prefs.HasFloat(PrefKeys.Sound))
        {
            return 1f;
        }

        var stored = prefs.GetFloat(PrefKeys.Sound);
        return float.IsFinite(stored) ? Math.Clamp(stored, 0f, 1f) : 1f;
    }

    /// <summary>Open-level repair: a stored count of 0 for the mode becomes 1. Returns the count.</summary>
    public static int RepairOpenLevels(IPreferenceStore prefs, int mode)
    {
        var key = PrefKeys.UnlockedLevelFor(mode);
        if (prefs.GetInt(key) == 0)
        {
            prefs.SetInt(key, 1);
        }

        return prefs.GetInt(key);
    }

    /// <summary>Unlock on completion: completing the last open level of the mode opens one more and logs "incremented".</summary>
    public static bool UnlockAfterCompletion(IPreferenceStore prefs, DebugLog log, int mode, int completedLevelIndex)
    {
        var key = PrefKeys.UnlockedLevelFor(mode);
        var count = prefs.GetInt(key);
        if (completedLevelIndex != count - 1)
        {
            return false;
        }

        prefs.SetInt(key, count + 1);
        log.Info("incremented");
        return true;
    }

    /// <summary>
    /// Adds (or, negative, subtracts) coins. Only purchases check the balance first, with <see cref="TrySpend"/>.
    /// The balance stays from 0 to <see cref="int.MaxValue"/>: a change past either end stops there instead of wrapping.
    /// </summary>
    /// <remarks>Never inlined: the soak's store tells a reward or purchase from a stray write by this frame on the stack.</remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static int AddCoins(IPreferenceStore prefs, int amount)
    {
        var total = (int)Math.Clamp((long)prefs.GetInt(PrefKeys.TotalCoins) + amount, 0L, int.MaxValue);
        prefs.SetInt(PrefKeys.TotalCoins, total);
        return total;
    }

    /// <summary>
    /// A purchase as one change: when the balance is at least the price, takes the price and marks
    /// <paramref name="ownedKey"/> owned, saved together (no saved version has the coins gone and the item not owned).
    /// </summary>
    public static bool Buy(IPreferenceStore prefs, int price, string ownedKey)
    {
        using (prefs.BeginBatch())
        {
            if (!TrySpend(prefs, price))
            {
                return false;
            }

            prefs.SetInt(ownedKey, 1);
            return true;
        }
    }

    /// <summary>
    /// Brings saved numbers that no play could have made back into range as the game starts, each with a log line:
    /// a negative coin balance becomes 0, a negative count of open levels becomes 0 (level selection then opens
    /// the first level) and a volume outside 0 to 1 is brought to the nearer end. Chosen levels, characters, glasses
    /// and the quality are checked where they are used.
    /// </summary>
    public static void RepairLoaded(IPreferenceStore prefs, DebugLog log)
    {
        if (prefs.HasFloat(PrefKeys.Sound) && prefs.GetFloat(PrefKeys.Sound) is var sound && sound is < 0f or > 1f)
        {
            var inRange = Math.Clamp(sound, 0f, 1f);
            log.Warning($"Preferences: 'Sound' was {sound.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside 0 to 1; it is set to {inRange.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
            prefs.SetFloat(PrefKeys.Sound, inRange);
        }

        foreach (var key in (ReadOnlySpan<string>)[PrefKeys.TotalCoins, PrefKeys.UnlockedLevel, PrefKeys.UnlockedLevel1])
        {
            var value = prefs.GetInt(key);
            if (value < 0)
            {
                log.Warning($"Preferences: '{key}' was {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, below 0; it is set to 0.");
                prefs.SetInt(key, 0);
            }
        }
    }

    /// <summary>A purchase: subtracts the price when the balance is at least the price.</summary>
    public static bool TrySpend(IPreferenceStore prefs, int price)
    {
        if (prefs.GetInt(PrefKeys.TotalCoins) < price)
        {
            return false;
        }

        AddCoins(prefs, -price);
        return true;
    }
}
