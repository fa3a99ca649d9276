using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Game.Progress;

/// <summary>The read-modify-write patterns that several screens share over the preference store.</summary>
public static class ProgressRules
{
    /// <summary>
    /// Volume at a scene's start: a stored "Sound" of exactly 0 is replaced by the current listener volume. Returns
    /// the stored volume read back, for the scenes that apply it to the listener.
    /// </summary>
    public static float VolumeAtSceneStart(IPreferenceStore prefs, float currentListenerVolume)
    {
        if (prefs.GetFloat(PrefKeys.Sound) == 0f)
        {
            prefs.SetFloat(PrefKeys.Sound, currentListenerVolume);
        }

        return prefs.GetFloat(PrefKeys.Sound);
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

    /// <summary>Adds (or, negative, subtracts) coins. Only purchases check the balance first, with <see cref="TrySpend"/>.</summary>
    /// <remarks>Never inlined: the soak's store tells a reward or purchase from a stray write by this frame on the stack.</remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static int AddCoins(IPreferenceStore prefs, int amount)
    {
        var total = unchecked(prefs.GetInt(PrefKeys.TotalCoins) + amount);
        prefs.SetInt(PrefKeys.TotalCoins, total);
        return total;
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
