using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Talon.Engine.Physics;

/// <summary>Conversions between our numbers and Jitter's; both frames are used as they are (no axis flip).</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>A rotation matrix for a shape placed inside a body.</summary>
    public static JMatrix ToMatrix(Quaternion q)
    {
        var j = q.ToJ();
        return JMatrix.CreateFromQuaternion(j);
    }
}
