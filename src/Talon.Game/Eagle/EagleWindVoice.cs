using Talon.Engine.Audio;
using Talon.Engine.Core;
using Talon.Engine.Physics;

namespace Talon.Game.Eagle;

/// <summary>The wind on the eagle follows its airspeed: whichever wind loop the flight model has on is as loud as the
/// eagle is fast, so speeding up and slowing down is heard as a smooth rise and fall rather than a switch.</summary>
public class EagleWindVoice : Component
{
    /// <summary>The flight model whose wind loops this voices.</summary>
    public HarpyEagleCharacterScript? eagle;

    /// <summary>The loudest the fast wind gets.</summary>
    public float fastVolume = 0.6f;

    /// <summary>The loudest the cruising wind gets.</summary>
    public float cruiseVolume = 0.4f;

    private AudioSource? _fast;
    private AudioSource? _cruise;
    private Rigidbody? _body;
    private float _speed;

    /// <inheritdoc />
    protected override void Start()
    {
        _fast = eagle?.windsound?.GetComponent<AudioSource>();
        _cruise = eagle?.windsoundnormal?.GetComponent<AudioSource>();
        _body = eagle?.GetComponent<Rigidbody>();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_body == null)
        {
            return;
        }

        // Eased a little, so a bump in the physics is not heard as a gust.
        var speed = _body.Velocity.Length();
        _speed += (speed - _speed) * Math.Clamp(Time.DeltaTime * 4f, 0f, 1f);
        if (_fast != null)
        {
            _fast.Volume = fastVolume * Smooth(2.5f, 9f, _speed);
        }

        if (_cruise != null)
        {
            _cruise.Volume = cruiseVolume * (0.3f + (0.7f * Smooth(0f, 4f, _speed)));
        }
    }

    private static float Smooth(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
