namespace Talon.Engine.Storage;

/// <summary>An open batch of preference writes (see <see cref="IPreferenceStore.BeginBatch"/>); disposing it ends the batch.</summary>
public readonly struct PreferenceBatch : IDisposable
{
    private readonly IPreferenceStore? _store;

    /// <summary>A batch of <paramref name="store"/>, which has begun it.</summary>
    public PreferenceBatch(IPreferenceStore store) => _store = store;

    /// <summary>Ends the batch.</summary>
    public void Dispose() => _store?.EndBatch();
}
