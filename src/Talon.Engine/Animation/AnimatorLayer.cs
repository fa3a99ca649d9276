namespace Talon.Engine.Animation;

/// <summary>
/// One state machine of a controller. The base layer (the first) poses the whole model and carries root motion;
/// a higher layer overrides only the parts its playing clips move, by its <see cref="Weight"/>, so a short gesture
/// can play over flight or perching and hand back by fading to a state without motion.
/// </summary>
public sealed class AnimatorLayer
{
    /// <summary>Creates a layer.</summary>
    public AnimatorLayer(string name) => Name = name;

    /// <summary>The layer's name.</summary>
    public string Name { get; }

    /// <summary>How strongly the layer overrides the layers below it (ignored for the base layer); each animator starts with it and may change its own (<see cref="Animator.SetLayerWeight"/>).</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>The states in the order they were added.</summary>
    public List<AnimatorState> States { get; } = new();

    /// <summary>Transitions tested from whatever state plays (never into the state already playing).</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    /// <summary>The state the layer starts in (the first state added unless set).</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Adds a state and returns it.</summary>
    public AnimatorState AddState(string name, Motion? motion)
    {
        var state = new AnimatorState(name, motion);
        States.Add(state);
        DefaultState ??= state;
        return state;
    }

    /// <summary>Adds a transition that may be taken from any state and returns it.</summary>
    public AnimatorTransition FromAnyState(AnimatorState destination)
    {
        var transition = new AnimatorTransition(destination);
        AnyStateTransitions.Add(transition);
        return transition;
    }

    /// <summary>The state with the name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var state in States)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }
}
