namespace Talon.Engine.Tweening;

/// <summary>Easing curves: how a tween's progress (0 to 1 over its duration) maps to the share of the change applied.</summary>
public enum Ease
{
    /// <summary>The runner's default curve (<see cref="Tweens.DefaultEase"/>, out-quad unless changed).</summary>
    Default,

    /// <summary>Constant rate.</summary>
    Linear,

    /// <summary>Starts slowly (quarter sine).</summary>
    InSine,

    /// <summary>Ends slowly (quarter sine).</summary>
    OutSine,

    /// <summary>Slow at both ends (half sine).</summary>
    InOutSine,

    /// <summary>Starts slowly (square).</summary>
    InQuad,

    /// <summary>Ends slowly (square).</summary>
    OutQuad,

    /// <summary>Slow at both ends (square).</summary>
    InOutQuad,

    /// <summary>Starts slowly (cube).</summary>
    InCubic,

    /// <summary>Ends slowly (cube).</summary>
    OutCubic,

    /// <summary>Slow at both ends (cube).</summary>
    InOutCubic,

    /// <summary>Starts very slowly (exponential).</summary>
    InExpo,

    /// <summary>Ends very slowly (exponential).</summary>
    OutExpo,

    /// <summary>Pulls back a little before going.</summary>
    InBack,

    /// <summary>Overshoots a little and settles.</summary>
    OutBack,

    /// <summary>Springs out of the start.</summary>
    InElastic,

    /// <summary>Springs into the end.</summary>
    OutElastic,

    /// <summary>Bounces off the start value with growing hops before leaving it (the mirror of <see cref="OutBounce"/>).</summary>
    InBounce,

    /// <summary>Drops onto the end value and bounces to rest.</summary>
    OutBounce,

    /// <summary>In-bounce for the first half, out-bounce for the second.</summary>
    InOutBounce,
}
