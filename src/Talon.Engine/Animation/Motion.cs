using System.Numerics;

namespace Talon.Engine.Animation;

/// <summary>What a state plays: an <see cref="AnimationClip"/> or a <see cref="BlendTree"/> of clips.</summary>
public abstract class Motion
{
    /// <summary>Creates a motion.</summary>
    protected Motion(string name) => Name = name;

    /// <summary>The motion's name (a clip's name is what the controller reports as playing).</summary>
    public string Name { get; }

    /// <summary>True when the motion repeats; otherwise it holds its last pose.</summary>
    public abstract bool Loop { get; }

    internal abstract void CollectClips(List<AnimationClip> into);

    internal abstract float Length(Animator animator);

    internal abstract void Accumulate(Animator animator, float normalizedTime, float weight, PoseAccumulator pose);

    internal abstract Vector3 RootDelta(Animator animator, float fromNormalized, float toNormalized);

    internal abstract AnimationClip? Dominant(Animator animator);

    /// <inheritdoc />
    public override string ToString() => Name;
}
