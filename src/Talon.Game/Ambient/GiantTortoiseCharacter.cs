using System.Numerics;
using Talon.Engine.Animation;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.World;

namespace Talon.Game.Ambient;

/// <summary>
/// The tortoise model's character: it withdraws in defence, eats, and walks and turns at the speeds given. On the
/// scene's ground grid it keeps its feet on the ground and its shell along the slope, turns back towards home when
/// it has strayed past <see cref="roamRadius"/>, and will not walk into water.
/// </summary>
public class GiantTortoiseCharacter : Component
{
    /// <summary>Walking speed at full forward input.</summary>
    public float walkSpeed = 0.3f;

    /// <summary>Turning rate at full input, degrees per second.</summary>
    public float turnRate = 40f;

    /// <summary>How far from where it started it may wander (0: anywhere).</summary>
    public float roamRadius;

    private Animator? _animator;
    private HeightGrid? _ground;
    private float _waterLevel = float.NegativeInfinity;
    private Vector3 _home;
    private float _heading;
    private bool _started;

    /// <summary>Withdrawn into the shell.</summary>
    public bool IsDefending { get; private set; }

    /// <summary>Eating.</summary>
    public bool IsEating { get; private set; }

    /// <summary>Last forward speed given (−1 to 1).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Last turning speed given (−1 to 1).</summary>
    public float TurnSpeed { get; private set; }

    /// <summary>Where it started, the centre of its range.</summary>
    public Vector3 Home => _home;

    /// <summary>Withdraw.</summary>
    public void DefendStart() => SetFlag(IsDefending = true, "Defend");

    /// <summary>Come out again.</summary>
    public void DefendEnd() => SetFlag(IsDefending = false, "Defend");

    /// <summary>Start eating.</summary>
    public void EatStart() => SetFlag(IsEating = true, "Eat");

    /// <summary>Stop eating.</summary>
    public void EatEnd() => SetFlag(IsEating = false, "Eat");

    /// <inheritdoc />
    protected override void Start() => Begin();

    /// <summary>Walk at <paramref name="forwardSpeed"/> and turn at <paramref name="turnSpeed"/>, each from −1 to 1, for this step.</summary>
    public void Move(float forwardSpeed, float turnSpeed)
    {
        Begin();
        ForwardSpeed = Math.Clamp(forwardSpeed, -1f, 1f);
        TurnSpeed = Math.Clamp(turnSpeed, -1f, 1f);
        var dt = Time.DeltaTime;
        var turn = TurnSpeed;
        var position = Transform.Position;
        var forward = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        var away = position - _home;
        away.Y = 0f;
        if (roamRadius > 0f && away.LengthSquared() > roamRadius * roamRadius && Vector3.Dot(away, forward * MathF.Sign(ForwardSpeed)) > 0f)
        {
            // Strayed too far and still heading out: swing round towards home.
            var right = new Vector3(forward.Z, 0f, -forward.X);
            turn = Vector3.Dot(-away * MathF.Sign(ForwardSpeed), right) > 0f ? 1f : -1f;
        }

        _heading += turn * turnRate * dt * (MathF.PI / 180f);
        forward = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        var next = position + forward * (ForwardSpeed * walkSpeed * dt);
        if (_ground != null)
        {
            var floor = _ground.Sample(next.X, next.Z, out var normal);
            if (floor < _waterLevel + 0.3f)
            {
                // The shore: stay put and let the turn carry it round.
                next = position;
                floor = _ground.Sample(next.X, next.Z, out normal);
            }

            next.Y = floor;
            var tilt = Transform.LookRotation(Vector3.Normalize(forward - normal * Vector3.Dot(forward, normal)), normal);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, tilt, Math.Clamp(dt * 4f, 0f, 1f));
        }
        else
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _heading);
        }

        Transform.Position = next;
        if (_animator?.Controller?.Find("Speed") != null)
        {
            _animator.SetFloat("Speed", MathF.Abs(ForwardSpeed) * walkSpeed);
        }
    }

    private void Begin()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        _animator = GetComponent<Animator>();
        var env = GameObject.Scene.TryGetService<RenderEnvironment>();
        _ground = env?.Ground;
        if (env != null)
        {
            _waterLevel = env.WaterLevel;
        }

        _home = Transform.Position;
        var forward = Transform.Forward;
        _heading = MathF.Atan2(forward.X, forward.Z);
    }

    private void SetFlag(bool value, string parameter)
    {
        var animator = _animator ?? GetComponent<Animator>();
        if (animator?.Controller != null && animator.Controller.Find(parameter) != null)
        {
            animator.SetBool(parameter, value);
        }
    }
}
