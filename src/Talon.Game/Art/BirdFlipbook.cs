using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Game.Ambient;

namespace Talon.Game.Art;

/// <summary>
/// Animates a background bird by showing one of its pose meshes each frame: a flap cycle with glides between bursts
/// while it flies, a steady glide, a still stand, or pecking. A bird stays one draw whatever it does. A pigeon's
/// character, when there is one, chooses the pose.
/// </summary>
public sealed class BirdFlipbook : Component
{
    /// <summary>Which bird this is.</summary>
    public AmbientBirdKind kind;

    /// <summary>What the bird is doing (ignored while <see cref="character"/> is set).</summary>
    public BirdPose pose = BirdPose.Flying;

    /// <summary>Wing beats per second.</summary>
    public float flapRate = 5f;

    /// <summary>Seconds of flapping in a burst (0: flap all the time).</summary>
    public float flapSeconds = 2.5f;

    /// <summary>Seconds of gliding between bursts.</summary>
    public float glideSeconds = 1.5f;

    /// <summary>The pigeon whose state picks the pose, or null.</summary>
    public PigeonCharacter? character;

    private readonly Mesh[] _frames = new Mesh[AmbientModels.BirdFrames];
    private MeshRenderer? _renderer;
    private float _clock;

    /// <summary>The frame shown now (see the frame constants of <see cref="AmbientModels"/>).</summary>
    public int Frame { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        for (var i = 0; i < _frames.Length; i++)
        {
            _frames[i] = AmbientModels.BirdFrame(kind, i);
        }

        // Birds of one flock should not beat their wings in step.
        var at = Transform.Position;
        _clock = ModelKit.Hash((int)(at.X * 10f), (int)(at.Z * 10f + at.Y * 100f), 7) * 10f;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        _clock += Time.DeltaTime;
        var now = character != null ? PoseOf(character) : pose;
        Frame = now switch
        {
            BirdPose.Perched => AmbientModels.PerchedFrame,
            BirdPose.Pecking => _clock % 0.9f < 0.3f ? AmbientModels.PeckFrame : AmbientModels.PerchedFrame,
            BirdPose.Gliding => AmbientModels.GlideFrame,
            _ => Flapping(),
        };
        if (_renderer != null)
        {
            _renderer.Mesh = _frames[Frame];
        }
    }

    private int Flapping()
    {
        if (flapSeconds > 0f && (character == null || !character.IsClimbing))
        {
            var cycle = flapSeconds + glideSeconds;
            if (_clock % cycle > flapSeconds)
            {
                return AmbientModels.GlideFrame;
            }
        }

        var beat = _clock * flapRate % 1f;
        return AmbientModels.FirstFlapFrame + Math.Min(AmbientModels.FlapFrames - 1, (int)(beat * AmbientModels.FlapFrames));
    }

    private static BirdPose PoseOf(PigeonCharacter pigeon) => pigeon.State switch
    {
        PigeonState.Flying => BirdPose.Flying,
        PigeonState.Landing => BirdPose.Gliding,
        PigeonState.Eating => BirdPose.Pecking,
        _ => BirdPose.Perched,
    };
}
