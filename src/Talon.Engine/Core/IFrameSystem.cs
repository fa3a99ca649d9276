namespace Talon.Engine.Core;

/// <summary>An engine service that runs at a fixed point of every frame (physics, tweens, animation, input, drawing).</summary>
public interface IFrameSystem
{
    /// <summary>Runs the system's work for <paramref name="phase"/>.</summary>
    void Run(GameHost host, FramePhase phase);
}
