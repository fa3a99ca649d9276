using System.Numerics;

namespace Talon.Engine.Audio;

/// <summary>Where a voice is heard: at a stereo pan (menus, music, the eagle's own sounds) or at a place in the world.</summary>
public struct VoicePlacement
{
    /// <summary>Heard in the middle, as a mono sound is.</summary>
    public static VoicePlacement Centre => default;

    /// <summary>True for a voice placed in the world (panned and attenuated from the listener).</summary>
    public bool InWorld;

    /// <summary>Left (−1) to right (1), for voices not in the world.</summary>
    public float Pan;

    /// <summary>The voice's place in the world.</summary>
    public Vector3 Position;

    /// <summary>Within this distance the voice is heard at its full level.</summary>
    public float MinDistance;

    /// <summary>Beyond this distance the voice is not heard (and not mixed).</summary>
    public float MaxDistance;

    /// <summary>How fast the level falls past <see cref="MinDistance"/>: 1 halves it at twice the distance.</summary>
    public float Rolloff;

    /// <summary>A voice at <paramref name="pan"/> in the stereo field.</summary>
    public static VoicePlacement AtPan(float pan) => new() { Pan = Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f) };

    /// <summary>A voice at <paramref name="position"/> in the world, full within <paramref name="minDistance"/> and
    /// silent beyond <paramref name="maxDistance"/>.</summary>
    public static VoicePlacement At(Vector3 position, float minDistance = 3f, float maxDistance = 60f, float rolloff = 1f) => new()
    {
        InWorld = true,
        Position = position,
        MinDistance = MathF.Max(0.01f, minDistance),
        MaxDistance = MathF.Max(minDistance + 0.01f, maxDistance),
        Rolloff = Math.Clamp(rolloff, 0.1f, 4f),
    };
}
