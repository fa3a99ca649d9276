namespace Talon.Engine.Animation;

/// <summary>
/// A move from one state to another: taken when every condition holds and, with an exit time, once the source
/// state has played that far (normalized: 1 is one full play of its motion; a looping state checks each loop).
/// The two states are cross-faded over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Creates a transition to <paramref name="destination"/>.</summary>
    public AnimatorTransition(AnimatorState destination) => Destination = destination;

    /// <summary>The state moved to.</summary>
    public AnimatorState Destination { get; }

    /// <summary>Tests that must all hold; triggers among them are cleared when the transition is taken.</summary>
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>True when the transition also waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state at which the transition may be taken.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Length of the cross-fade in seconds (0 switches at once).</summary>
    public float Duration { get; set; } = 0.15f;

    /// <summary>Adds a condition and returns the transition, for building assets fluently.</summary>
    public AnimatorTransition When(AnimatorCondition condition)
    {
        Conditions.Add(condition);
        return this;
    }

    /// <summary>Sets the exit time and returns the transition.</summary>
    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Sets the cross-fade length and returns the transition.</summary>
    public AnimatorTransition FadeOver(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }
}
