using Talon.Engine.Core;

namespace Talon.Engine.Cinematics;

/// <summary>Switches an object on during its clips (start inclusive, end exclusive) and off outside them.</summary>
public sealed class ActivationTrack : CutsceneTrack
{
    private readonly List<(double Start, double End)> _clips = new();

    /// <summary>Creates a track for <paramref name="target"/>.</summary>
    public ActivationTrack(GameObject target) => Target = target;

    /// <summary>The object switched.</summary>
    public GameObject Target { get; }

    /// <inheritdoc />
    public override double End
    {
        get
        {
            var end = 0.0;
            foreach (var clip in _clips)
            {
                end = Math.Max(end, clip.End);
            }

            return end;
        }
    }

    /// <summary>Keeps the object on from <paramref name="start"/> to <paramref name="end"/> seconds.</summary>
    public ActivationTrack Active(double start, double end)
    {
        _clips.Add((start, Math.Max(start, end)));
        return this;
    }

    /// <inheritdoc />
    protected internal override void Evaluate(CutscenePlayer player, double previous, double time, bool jumped)
    {
        if (Target.IsDestroyed)
        {
            return;
        }

        // A clip that runs to the cutscene's end keeps its object on once play holds there.
        var atEnd = time >= player.Duration - 1e-9;
        var on = false;
        foreach (var (start, end) in _clips)
        {
            if (time >= start && (time < end || atEnd && end >= player.Duration - 1e-9))
            {
                on = true;
                break;
            }
        }

        if (Target.ActiveSelf != on)
        {
            Target.SetActive(on);
        }
    }
}
