using Talon.Engine.Core;

namespace Talon.Engine.Cinematics;

/// <summary>
/// Fires signals as play passes their times: each once per play, in time order (signals at the same time in the
/// order they were added). A signal at 0 fires when play starts. A jump fires none of the signals it skips, except
/// those marked <see cref="CutsceneSignal.Retroactive"/>.
/// </summary>
public sealed class SignalTrack : CutsceneTrack
{
    private readonly List<CutsceneSignal> _signals = new();

    /// <summary>The signals in time order.</summary>
    public IReadOnlyList<CutsceneSignal> Signals => _signals;

    /// <inheritdoc />
    public override double End => _signals.Count == 0 ? 0.0 : _signals[^1].Time;

    /// <summary>Adds a signal that calls <paramref name="operation"/> on <paramref name="receiver"/> at <paramref name="time"/> seconds.</summary>
    public SignalTrack At(double time, Component receiver, string operation, object? argument = null) =>
        Add(new CutsceneSignal(time, receiver, operation, argument));

    /// <summary>Adds a signal.</summary>
    public SignalTrack Add(CutsceneSignal signal)
    {
        var index = _signals.Count;
        while (index > 0 && _signals[index - 1].Time > signal.Time)
        {
            index--;
        }

        _signals.Insert(index, signal);
        return this;
    }

    /// <inheritdoc />
    protected internal override void Evaluate(CutscenePlayer player, double previous, double time, bool jumped)
    {
        if (time <= previous)
        {
            return;
        }

        var host = player.Host;
        for (var i = 0; i < _signals.Count; i++)
        {
            var signal = _signals[i];
            if (signal.Time > time)
            {
                break;
            }

            if (signal.Time > previous && (!jumped || signal.Retroactive))
            {
                signal.Fire(host);
            }
        }
    }
}
