using System.Numerics;

namespace Talon.Engine.Animation;

/// <summary>
/// Clips mixed by one or two float parameters. Each child plays alone at its own position; between positions the
/// weights fall off smoothly (in 1D linearly between neighbours, in 2D by gradient bands), so the eagle's flight
/// slides from gliding to beating wings as "Forward" rises and tucks its wings as "UpDown" falls. All children
/// share one normalized time; the tree's length is their weighted mean.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly List<BlendTreeChild> _children = new();

    /// <summary>A tree over one parameter.</summary>
    public BlendTree(string name, string parameterX) : base(name) => ParameterX = parameterX;

    /// <summary>A tree over two parameters.</summary>
    public BlendTree(string name, string parameterX, string parameterY) : base(name)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    /// <summary>The parameter along X.</summary>
    public string ParameterX { get; }

    /// <summary>The parameter along Y, or null for a 1D tree.</summary>
    public string? ParameterY { get; }

    /// <summary>The children.</summary>
    public IReadOnlyList<BlendTreeChild> Children => _children;

    /// <inheritdoc />
    public override bool Loop => true;

    /// <summary>True when any child clip moves the animated object.</summary>
    public bool HasRootMotion
    {
        get
        {
            for (var i = 0; i < _children.Count; i++)
            {
                if (_children[i].Clip.HasRootMotion)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Adds a child at a value of a 1D tree.</summary>
    public BlendTree Add(AnimationClip clip, float x) => Add(clip, new Vector2(x, 0f));

    /// <summary>Adds a child at a point of a 2D tree.</summary>
    public BlendTree Add(AnimationClip clip, float x, float y) => Add(clip, new Vector2(x, y));

    private BlendTree Add(AnimationClip clip, Vector2 position)
    {
        _children.Add(new BlendTreeChild(clip, position));
        return this;
    }

    /// <summary>The weight of each child at the given parameter values, written into <paramref name="weights"/> (summing to 1).</summary>
    public void Weights(float x, float y, Span<float> weights)
    {
        var n = _children.Count;
        if (n == 0)
        {
            return;
        }

        if (n == 1)
        {
            weights[0] = 1f;
            return;
        }

        var p = ParameterY == null ? new Vector2(x, 0f) : new Vector2(x, y);
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var pi = _children[i].Position;
            var w = 1f;
            for (var j = 0; j < n && w > 0f; j++)
            {
                if (j == i)
                {
                    continue;
                }

                var edge = _children[j].Position - pi;
                var lengthSquared = edge.LengthSquared();
                if (lengthSquared < 1e-9f)
                {
                    continue;
                }

                w = MathF.Min(w, 1f - Vector2.Dot(p - pi, edge) / lengthSquared);
            }

            w = MathF.Max(0f, w);
            weights[i] = w;
            sum += w;
        }

        if (sum <= 1e-9f)
        {
            // Outside every band (cannot happen inside the hull): fall back to the nearest child.
            var best = 0;
            for (var i = 1; i < n; i++)
            {
                if (Vector2.DistanceSquared(p, _children[i].Position) < Vector2.DistanceSquared(p, _children[best].Position))
                {
                    best = i;
                }
            }

            for (var i = 0; i < n; i++)
            {
                weights[i] = i == best ? 1f : 0f;
            }

            return;
        }

        for (var i = 0; i < n; i++)
        {
            weights[i] /= sum;
        }
    }

    internal override void CollectClips(List<AnimationClip> into)
    {
        foreach (var child in _children)
        {
            child.Clip.CollectClips(into);
        }
    }

    internal override float Length(Animator animator)
    {
        var weights = CurrentWeights(animator);
        var length = 0f;
        for (var i = 0; i < _children.Count; i++)
        {
            length += weights[i] * _children[i].Clip.Length(animator);
        }

        return MathF.Max(1e-3f, length);
    }

    internal override void Accumulate(Animator animator, float normalizedTime, float weight, PoseAccumulator pose)
    {
        var weights = CurrentWeights(animator);
        for (var i = 0; i < _children.Count; i++)
        {
            var w = weights[i] * weight;
            if (w > 1e-4f)
            {
                _children[i].Clip.Accumulate(animator, normalizedTime, w, pose);
            }
        }
    }

    internal override Vector3 RootDelta(Animator animator, float fromNormalized, float toNormalized)
    {
        if (!HasRootMotion)
        {
            return Vector3.Zero;
        }

        var weights = CurrentWeights(animator);
        var delta = Vector3.Zero;
        for (var i = 0; i < _children.Count; i++)
        {
            if (weights[i] > 0f)
            {
                delta += weights[i] * _children[i].Clip.RootDelta(animator, fromNormalized, toNormalized);
            }
        }

        return delta;
    }

    internal override AnimationClip? Dominant(Animator animator)
    {
        var weights = CurrentWeights(animator);
        var best = -1;
        for (var i = 0; i < _children.Count; i++)
        {
            if (best < 0 || weights[i] > weights[best])
            {
                best = i;
            }
        }

        return best < 0 ? null : _children[best].Clip;
    }

    private Span<float> CurrentWeights(Animator animator)
    {
        var weights = animator.BlendScratch(_children.Count);
        var x = animator.GetFloat(ParameterX);
        var y = ParameterY == null ? 0f : animator.GetFloat(ParameterY);
        Weights(x, y, weights);
        return weights;
    }
}
