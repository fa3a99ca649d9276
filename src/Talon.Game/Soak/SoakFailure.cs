namespace Talon.Game.Soak;

/// <summary>A broken rule seen by the soak; the message carries the seed and the frame so the run can be repeated.</summary>
public sealed class SoakFailure : Exception
{
    /// <summary>Creates the failure.</summary>
    public SoakFailure(int seed, long frame, string scene, string problem, Exception? inner = null)
        : base($"soak failed: seed {seed}, frame {frame}, scene '{scene}': {problem}", inner)
    {
        Seed = seed;
        Frame = frame;
    }

    /// <summary>The run's seed.</summary>
    public int Seed { get; }

    /// <summary>The frame at which the rule broke.</summary>
    public long Frame { get; }
}
