using System.Numerics;
using Talon.Engine.Audio;
using Talon.Engine.Core;

namespace Talon.Game.Eagle;

/// <summary>
/// The eagle's wing beats follow its wings: each time the animated left wing turns from its upstroke into a
/// downstroke, one soft beat plays, as loud as the stroke is deep. A glide's slight sway and a dive's tucked wings
/// make none, a take-off's strong strokes are heard strongest, and since the wings move with game time the beats slow
/// with slow motion and stop while the game is paused.
/// </summary>
public class EagleWingBeats : Component
{
    /// <summary>The animated wing's shoulder ("WingL").</summary>
    public Transform? wing;

    /// <summary>The wing's tip part ("WingTipL"), which the shoulder carries.</summary>
    public Transform? tip;

    /// <summary>The loudest beat (a full, deep stroke).</summary>
    public float volume = 0.55f;

    /// <summary>Strokes shallower than this many degrees (a glide's sway) make no sound.</summary>
    public float quietStroke = 24f;

    /// <summary>A stroke this many degrees deep is heard at full <see cref="volume"/>.</summary>
    public float fullStroke = 90f;

    // The wing must turn back this many degrees before a turn counts, so a wobble at the top is not a beat.
    private const float Turn = 3f;

    private AudioSource? _source;
    private bool _rising = true;
    private float _extreme = float.NaN;
    private float _low = float.NaN;

    /// <summary>Beats played so far.</summary>
    public int Beats { get; private set; }

    /// <summary>How deep the last stroke that played a beat was, in degrees.</summary>
    public float LastStroke { get; private set; }

    /// <summary>The wing's height now, in degrees above the body's level (NaN before the first frame).</summary>
    public float WingAngle { get; private set; } = float.NaN;

    /// <inheritdoc />
    protected override void Start()
    {
        _source = GetComponent<AudioSource>();
        wing ??= Transform.Find("Body/WingL");
        tip ??= wing?.Find("WingTipL");
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (wing == null || tip == null)
        {
            return;
        }

        // Read after the animation has posed the wing this frame: its span against the body's up.
        var span = tip.Position - wing.Position;
        if (span.LengthSquared() < 1e-8f)
        {
            return;
        }

        var up = Transform.Up;
        var angle = MathF.Asin(Math.Clamp(Vector3.Dot(Vector3.Normalize(span), up), -1f, 1f)) * (180f / MathF.PI);
        WingAngle = angle;
        if (float.IsNaN(_extreme))
        {
            _extreme = angle;
            _low = angle;
            return;
        }

        if (_rising)
        {
            if (angle > _extreme)
            {
                _extreme = angle;
            }
            else if (angle < _extreme - Turn)
            {
                // Over the top: the downstroke starts.
                var stroke = _extreme - _low;
                if (stroke >= quietStroke)
                {
                    Beat(stroke);
                }

                _rising = false;
                _extreme = angle;
            }

            return;
        }

        if (angle < _extreme)
        {
            _extreme = angle;
        }
        else if (angle > _extreme + Turn)
        {
            _rising = true;
            _low = _extreme;
            _extreme = angle;
        }
    }

    private void Beat(float stroke)
    {
        Beats++;
        LastStroke = stroke;
        var t = Math.Clamp((stroke - quietStroke) / (fullStroke - quietStroke), 0f, 1f);
        _source?.PlayOneShot(SoundBank.WingBeat, volume * (0.25f + (0.75f * t)));
    }
}
