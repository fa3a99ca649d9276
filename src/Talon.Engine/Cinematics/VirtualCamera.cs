using System.Numerics;
using Talon.Engine.Core;

namespace Talon.Engine.Cinematics;

/// <summary>
/// A camera placement the <see cref="CameraBrain"/> can hand the real camera to: it follows a target at an offset
/// with damping, aims at a target (ahead of it by <see cref="LookAheadTime"/>), shakes by its <see cref="Noise"/> and
/// has its own lens <see cref="FieldOfView"/>. Without <see cref="Follow"/> it stays where its transform is (so a
/// cutscene track can fly it); without <see cref="LookAt"/> it keeps the target's heading, or its own rotation.
/// </summary>
/// <remarks>
/// The live one is the active camera with the highest <see cref="Priority"/>, the most recently activated of equals:
/// switching a camera's object on hands the view to it; switching it off hands the view back. The brain updates the
/// live camera in the late phase, after animation, so it sees where the target ended the frame.
/// </remarks>
public sealed class VirtualCamera : Component
{
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lastTarget;
    private Vector3 _targetVelocity;
    private float _noiseTime;
    private bool _snap = true;
    private float _boom = -1f;
    private float _lift;

    /// <summary>Higher wins among active cameras.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>What the camera follows; null keeps it where its transform is.</summary>
    public Transform? Follow { get; set; }

    /// <summary>What the camera aims at; null keeps the follow target's heading (or the camera's own rotation).</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Where the camera sits relative to <see cref="Follow"/>, measured in <see cref="FollowSpace"/>.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 1.5f, -4f);

    /// <summary>The frame <see cref="FollowOffset"/> is measured in.</summary>
    public FollowSpace FollowSpace { get; set; } = FollowSpace.TargetHeading;

    /// <summary>Roughly how many seconds the camera takes to catch up with its follow point (0 sticks to it).</summary>
    public float PositionDamping { get; set; } = 0.3f;

    /// <summary>Roughly how many seconds the aim takes to catch up (0 turns at once).</summary>
    public float RotationDamping { get; set; } = 0.1f;

    /// <summary>The aim leads the look target by its velocity times this many seconds.</summary>
    public float LookAheadTime { get; set; }

    /// <summary>Added to the look target's position (world space), for aiming at a head rather than the feet.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>
    /// Keeps the camera out of the scene's <see cref="CameraObstacles"/> (the ground, trees, rocks): a sphere of
    /// <see cref="CollisionRadius"/> is cast from the followed target back to where the camera wants to be, and the
    /// camera comes in to where it first meets something, quickly but eased; once clear it eases back out. Where the
    /// target itself is among them (an eagle in a crown) the camera rises out of them, looking down on it.
    /// </summary>
    public bool AvoidsObstacles { get; set; }

    /// <summary>The radius of the sphere kept clear round the camera (its lens and near plane).</summary>
    public float CollisionRadius { get; set; } = 0.35f;

    /// <summary>The point above the followed target from which the cast starts.</summary>
    public Vector3 CollisionPivot { get; set; } = new(0f, 0.4f, 0f);

    /// <summary>The lens's vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    /// <summary>True for a camera that follows the player, which takes the player's <see cref="CameraViewSettings"/>
    /// (lens, distance, shake) from the host when there is one.</summary>
    public bool UsesViewSettings { get; set; }

    /// <summary>The camera's shake and its two gains.</summary>
    public CameraNoise Noise { get; } = new() { Profile = null };

    /// <summary>The placement worked out at the last update, shake included.</summary>
    public CameraState State { get; private set; }

    /// <summary>True while this is the live camera of the host.</summary>
    public bool IsLive => IsActiveAndEnabled && VirtualCameraRegistry.Of(Host).Live() == this;

    internal long ActivationStamp { get; set; }

    internal long UpdatedFrame { get; private set; } = -1;

    /// <summary>Skips the damping at the next update (after a teleport of the target).</summary>
    public void SnapToTarget() => _snap = true;

    /// <summary>Works out <see cref="State"/> for this frame (once per frame, whoever asks first).</summary>
    public void UpdateState(float deltaTime)
    {
        var frame = Host.Time.FrameCount;
        if (UpdatedFrame == frame && !_snap)
        {
            return;
        }

        UpdatedFrame = frame;
        var view = UsesViewSettings ? Host.GetService<CameraViewSettings>() : null;
        var distance = view?.DistanceScale ?? 1f;
        var follow = Follow != null && !Follow.GameObject.IsDestroyed ? Follow : null;
        var look = LookAt != null && !LookAt.GameObject.IsDestroyed ? LookAt : null;
        var frameRotation = Quaternion.Identity;
        Vector3 position;
        if (follow != null)
        {
            frameRotation = FollowSpace switch
            {
                FollowSpace.Target => follow.Rotation,
                FollowSpace.World => Quaternion.Identity,
                _ => Heading(follow.Forward),
            };
            var desired = follow.Position + Vector3.Transform(FollowOffset * distance, frameRotation);
            position = _snap ? desired : Vector3.Lerp(_position, desired, Catch(PositionDamping, deltaTime));
        }
        else
        {
            position = Transform.Position;
        }

        _position = position;
        if (AvoidsObstacles && follow != null && GameObject.Scene.TryGetService<CameraObstacles>() is { } obstacles)
        {
            position = Avoid(obstacles, follow.Position + CollisionPivot, position, deltaTime);
        }

        Quaternion aim;
        if (look != null)
        {
            var target = look.Position;
            if (_snap)
            {
                _targetVelocity = Vector3.Zero;
            }
            else if (deltaTime > 0f)
            {
                var velocity = (target - _lastTarget) / deltaTime;
                _targetVelocity = Vector3.Lerp(_targetVelocity, velocity, 1f - MathF.Exp(-8f * deltaTime));
            }

            _lastTarget = target;
            var point = target + LookAtOffset + _targetVelocity * LookAheadTime;
            var desired = (point - position).LengthSquared() > 1e-8f ? Transform.LookRotation(point - position, Vector3.UnitY) : _rotation;
            aim = _snap ? desired : Quaternion.Slerp(_rotation, desired, Catch(RotationDamping, deltaTime));
        }
        else if (follow != null && FollowSpace != FollowSpace.World)
        {
            aim = _snap ? frameRotation : Quaternion.Slerp(_rotation, frameRotation, Catch(RotationDamping, deltaTime));
        }
        else
        {
            aim = Transform.Rotation;
        }

        _rotation = Quaternion.Normalize(aim);
        _snap = false;
        if (follow != null || look != null)
        {
            Transform.SetPositionAndRotation(position, _rotation);
        }

        var shakenPosition = position;
        var shakenRotation = _rotation;
        var profile = Noise.Profile;
        var amplitude = Noise.AmplitudeGain * (view?.ShakeScale ?? 1f);
        if (profile != null && amplitude > 0f)
        {
            _noiseTime += deltaTime * Noise.FrequencyGain;
            profile.Sample(_noiseTime, amplitude, out var sway, out var turn);
            shakenPosition += Vector3.Transform(sway, _rotation);
            shakenRotation = Quaternion.Normalize(_rotation * EulerMath.FromEuler(turn));
        }

        State = new CameraState(shakenPosition, shakenRotation, view?.Lens(FieldOfView) ?? FieldOfView);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _snap = true;
        VirtualCameraRegistry.Of(Host).Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisable() => VirtualCameraRegistry.Of(Host).Remove(this);

    // The camera's distance from the pivot comes in fast and goes out slowly, never further than the cast allows
    // once it would be inside something; a lift out of shapes the pivot is among eases the same way.
    private Vector3 Avoid(CameraObstacles obstacles, Vector3 pivot, Vector3 wanted, float deltaTime)
    {
        var offset = wanted - pivot;
        var length = offset.Length();
        if (!(length > 1e-4f) || !float.IsFinite(length))
        {
            return wanted;
        }

        var direction = offset / length;
        var safe = obstacles.Cast(pivot, direction, length, CollisionRadius);
        // Where the target will be in a moment: the camera starts coming in for what it is flying towards.
        var soon = pivot + _targetVelocity * 0.4f;
        var wantedBoom = MathF.Min(safe, obstacles.Overlaps(soon, CollisionRadius) ? safe : obstacles.Cast(soon, direction, length, CollisionRadius));
        if (_snap || _boom < 0f)
        {
            _boom = safe;
            _lift = 0f;
        }
        else
        {
            _boom = MathF.Min(_boom, length);
            _boom += (wantedBoom - _boom) * Catch(wantedBoom < _boom ? 0.15f : 0.6f, deltaTime);
        }

        var point = pivot + direction * _boom;
        if (_boom > safe && obstacles.Overlaps(point, CollisionRadius))
        {
            // Only as far in as it takes to be out of what the camera would be inside.
            var boom = _boom;
            while (boom > safe && obstacles.Overlaps(pivot + direction * boom, CollisionRadius))
            {
                boom = MathF.Max(safe, boom - 0.2f);
            }

            _boom = boom;
            point = pivot + direction * boom;
        }

        // Up out of whatever holds the pivot too (a crown the eagle flies through, the slope it skims). The camera
        // rises for what lies between it and the eagle before it gets there, so it climbs in good time, not in a leap.
        var needed = Lift(obstacles, point);
        var coming = needed;
        for (var k = 1; k <= 4; k++)
        {
            var ahead = Vector3.Lerp(point, pivot, k * 0.25f);
            coming = MathF.Max(coming, Lift(obstacles, ahead with { Y = point.Y }));
        }

        _lift = _lift < coming ? _lift + (coming - _lift) * Catch(0.3f, deltaTime) : _lift + (coming - _lift) * Catch(0.8f, deltaTime);
        _lift = MathF.Max(_lift, needed);
        var lifted = point + new Vector3(0f, _lift, 0f);
        if (_lift > needed && obstacles.Overlaps(lifted, CollisionRadius))
        {
            _lift = needed;
            lifted = point + new Vector3(0f, needed, 0f);
        }

        return lifted;
    }

    private float Lift(CameraObstacles obstacles, Vector3 point)
    {
        if (!obstacles.Overlaps(point, CollisionRadius))
        {
            return 0f;
        }

        var lift = 0.5f;
        while (lift < 16f && obstacles.Overlaps(point + new Vector3(0f, lift, 0f), CollisionRadius))
        {
            lift += 0.5f;
        }

        return lift;
    }

    private static float Catch(float damping, float dt)
    {
        if (damping <= 0f)
        {
            return 1f;
        }

        return dt <= 0f ? 0f : 1f - MathF.Exp(-4f * dt / damping);
    }

    private static Quaternion Heading(Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-8f)
        {
            return Quaternion.Identity;
        }

        var yaw = MathF.Atan2(flat.X, flat.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
