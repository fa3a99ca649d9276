namespace Talon.Engine.Animation;

/// <summary>A state of a layer's machine: a motion (a clip or a blend tree, or none), its speed and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    /// <summary>Creates a state.</summary>
    public AnimatorState(string name, Motion? motion)
    {
        Name = name;
        Motion = motion;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>What the state plays; null plays nothing (an upper layer's resting state).</summary>
    public Motion? Motion { get; }

    /// <summary>Playback speed multiplier of this state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Outgoing transitions, tested in order.</summary>
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Adds a transition to <paramref name="destination"/> and returns it for configuring.</summary>
    public AnimatorTransition To(AnimatorState destination)
    {
        var transition = new AnimatorTransition(destination);
        Transitions.Add(transition);
        return transition;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
