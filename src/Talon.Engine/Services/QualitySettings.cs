using Talon.Engine.Core;

namespace Talon.Engine.Services;

/// <summary>The graphics quality levels by name and the current one. What each level changes is up to the renderer,
/// which listens to <see cref="Changed"/>.</summary>
public sealed class QualitySettings
{
    private readonly string[] _names;

    /// <summary>Creates the levels; the current level starts at the highest.</summary>
    public QualitySettings(IReadOnlyList<string>? names = null)
    {
        _names = names is { Count: > 0 } ? names.ToArray() : ["Low", "Medium", "High"];
        Level = _names.Length - 1;
    }

    /// <summary>Installs the levels on the host and returns them.</summary>
    public static QualitySettings Install(GameHost host, IReadOnlyList<string>? names = null)
    {
        var quality = new QualitySettings(names);
        host.SetService(quality);
        return quality;
    }

    /// <summary>The level names, lowest first.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>The current level index.</summary>
    public int Level { get; private set; }

    /// <summary>Raised with the new index when the level changes.</summary>
    public event Action<int>? Changed;

    /// <summary>Sets the level, clamped to the known ones.</summary>
    public void SetLevel(int index)
    {
        index = Math.Clamp(index, 0, _names.Length - 1);
        if (index == Level)
        {
            return;
        }

        Level = index;
        Changed?.Invoke(index);
    }
}
