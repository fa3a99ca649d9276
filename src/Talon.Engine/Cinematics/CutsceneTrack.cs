namespace Talon.Engine.Cinematics;

/// <summary>One track of a cutscene: something it drives over the cutscene's time.</summary>
public abstract class CutsceneTrack
{
    /// <summary>The time (seconds) of the track's last event or key; the cutscene lasts as long as its longest track.</summary>
    public abstract double End { get; }

    /// <summary>
    /// Brings the track to <paramref name="time"/>. <paramref name="previous"/> is where it stood; when
    /// <paramref name="jumped"/> is true the time was set (a skip or a start) rather than played through.
    /// </summary>
    protected internal abstract void Evaluate(CutscenePlayer player, double previous, double time, bool jumped);
}
