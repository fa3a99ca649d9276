using System.Numerics;

namespace Talon.Engine.Animation;

/// <summary>Weighted sums of part turns and offsets for one layer, and the resolved pose of the layers so far.</summary>
internal sealed class PoseAccumulator
{
    private Vector4[] _rotationSum = [];
    private Vector3[] _offsetSum = [];
    private float[] _weight = [];

    public Quaternion[] Rotation = [];
    public Vector3[] Offset = [];

    public int Count { get; private set; }

    public void Resize(int count)
    {
        Count = count;
        _rotationSum = new Vector4[count];
        _offsetSum = new Vector3[count];
        _weight = new float[count];
        Rotation = new Quaternion[count];
        Offset = new Vector3[count];
    }

    public void BeginLayer()
    {
        Array.Clear(_rotationSum);
        Array.Clear(_offsetSum);
        Array.Clear(_weight);
    }

    public void Add(int slot, Quaternion rotation, Vector3 offset, float weight)
    {
        // Keep every sample on the identity's side of the sphere so opposite signs do not cancel.
        var q = rotation.W < 0f ? new Vector4(-rotation.X, -rotation.Y, -rotation.Z, -rotation.W) : new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W);
        _rotationSum[slot] += q * weight;
        _offsetSum[slot] += offset * weight;
        _weight[slot] += weight;
    }

    /// <summary>The base layer: parts it leaves partly unweighted fall back to their bind pose.</summary>
    public void ResolveBase()
    {
        for (var i = 0; i < Count; i++)
        {
            var w = _weight[i];
            if (w <= 1e-6f)
            {
                Rotation[i] = Quaternion.Identity;
                Offset[i] = Vector3.Zero;
                continue;
            }

            var sum = _rotationSum[i];
            if (w < 1f)
            {
                sum += new Vector4(0f, 0f, 0f, 1f - w);
            }

            Rotation[i] = Normalize(sum);
            Offset[i] = _offsetSum[i];
        }
    }

    /// <summary>An upper layer: each part it moves overrides what is below by its own weight times the layer's.</summary>
    public void ResolveOverride(float layerWeight)
    {
        for (var i = 0; i < Count; i++)
        {
            var w = _weight[i];
            if (w <= 1e-6f)
            {
                continue;
            }

            var blend = MathF.Min(1f, w) * layerWeight;
            var mine = Normalize(_rotationSum[i]);
            Rotation[i] = Quaternion.Slerp(Rotation[i], mine, blend);
            Offset[i] = Vector3.Lerp(Offset[i], _offsetSum[i] / w, blend);
        }
    }

    private static Quaternion Normalize(Vector4 v)
    {
        var length = v.Length();
        return length < 1e-8f ? Quaternion.Identity : new Quaternion(v.X / length, v.Y / length, v.Z / length, v.W / length);
    }
}
