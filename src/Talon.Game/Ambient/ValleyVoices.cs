using System.Numerics;
using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Game.Art;
using Talon.Game.Eagle;
using Talon.Game.LevelFlow;
using Talon.Game.Prey;

namespace Talon.Game.Ambient;

/// <summary>
/// Makes the valley heard around the listener (the camera): the river from its nearest bend, the lake from its
/// nearest shore, wind in the trees over the forest, the eaglets from each nest (louder while the eagle carries prey,
/// so a player can find the nest by ear), and now and then a call from a prey animal close by, from where it stands.
/// </summary>
public class ValleyVoices : Component
{
    /// <summary>Seconds between looking for the level's prey and nests again (they come and go with objectives).</summary>
    public float lookEvery = 2f;

    /// <summary>Prey call only within this distance of the listener.</summary>
    public float callDistance = 40f;

    private readonly List<Enemy> _prey = new(256);
    private readonly List<Drop> _nests = new(8);
    private readonly List<Drop> _found = new(8);
    private readonly int[] _nestVoices = new int[8];
    private readonly Random _random = new(11);
    private AudioMixer? _mixer;
    private int _river;
    private int _lake;
    private int _trees;
    private float _look;
    private float _nextCall = 2f;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _mixer = Host.GetService<AudioMixer>();
        var mixer = _mixer;
        if (mixer == null)
        {
            return;
        }

        _river = mixer.Play(ValleySounds.River, 0.55f, loop: true, this, AudioBus.Ambience, VoicePlacement.At(Vector3.Zero, 10f, 110f), followsGameTime: true);
        _lake = mixer.Play(ValleySounds.Lake, 0.5f, loop: true, this, AudioBus.Ambience, VoicePlacement.At(Vector3.Zero, 12f, 120f), followsGameTime: true);
        _trees = mixer.Play(ValleySounds.Trees, 0f, loop: true, this, AudioBus.Ambience, VoicePlacement.Centre, followsGameTime: true);
        _look = 0f;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _mixer?.StopOwner(this);
        Array.Clear(_nestVoices);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var mixer = _mixer;
        if (mixer == null)
        {
            return;
        }

        var ear = mixer.ListenerPosition;
        mixer.SetPosition(_river, new Vector3(WorldArt.RiverX(ear.Z), WorldArt.WaterLevel, ear.Z));
        var lake = new Vector3(WorldArt.LakeCenter.X, WorldArt.WaterLevel, WorldArt.LakeCenter.Y);
        var fromLake = new Vector3(ear.X - lake.X, 0f, ear.Z - lake.Z);
        var shore = fromLake.LengthSquared() > 1f ? lake + (Vector3.Normalize(fromLake) * MathF.Min(70f, fromLake.Length())) : lake;
        mixer.SetPosition(_lake, shore);
        // The leaves are heard over the forest and fade as the eagle climbs above the canopy.
        var height = Math.Clamp(1f - ((ear.Y - 25f) / 60f), 0f, 1f);
        mixer.SetVolume(_trees, 0.45f * WorldArt.ForestMask(ear.X, ear.Z) * height);

        var dt = Time.DeltaTime;
        _look -= Time.UnscaledDeltaTime;
        if (_look <= 0f)
        {
            _look = lookEvery;
            Look(mixer);
        }

        var carrying = PlayerHealth.instance is { picked: true };
        for (var i = 0; i < _nests.Count; i++)
        {
            var nest = _nests[i];
            if (nest.IsDestroyed || !nest.IsActiveAndEnabled)
            {
                mixer.Stop(_nestVoices[i]);
                continue;
            }

            if (!mixer.IsPlaying(_nestVoices[i]))
            {
                _nestVoices[i] = mixer.Play(ValleySounds.EagletCalls, 0.6f, loop: true, this, AudioBus.Effects,
                    VoicePlacement.At(nest.Transform.Position, 8f, 160f, 0.8f), followsGameTime: true);
            }

            mixer.SetVolume(_nestVoices[i], carrying ? 1f : 0.45f);
        }

        _nextCall -= dt;
        if (_nextCall <= 0f)
        {
            _nextCall = 1.5f + (2.5f * (float)_random.NextDouble());
            Call(mixer, ear);
        }
    }

    private void Look(AudioMixer mixer)
    {
        _prey.Clear();
        Host.FindObjectsOfType(_prey);
        _found.Clear();
        Host.FindObjectsOfType(_found);
        if (_found.Count > _nestVoices.Length)
        {
            _found.RemoveRange(_nestVoices.Length, _found.Count - _nestVoices.Length);
        }

        // The same nests as before keep their calls going; only a change of nests starts them again.
        var same = _found.Count == _nests.Count;
        for (var i = 0; same && i < _found.Count; i++)
        {
            same = ReferenceEquals(_found[i], _nests[i]);
        }

        if (same)
        {
            return;
        }

        for (var i = 0; i < _nests.Count; i++)
        {
            mixer.Stop(_nestVoices[i]);
        }

        Array.Clear(_nestVoices);
        _nests.Clear();
        _nests.AddRange(_found);
    }

    // A random animal among those close by calls, from where it is.
    private void Call(AudioMixer mixer, Vector3 ear)
    {
        if (_prey.Count == 0)
        {
            return;
        }

        var start = _random.Next(_prey.Count);
        for (var n = 0; n < _prey.Count; n++)
        {
            var prey = _prey[(start + n) % _prey.Count];
            if (prey.IsDestroyed || !prey.IsActiveAndEnabled || prey.GameObject.Layer == Talon.Engine.Physics.Layers.IgnoreRaycast)
            {
                continue;
            }

            var at = prey.Transform.Position;
            if (Vector3.DistanceSquared(at, ear) > callDistance * callDistance)
            {
                continue;
            }

            var clip = CallOf(prey.animal);
            if (clip != null)
            {
                mixer.Play(clip, 0.7f, loop: false, prey, AudioBus.Effects, VoicePlacement.At(at, 4f, callDistance * 1.5f), followsGameTime: true);
            }

            return;
        }
    }

    /// <summary>The call of a prey kind, or null for one that makes none (fish, or an animal of no known kind).</summary>
    public static AudioClip? CallOf(AnimalType kind) => !PreyKinds.TryGet(kind, out var row) ? null : row.Call switch
    {
        PreyCall.Growl => ValleySounds.Growl,
        PreyCall.Squeak => ValleySounds.Squeak,
        PreyCall.Bleat => ValleySounds.Bleat,
        PreyCall.Chirp => ValleySounds.Chirp,
        _ => null,
    };
}
