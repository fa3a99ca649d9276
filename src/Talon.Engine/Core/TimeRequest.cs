namespace Talon.Engine.Core;

/// <summary>
/// One system's standing ask for a time scale (the pause panel's hold, an advert's hold, slow motion near prey).
/// Made once by its owner through <see cref="GameTime.CreateRequest"/>, then asked and released as often as needed;
/// the effective scale is worked out by <see cref="GameTime"/> from every active request, so releasing a request
/// gives back exactly what the others still ask for.
/// </summary>
public sealed class TimeRequest
{
    private readonly GameTime _time;

    internal TimeRequest(GameTime time, string name, bool suspendsPlay, Scene? scene)
    {
        _time = time;
        Name = name;
        SuspendsPlay = suspendsPlay;
        Scene = scene;
    }

    /// <summary>What asks, for the log and for tests ("pause", "advert", "slow motion").</summary>
    public string Name { get; }

    /// <summary>
    /// True for holds that stand for the game being stopped around the player (the pause panel, a full-screen advert,
    /// photo mode): while one is active no flight input reaches the eagle. Slow motion and the first-attack freeze are
    /// play itself and leave input alone.
    /// </summary>
    public bool SuspendsPlay { get; }

    /// <summary>The scene the request belongs to; it is released when that scene is torn down. Null lives with the host.</summary>
    public Scene? Scene { get; }

    /// <summary>True between <see cref="Ask"/> (or <see cref="Hold"/>) and <see cref="Release"/>.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The scale asked for while active.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Asks for <paramref name="scale"/> (clamped to 0..100; a value that is not a number asks for 1).</summary>
    public void Ask(float scale)
    {
        scale = float.IsFinite(scale) ? Math.Clamp(scale, 0f, 100f) : 1f;
        if (IsActive && Scale == scale)
        {
            return;
        }

        IsActive = true;
        Scale = scale;
        _time.RequestsChanged();
    }

    /// <summary>Asks for time to stand still.</summary>
    public void Hold() => Ask(0f);

    /// <summary>Takes the ask back; the scale becomes what the other requests give.</summary>
    public void Release()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        Scale = 1f;
        _time.RequestsChanged();
    }

    /// <inheritdoc />
    public override string ToString() => IsActive ? $"{Name} {Scale}" : $"{Name} (released)";
}
