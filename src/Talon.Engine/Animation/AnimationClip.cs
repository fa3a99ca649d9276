using System.Numerics;

namespace Talon.Engine.Animation;

/// <summary>
/// A named pose over time for the parts of a model: one <see cref="PartTrack"/> per part it moves, a length in
/// seconds, looping or not, a speed, and optionally root motion (how far the whole animated object travels,
/// in its own frame: +Z forward, +Y up, measured from the start of the clip).
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<PartTrack> _tracks = new();
    private readonly List<float> _rootTimes = new();
    private readonly List<Vector3> _rootOffsets = new();
    private readonly bool _loop;

    /// <summary>Creates a clip.</summary>
    public AnimationClip(string name, float length, bool loop) : base(name)
    {
        if (!(length > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts longer than 0 s.");
        }

        ClipLength = length;
        _loop = loop;
    }

    /// <summary>Length of one play in seconds (at speed 1).</summary>
    public float ClipLength { get; }

    /// <inheritdoc />
    public override bool Loop => _loop;

    /// <summary>Playback speed of the clip itself (a state's speed multiplies it).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The part tracks.</summary>
    public IReadOnlyList<PartTrack> Tracks => _tracks;

    /// <summary>True when the clip moves the animated object itself.</summary>
    public bool HasRootMotion => _rootTimes.Count > 0;

    /// <summary>The track of a part, created on first use.</summary>
    public PartTrack Track(string part)
    {
        foreach (var track in _tracks)
        {
            if (track.Part == part)
            {
                return track;
            }
        }

        var created = new PartTrack(part);
        _tracks.Add(created);
        return created;
    }

    /// <summary>Adds a root-motion key: by <paramref name="time"/> the object has travelled <paramref name="offset"/> (own frame) since the clip began.</summary>
    public AnimationClip RootKey(float time, Vector3 offset)
    {
        if (_rootTimes.Count == 0 && time > 0f)
        {
            _rootTimes.Add(0f);
            _rootOffsets.Add(Vector3.Zero);
        }

        var index = _rootTimes.Count;
        while (index > 0 && _rootTimes[index - 1] > time)
        {
            index--;
        }

        _rootTimes.Insert(index, time);
        _rootOffsets.Insert(index, offset);
        return this;
    }

    /// <summary>The root offset (own frame) at <paramref name="time"/> seconds into one play.</summary>
    public Vector3 SampleRoot(float time)
    {
        var count = _rootTimes.Count;
        if (count == 0)
        {
            return Vector3.Zero;
        }

        if (time <= _rootTimes[0])
        {
            return _rootOffsets[0];
        }

        for (var i = 1; i < count; i++)
        {
            if (time < _rootTimes[i])
            {
                var span = _rootTimes[i] - _rootTimes[i - 1];
                var u = span > 1e-6f ? (time - _rootTimes[i - 1]) / span : 1f;
                return Vector3.Lerp(_rootOffsets[i - 1], _rootOffsets[i], u);
            }
        }

        return _rootOffsets[count - 1];
    }

    internal override void CollectClips(List<AnimationClip> into)
    {
        if (!into.Contains(this))
        {
            into.Add(this);
        }
    }

    internal override float Length(Animator animator) => ClipLength / MathF.Max(1e-4f, MathF.Abs(Speed));

    internal override void Accumulate(Animator animator, float normalizedTime, float weight, PoseAccumulator pose)
    {
        if (weight <= 0f)
        {
            return;
        }

        var time = LocalTime(normalizedTime);
        for (var i = 0; i < _tracks.Count; i++)
        {
            var track = _tracks[i];
            var slot = animator.SlotOf(track.PartId);
            if (slot < 0)
            {
                continue;
            }

            track.Sample(time, ClipLength, _loop, out var rotation, out var offset);
            pose.Add(slot, rotation, offset, weight);
        }
    }

    internal override Vector3 RootDelta(Animator animator, float fromNormalized, float toNormalized)
    {
        if (_rootTimes.Count == 0 || toNormalized <= fromNormalized)
        {
            return Vector3.Zero;
        }

        if (!_loop)
        {
            return SampleRoot(Math.Clamp(toNormalized, 0f, 1f) * ClipLength) - SampleRoot(Math.Clamp(fromNormalized, 0f, 1f) * ClipLength);
        }

        var fromLoop = MathF.Floor(fromNormalized);
        var toLoop = MathF.Floor(toNormalized);
        var perLoop = SampleRoot(ClipLength) - SampleRoot(0f);
        return SampleRoot((toNormalized - toLoop) * ClipLength) - SampleRoot((fromNormalized - fromLoop) * ClipLength) +
               perLoop * (toLoop - fromLoop);
    }

    internal override AnimationClip? Dominant(Animator animator) => this;

    private float LocalTime(float normalizedTime)
    {
        if (_loop)
        {
            var f = normalizedTime - MathF.Floor(normalizedTime);
            return f * ClipLength;
        }

        return Math.Clamp(normalizedTime, 0f, 1f) * ClipLength;
    }
}
