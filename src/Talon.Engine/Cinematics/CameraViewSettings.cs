namespace Talon.Engine.Cinematics;

/// <summary>
/// The player's view choices, a host service read by every <see cref="VirtualCamera"/> that
/// <see cref="VirtualCamera.UsesViewSettings"/> (the cameras that follow the player, not cutscene shots): degrees
/// added to the lens, a scale of the follow distance and a scale of the shake. The cameras' own values (which the
/// game drives with speed) stay as they are; these apply on top when the camera's placement is worked out.
/// </summary>
public sealed class CameraViewSettings
{
    private float _fieldOfViewOffset;
    private float _distanceScale = 1f;
    private float _shakeScale = 1f;

    /// <summary>Degrees added to the lens, from -30 to 40.</summary>
    public float FieldOfViewOffset
    {
        get => _fieldOfViewOffset;
        set => _fieldOfViewOffset = Math.Clamp(float.IsFinite(value) ? value : 0f, -30f, 40f);
    }

    /// <summary>The follow offset is scaled by this, from 0.3 to 3.</summary>
    public float DistanceScale
    {
        get => _distanceScale;
        set => _distanceScale = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.3f, 3f);
    }

    /// <summary>The shake's amplitude is scaled by this, from 0 (no shake) to 2.</summary>
    public float ShakeScale
    {
        get => _shakeScale;
        set => _shakeScale = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 2f);
    }

    /// <summary>The lens after the offset, kept between 10 and 130 degrees.</summary>
    public float Lens(float fieldOfView) => Math.Clamp(fieldOfView + _fieldOfViewOffset, 10f, 130f);
}
