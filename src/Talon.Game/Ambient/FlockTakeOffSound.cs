using System.Numerics;
using Talon.Engine.Audio;
using Talon.Engine.Core;

namespace Talon.Game.Ambient;

/// <summary>
/// The flurry of wings when a flock takes off: the frame its birds rise from the ground, one burst of wing claps is
/// heard from where they rose (the middle of those that went up), as loud as the share of the flock that went. Birds
/// that follow within a moment join that burst rather than starting another.
/// </summary>
public class FlockTakeOffSound : Component
{
    /// <summary>The flock heard taking off.</summary>
    public PigeonFlockScript? flock;

    /// <summary>The flurry's level when the whole flock goes up at once.</summary>
    public float volume = 0.9f;

    /// <summary>Within this distance the flurry is heard at its full level.</summary>
    public float minDistance = 12f;

    /// <summary>Beyond this distance the flurry is not heard.</summary>
    public float maxDistance = 110f;

    /// <summary>Seconds of game time after a flurry in which birds that follow make no new one.</summary>
    public float quietSeconds = 1.5f;

    private PigeonCharacter?[] _birds = [];
    private PigeonState[] _was = [];
    private AudioMixer? _mixer;
    private float _quiet;

    /// <summary>How many flurries this flock has made.</summary>
    public int TakeOffs { get; private set; }

    /// <inheritdoc />
    protected override void OnEnable() => _mixer = Host.GetService<AudioMixer>();

    /// <inheritdoc />
    protected override void OnDisable() => _mixer?.StopOwner(this);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var pigeons = flock?.Pigeons;
        if (pigeons == null || pigeons.Count == 0)
        {
            return;
        }

        if (_birds.Length != pigeons.Count)
        {
            // The flock lays out its birds when it starts: they are looked up once, and their states taken as they are.
            _birds = new PigeonCharacter?[pigeons.Count];
            _was = new PigeonState[pigeons.Count];
            for (var i = 0; i < pigeons.Count; i++)
            {
                _birds[i] = pigeons[i]?.GetComponent<PigeonCharacter>();
                _was[i] = _birds[i]?.State ?? PigeonState.Walking;
            }

            return;
        }

        _quiet -= Time.DeltaTime;
        var rose = 0;
        var where = Vector3.Zero;
        for (var i = 0; i < _birds.Length; i++)
        {
            var bird = _birds[i];
            if (bird == null || bird.IsDestroyed)
            {
                continue;
            }

            var now = bird.State;
            if (now == PigeonState.Flying && _was[i] != PigeonState.Flying)
            {
                rose++;
                where += bird.Transform.Position;
            }

            _was[i] = now;
        }

        if (rose == 0 || _quiet > 0f || _mixer == null)
        {
            return;
        }

        _quiet = quietSeconds;
        TakeOffs++;
        var share = rose / (float)_birds.Length;
        _mixer.Play(ValleySounds.FlockTakeOff, volume * (0.45f + (0.55f * share)), loop: false, this, AudioBus.Ambience,
            VoicePlacement.At(where / rose, minDistance, maxDistance), followsGameTime: true);
    }
}
