using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Rendering;

namespace Talon.Game.Photo;

/// <summary>
/// Photo mode's own camera: it orbits the eagle or flies freely around it, steered by the mouse or the right stick
/// (look), WASD or the left stick (move), Q/E or the shoulders (up, down), Shift or a click of the left stick (faster)
/// and the wheel or the triggers (zoom). Game time stands still in photo mode, so it moves by real frame time. It
/// never leaves a sphere of <see cref="MaxDistance"/> around the eagle and never goes below the ground.
/// </summary>
public class PhotoCamera : Component
{
    /// <summary>How far from the eagle the camera may go, in metres.</summary>
    public const float MaxDistance = 30f;

    /// <summary>The lowest the camera goes above the ground or water, in metres.</summary>
    public const float GroundClearance = 0.6f;

    /// <summary>The closest an orbit comes to the eagle, in metres.</summary>
    public const float MinOrbitDistance = 1.2f;

    private const float MaxPitch = 1.45f;
    private const float MouseDegreesPerPixel = 0.18f;
    private const float StickDegreesPerSecond = 110f;

    /// <summary>What the camera flies around (the eagle).</summary>
    public Transform? subject;

    /// <summary>The height of the ground or water at x, z; null for no floor.</summary>
    public Func<float, float, float>? groundHeight;

    /// <summary>Metres per second when moving (three times that with the speed key).</summary>
    public float moveSpeed = 5f;

    /// <summary>True: circle the eagle and look at it. False: fly freely.</summary>
    public bool orbit = true;

    private float yaw;
    private float pitch;
    private float distance = 5f;
    private Camera? _camera;
    private InputState? _input;

    /// <summary>The camera component on this object.</summary>
    public Camera? Camera => _camera ??= GetComponent<Camera>();

    /// <summary>The point an orbit circles: a little above the eagle's centre.</summary>
    public Vector3 Pivot => (subject?.Position ?? Transform.Position) + new Vector3(0f, 0.3f, 0f);

    /// <summary>Starts from where the game's camera was, so entering photo mode does not jump.</summary>
    public void Begin(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        yaw = MathF.Atan2(forward.X, forward.Z);
        pitch = Math.Clamp(MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)), -MaxPitch, MaxPitch);
        Transform.SetPositionAndRotation(position, rotation);
        if (Camera != null)
        {
            Camera.FieldOfView = Math.Clamp(fieldOfView, 20f, 80f);
        }

        FromPose();
        Place(position);
    }

    /// <summary>Switches between circling the eagle and flying freely, keeping the view where it is.</summary>
    public void ToggleOrbit()
    {
        orbit = !orbit;
        FromPose();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var input = _input ??= Host.GetService<InputState>();
        if (input == null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        var look = Vector2.Zero;
        if (input.CursorLock == CursorLockMode.Locked || input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Right))
        {
            look += input.MouseDelta * MouseDegreesPerPixel;
        }

        look += new Vector2(input.GetGamepadAxis(GamepadAxis.RightX), input.GetGamepadAxis(GamepadAxis.RightY)) * (StickDegreesPerSecond * dt);
        var move = new Vector2(input.GetAxis(InputBindings.Horizontal), input.GetAxis(InputBindings.Vertical));
        var rise = (input.GetKey(Key.Q) || input.GetGamepadButton(GamepadButton.RightShoulder) ? 1f : 0f)
            - (input.GetKey(Key.E) || input.GetGamepadButton(GamepadButton.LeftShoulder) ? 1f : 0f);
        var fast = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) || input.GetGamepadButton(GamepadButton.LeftStick);
        var zoom = input.MouseScroll * 3f + (input.GetGamepadAxis(GamepadAxis.LeftTrigger) - input.GetGamepadAxis(GamepadAxis.RightTrigger)) * 30f * dt;
        Steer(look * (MathF.PI / 180f), move, rise, fast, zoom, dt);
    }

    /// <summary>One step of steering: <paramref name="look"/> in radians (x right, y up), <paramref name="move"/> and
    /// <paramref name="rise"/> from −1 to 1, <paramref name="zoom"/> in degrees of field of view (positive widens),
    /// over <paramref name="dt"/> real seconds.</summary>
    public void Steer(Vector2 look, Vector2 move, float rise, bool fast, float zoom, float dt)
    {
        var speed = moveSpeed * (fast ? 3f : 1f);
        if (Camera != null && zoom != 0f)
        {
            Camera.FieldOfView = Math.Clamp(Camera.FieldOfView + zoom, 20f, 80f);
        }

        if (orbit)
        {
            yaw += look.X - move.X * speed * dt / MathF.Max(distance, 1f);
            pitch = Math.Clamp(pitch - look.Y + rise * speed * dt / MathF.Max(distance, 1f), -MaxPitch, MaxPitch);
            distance = Math.Clamp(distance - move.Y * speed * dt, MinOrbitDistance, MaxDistance);
            Place(Pivot - Forward() * distance);
        }
        else
        {
            yaw += look.X;
            pitch = Math.Clamp(pitch - look.Y, -MaxPitch, MaxPitch);
            var rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            Place(Transform.Position + (forward * move.Y + right * move.X + Vector3.UnitY * rise) * (speed * dt));
        }
    }

    private Vector3 Forward() => Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f));

    // Keeps the camera near the eagle and above the ground, then aims it (at the eagle when orbiting).
    private void Place(Vector3 wanted)
    {
        var centre = subject?.Position ?? wanted;
        var p = wanted;
        for (var i = 0; i < 3; i++)
        {
            var offset = p - centre;
            var length = offset.Length();
            if (length > MaxDistance)
            {
                p = centre + offset * (MaxDistance / length);
            }

            if (groundHeight != null)
            {
                var floor = groundHeight(p.X, p.Z) + GroundClearance;
                if (p.Y < floor)
                {
                    p.Y = floor;
                }
            }
        }

        if (orbit && subject != null)
        {
            var toPivot = Pivot - p;
            if (toPivot.LengthSquared() > 1e-6f)
            {
                var f = Vector3.Normalize(toPivot);
                yaw = MathF.Atan2(f.X, f.Z);
                pitch = Math.Clamp(MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)), -MaxPitch, MaxPitch);
                distance = Math.Clamp(toPivot.Length(), MinOrbitDistance, MaxDistance);
            }
        }

        Transform.SetPositionAndRotation(p, Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f));
    }

    // The orbit's angles and distance from where the camera is now.
    private void FromPose()
    {
        if (!orbit || subject == null)
        {
            return;
        }

        var toPivot = Pivot - Transform.Position;
        distance = Math.Clamp(toPivot.Length(), MinOrbitDistance, MaxDistance);
        if (toPivot.LengthSquared() > 1e-6f)
        {
            var f = Vector3.Normalize(toPivot);
            yaw = MathF.Atan2(f.X, f.Z);
            pitch = Math.Clamp(MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)), -MaxPitch, MaxPitch);
        }
    }
}
