/*
 * Plays an object's animations from single key presses: Start looks up the animator once, then
 * each Update checks the keys against a fixed table.
 */
using Talon.Engine.Animation;
using Talon.Engine.Core;
using Talon.Engine.Input;

namespace Talon.Game.Ambient;

/// <summary>Fires the animation trigger named by the first of fifteen letter keys that went down this frame.</summary>
public class SeahorseScript : Component
{
    /// <summary>
    /// Array order is priority: if Q and A go down in the same frame, Q is found first and "A" is
    /// not set.
    /// </summary>
    private static readonly (Key Key, string Trigger)[] Order =
    [
        (Key.Q, "Q"), (Key.W, "W"), (Key.E, "E"), (Key.R, "R"), (Key.T, "T"), (Key.Y, "Y"), (Key.A, "A"), (Key.S, "S"),
        (Key.D, "D"), (Key.F, "F"), (Key.G, "G"), (Key.H, "H"), (Key.Z, "Z"), (Key.X, "X"), (Key.C, "C"),
    ];

    /// <summary>
    /// Looked up only in Start; while it is null, Update does nothing.
    /// </summary>
    private Animator? animator;

    /// <inheritdoc />
    protected override void Start() => animator = GetComponent<Animator>();

    /// <inheritdoc />
    protected override void Update()
    {
        var input = Host.GetService<InputState>();
        if (input == null || animator == null)
        {
            return;
        }

        foreach (var (key, trigger) in Order)
        {
            if (input.GetKeyDown(key))
            {
                animator.SetTrigger(trigger);
                return;
            }
        }
    }
}
