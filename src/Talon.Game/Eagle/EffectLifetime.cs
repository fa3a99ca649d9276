using Talon.Engine.Core;

namespace Talon.Game.Eagle;

/// <summary>
/// Hides a one-shot effect <see cref="Seconds"/> of scaled time after it shows: the frame that reaches the time still
/// draws it, as it would an effect destroyed with a delay, and the next frame finds it gone. Hidden instead of
/// destroyed, the same object shows again next time without being made again (see <see cref="Free"/>).
/// </summary>
public sealed class EffectLifetime : Component
{
    /// <summary>Seconds the effect stays up.</summary>
    public float Seconds = 0.8f;

    private bool _expired;

    /// <summary>True when the effect is hidden and may be shown again.</summary>
    public bool Free => !GameObject.ActiveSelf;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _expired = false;
        // A delayed call keeps the time exactly as a delayed destroy does, and is due in the same frame.
        Invoke(nameof(Expire), Math.Max(0f, Seconds));
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_expired)
        {
            GameObject.SetActive(false);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => CancelInvoke(nameof(Expire));

    /// <summary>The effect's time has run out: it goes at the start of the next frame.</summary>
    public void Expire() => _expired = true;
}
