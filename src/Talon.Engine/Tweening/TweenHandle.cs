using Talon.Engine.Core;

namespace Talon.Engine.Tweening;

/// <summary>
/// A handle to a started tween, for setting it up right after it starts (<see cref="SetEase"/>, <see cref="SetDelay"/>,
/// <see cref="SetSnapping"/>, <see cref="OnComplete"/>). Callers need not keep it: a tween runs to its end by itself.
/// Once the tween has finished the handle is dead and its calls do nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _id;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _id = tween.Id;
    }

    /// <summary>True while the tween waits out its delay or runs.</summary>
    public bool IsActive => _tween != null && _tween.Id == _id && !_tween.Done;

    /// <summary>Sets the easing curve.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (IsActive)
        {
            _tween!.Ease = ease;
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> (scaled) before the tween starts; the start value is read when it starts.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (IsActive && !_tween!.Started)
        {
            _tween.Delay = MathF.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>With snapping on, every value written is a whole number.</summary>
    public TweenHandle SetSnapping(bool snapping = true)
    {
        if (IsActive)
        {
            _tween!.Snapping = snapping;
        }

        return this;
    }

    /// <summary>Counts real time instead of scaled time (for a menu that animates while the game is paused).</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        if (IsActive)
        {
            _tween!.Unscaled = unscaled;
        }

        return this;
    }

    /// <summary>Stops the tween quietly when <paramref name="owner"/> is destroyed.</summary>
    public TweenHandle SetLink(GameObject owner)
    {
        if (IsActive)
        {
            _tween!.Link = owner;
        }

        return this;
    }

    /// <summary>Runs <paramref name="action"/> once when the tween reaches its end (not when it is killed).</summary>
    public TweenHandle OnComplete(Action action)
    {
        if (IsActive)
        {
            _tween!.Completed += action;
        }

        return this;
    }

    /// <summary>Stops the tween where it stands, without its completion.</summary>
    public void Kill()
    {
        if (IsActive)
        {
            _tween!.Done = true;
        }
    }
}
