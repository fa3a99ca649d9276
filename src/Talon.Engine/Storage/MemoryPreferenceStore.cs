namespace Talon.Engine.Storage;

/// <summary>A preference store that keeps its values in memory only (tests, tools, and the fallback of an unwritable disk).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public int GetInt(string key) => _ints.GetValueOrDefault(key);

    /// <inheritdoc />
    public void SetInt(string key, int value) => _ints[key] = value;

    /// <inheritdoc />
    public float GetFloat(string key) => _floats.GetValueOrDefault(key);

    /// <inheritdoc />
    public void SetFloat(string key, float value) => _floats[key] = value;

    /// <inheritdoc />
    public bool HasFloat(string key) => _floats.ContainsKey(key);

    /// <inheritdoc />
    public void Flush(bool wait = false)
    {
    }

    /// <inheritdoc />
    public PreferenceBatch BeginBatch() => new(this);

    /// <inheritdoc />
    public void EndBatch()
    {
    }
}
