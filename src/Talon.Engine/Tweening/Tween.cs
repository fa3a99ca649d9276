/*
 * Holds the state of one tween while Tweens runs it. Rent resets it and sets the common fields,
 * the starting method fills in the target fields its Kind uses, and Run advances Elapsed until
 * Done is set. Compact then clears it and returns it to the pool.
 */
using Talon.Engine.Core;

namespace Talon.Engine.Tweening;

/// <summary>One running tween. Pooled: a finished tween is cleared and reused, and its id changes so old handles go dead.</summary>
internal sealed class Tween
{
    public int Id;
    public TweenKind Kind;
    public float Duration;
    public float Delay;
    /// <summary>
    /// Includes the delay: Run subtracts Delay to get the running time.
    /// </summary>
    public double Elapsed;
    public long CreatedFrame;
    public Ease Ease;
    public bool Snapping;
    public bool Unscaled;
    public bool Started;
    public bool Done;
    public Action? Completed;
    public GameObject? Link;

    public float From;
    /// <summary>
    /// For text tweens this is the visible character count, set when the tween starts.
    /// </summary>
    public float To;
    public ITweenFloatTarget? FloatTarget;
    public Func<float>? Getter;
    public Action<float>? Setter;
    public ITweenAlphaTarget? AlphaTarget;
    public ITweenTextTarget? TextTarget;
    public string TargetText = "";
    public bool RichText;
    public PreparedText? Prepared;
    public Transform? Transform;

    /// <summary>
    /// Leaves Done set, so old handles stay inactive until Rent assigns a new Id.
    /// </summary>
    public void Clear()
    {
        Completed = null;
        Link = null;
        FloatTarget = null;
        Getter = null;
        Setter = null;
        AlphaTarget = null;
        TextTarget = null;
        TargetText = "";
        Prepared = null;
        Transform = null;
        Started = false;
        Elapsed = 0;
        Delay = 0f;
        Snapping = false;
        Unscaled = false;
    }

    /// <summary>True when what the tween moves has gone (a destroyed component, object or linked object).</summary>
    public bool TargetGone()
    {
        if (Link != null && Link.IsDestroyed)
        {
            return true;
        }

        // Delegate tweens have no target to check, so only Link can end them here.
        return Kind switch
        {
            TweenKind.FloatTarget => FloatTarget is Component { IsDestroyed: true },
            TweenKind.Alpha => AlphaTarget is Component { IsDestroyed: true },
            TweenKind.Text => TextTarget is Component { IsDestroyed: true },
            TweenKind.MoveY => Transform!.GameObject.IsDestroyed,
            _ => false,
        };
    }
}
