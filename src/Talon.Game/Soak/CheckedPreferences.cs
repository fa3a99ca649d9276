using System.Diagnostics;
using Talon.Engine.Storage;
using Talon.Game.Progress;

namespace Talon.Game.Soak;

/// <summary>
/// A store in front of the real one that watches the values the player can never lose: the coin balance changes only
/// through <see cref="ProgressRules.AddCoins"/> (rewards and purchases) and never goes below zero, and the open-level
/// counts only grow. The first broken rule is kept for the soak to report.
/// </summary>
internal sealed class CheckedPreferences : IPreferenceStore
{
    private readonly IPreferenceStore _inner;

    public CheckedPreferences(IPreferenceStore inner) => _inner = inner;

    public string? Problem { get; private set; }

    public int CoinChanges { get; private set; }

    public int GetInt(string key) => _inner.GetInt(key);

    public void SetInt(string key, int value)
    {
        var old = _inner.GetInt(key);
        if (key == PrefKeys.TotalCoins && value != old)
        {
            CoinChanges++;
            if (value < 0)
            {
                Fail($"coins went from {old} to {value}");
            }
            else if (!CalledFromAddCoins())
            {
                Fail($"coins changed from {old} to {value} outside rewards and purchases");
            }
        }
        else if (key is PrefKeys.UnlockedLevel or PrefKeys.UnlockedLevel1 && value < old)
        {
            Fail($"'{key}' fell from {old} to {value}");
        }

        _inner.SetInt(key, value);
    }

    public float GetFloat(string key) => _inner.GetFloat(key);

    public bool HasFloat(string key) => _inner.HasFloat(key);

    public void SetFloat(string key, float value)
    {
        if (key is PrefKeys.TotalCoins or PrefKeys.UnlockedLevel or PrefKeys.UnlockedLevel1)
        {
            Fail($"'{key}' written as a float");
        }

        _inner.SetFloat(key, value);
    }

    public void Flush(bool wait = false) => _inner.Flush(wait);

    public PreferenceBatch BeginBatch() => _inner.BeginBatch();

    public void EndBatch() => _inner.EndBatch();

    private void Fail(string problem) => Problem ??= problem;

    private static bool CalledFromAddCoins()
    {
        var frames = new StackTrace(2, false).GetFrames();
        foreach (var frame in frames)
        {
            var method = frame.GetMethod();
            if (method?.DeclaringType == typeof(ProgressRules) && method.Name == nameof(ProgressRules.AddCoins))
            {
                return true;
            }
        }

        return false;
    }
}
