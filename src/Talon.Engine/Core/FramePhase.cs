namespace Talon.Engine.Core;

/// <summary>The points of a frame at which engine systems run, in frame order.</summary>
public enum FramePhase
{
    /// <summary>Devices polled into the input state; UI pointer events dispatched.</summary>
    Input,

    /// <summary>Inside each fixed step, after the physics-step hooks: the world step, then contact notifications.</summary>
    PhysicsStep,

    /// <summary>After frame hooks, sequences and delayed calls.</summary>
    Tweens,

    /// <summary>After tweens: animation and root motion.</summary>
    Animation,

    /// <summary>After late hooks: drawing (desktop only).</summary>
    Draw,

    /// <summary>After deferred destroys and before a pending scene change.</summary>
    EndOfFrame,
}
