namespace Talon.Engine.Storage;

/// <summary>
/// The persistent key-value store of the game's progress and settings: integers and floats by case-sensitive key.
/// A key that was never written reads as 0. Writes are visible at once to every later read; persisting them is the
/// store's own business.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The integer stored under <paramref name="key"/>, or 0.</summary>
    int GetInt(string key);

    /// <summary>Stores an integer.</summary>
    void SetInt(string key, int value);

    /// <summary>The float stored under <paramref name="key"/>, or 0.</summary>
    float GetFloat(string key);

    /// <summary>Stores a float.</summary>
    void SetFloat(string key, float value);

    /// <summary>True when a float was ever stored under <paramref name="key"/> (a stored 0 is there; a missing key is not).</summary>
    bool HasFloat(string key);

    /// <summary>Asks for pending changes to reach the disk; with <paramref name="wait"/> returns once they have (or failed).</summary>
    void Flush(bool wait = false);

    /// <summary>
    /// Begins a change of several keys that is saved whole or not at all (coins paid and the item marked owned): the
    /// writes inside show at once to reads, but no save is made until the batch ends, so no saved version holds half of
    /// it. Batches nest; the outermost one ends the change. Use as <c>using (prefs.BeginBatch()) { ... }</c>.
    /// </summary>
    PreferenceBatch BeginBatch();

    /// <summary>Ends a batch begun with <see cref="BeginBatch"/> (what disposing the batch does).</summary>
    void EndBatch();
}
