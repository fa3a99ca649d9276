using System.Numerics;
using Talon.Engine.Animation;
using Talon.Engine.Cinematics;
using Talon.Engine.Core;
using Talon.Engine.Physics;
using Talon.Engine.Rendering;
using Talon.Engine.UI;
using Talon.Game.LevelFlow;

namespace Talon.Game.Eagle;

/// <summary>
/// Turns the eagle's control values into motion, animation and flight effects: a direct-velocity flight model, the
/// animation hand-over of take-off by clip name, the ground test that lands to eat, the camera shake and lens, the
/// wind, speed and water effects; and the attack and eating actions. The controls write <see cref="forwardAcceleration"/>,
/// <see cref="yawVelocity"/> and <see cref="upDown"/>; nothing here reads input.
/// </summary>
public partial class HarpyEagleCharacterScript : Component
{
    /// <summary>How far above the water surface the eagle's centre is kept at the lowest, in metres.</summary>
    public const float WaterClearance = 0.15f;

    // PERF: the speed read-out's texts in tens up to 1,990, made with the eagle, so a changing speed builds no string.
    private const int FastestPrepared = 1990;
    private static readonly PreparedTable<string> SpeedTexts = new(static n => n.ToString(System.Globalization.CultureInfo.InvariantCulture), step: 10, maxKey: FastestPrepared);
    private Rigidbody? harpyEagleRigid;
    private int _shownSpeed = -1;
    private bool _impulseStepped;
    private bool _impulseLive;
    private Vector3 _velocityBeforeImpulse;
    private Quaternion _heldRotation = Quaternion.Identity;
    private bool _holdsRotation;
    private bool _aiming;

    /// <summary>The eagle's animation controller (taken from the same object when it becomes active).</summary>
    public Animator? harpyEagleAnimator;

    /// <summary>True while the flight model drives the body; false while landed (root motion drives it).</summary>
    public bool isFlying;

    /// <summary>Vertical steering, −1 dive to +1 climb.</summary>
    public float upDown;

    /// <summary>Forward input; positive accelerates, negative backs away.</summary>
    public float forwardAcceleration;

    /// <summary>Turning input, degrees per second ÷ 50.</summary>
    public float yawVelocity;

    /// <summary>
    /// Degrees of turn the mouse has asked for that the eagle has not made yet (positive to the right). Each physics
    /// step turns off a share of it, so a flick of the mouse becomes a short smooth curve; the total turn is the
    /// mouse's travel whatever the frame rate.
    /// </summary>
    public float mouseTurn;

    /// <summary>Seconds in which the eagle makes about two thirds of a turn the mouse asked for.</summary>
    public float mouseTurnEase = 0.12f;

    /// <summary>The fastest the mouse can turn the eagle, degrees per second.</summary>
    public float maxMouseTurnRate = 270f;

    /// <summary>Height above the ground at which a dive levels out: the eagle cannot be steered into the ground.</summary>
    public float floorClearance = 1.5f;

    /// <summary>Height above the ground below which the HUD warns of the ground.</summary>
    public float lowWarningHeight = 6f;

    /// <summary>Length of the downward ground ray.</summary>
    public float groundCheckDistance = 5f;

    /// <summary>True from a take-off until the glide clip starts.</summary>
    public bool soaring;

    /// <summary>True while landed to eat.</summary>
    public bool isGrounded = true;

    /// <summary>Current forward speed.</summary>
    public float forwardSpeed;

    /// <summary>Upper bound of <see cref="forwardSpeed"/>.</summary>
    public float maxForwardSpeed = 3f;

    /// <summary>Cruising speed towards which a higher speed decays.</summary>
    public float meanForwardSpeed = 1.5f;

    /// <summary>Rate factor of the decay towards cruising speed.</summary>
    public float speedDumpingTime = 0.1f;

    /// <summary>Height above the origin from which the ground and water rays start.</summary>
    public float groundedCheckOffset = 1f;

    /// <summary>Multiplier of the "Forward" animation parameter (2 while running).</summary>
    public float runSpeed = 1f;

    /// <summary>True while the eating sequence runs.</summary>
    public bool eat;

    /// <summary>The on-screen steering panel; hidden while eating.</summary>
    public GameObject? trackPadPanel;

    /// <summary>Camera shown during an attack.</summary>
    public GameObject? attackCam;

    /// <summary>The normal follow camera.</summary>
    public GameObject? follCam;

    /// <summary>Camera shown while eating.</summary>
    public GameObject? EatCam;

    /// <summary>Speed lines, on above speed 3.5.</summary>
    public GameObject? speedParticles;

    /// <summary>Fast wind sound, on above speed 3.5.</summary>
    public GameObject? windsound;

    /// <summary>Normal wind sound, on at speed 3.5 or less.</summary>
    public GameObject? windsoundnormal;

    /// <summary>Effect shown while eating.</summary>
    public GameObject? HealParticles;

    /// <summary>Spray, on while water is close below.</summary>
    public GameObject? waterParticles;

    /// <summary>Height above the water surface below which the eagle skims it and throws up spray.</summary>
    public float sprayHeight = 1.5f;

    /// <summary>Wing-beat sound, on while there is forward input.</summary>
    public GameObject? wingsAudio;

    /// <summary>The follow virtual camera whose noise and lens are driven here.</summary>
    public VirtualCamera? vcam;

    /// <summary>Speed read-out (may be absent).</summary>
    public Label? speed;

    private RaycastHit hitt;

    /// <summary>Layers that count as water.</summary>
    public LayerMask Waterlayer = LayerMask.Of(Layers.Water);

    /// <summary>Layers that count as ground.</summary>
    public LayerMask GroundLayer = LayerMask.Of(Layers.Ground);

    /// <summary>True while an attack runs.</summary>
    public bool attack;

    /// <summary>The body the flight model drives.</summary>
    public Rigidbody? Body => harpyEagleRigid;

    /// <summary>How fast the mouse turned the eagle in the last physics step, degrees per second.</summary>
    public float MouseTurnRate { get; private set; }

    /// <summary>Height above the ground under the eagle and just ahead of it, from the last flight step
    /// (infinity with no ground found).</summary>
    public float GroundClearance { get; private set; } = float.PositiveInfinity;

    /// <summary>True while the eagle flies low and sinking: the HUD warns, and the dive is being levelled out.</summary>
    public bool LowWarning { get; private set; }

    /// <summary>What the obstacle probe last hit.</summary>
    public RaycastHit LastProbeHit => hitt;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        harpyEagleAnimator = GetComponent<Animator>();
        harpyEagleRigid = GetComponent<Rigidbody>();
        _aiming = false;
        Soaring();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        Move();
        var clip = harpyEagleAnimator?.GetCurrentClipName(0);
        if (clip == "GlideForward")
        {
            if (soaring)
            {
                soaring = false;
                harpyEagleAnimator!.SetBool("IsSoaring", false);
                harpyEagleAnimator.ApplyRootMotion = false;
            }
        }
        else if (clip == "HoverOnce")
        {
            forwardSpeed = meanForwardSpeed;
            harpyEagleAnimator!.ApplyRootMotion = false;
            isFlying = true;
        }

        GroundedCheck();
        var dt = Time.DeltaTime;
        if (vcam != null)
        {
            var gain = forwardSpeed > 2f ? 1.3f : 0f;
            vcam.Noise.AmplitudeGain = gain;
            vcam.Noise.FrequencyGain = gain;
        }

        if (forwardSpeed > 3.5f)
        {
            if (vcam != null)
            {
                vcam.FieldOfView = Lerp(vcam.FieldOfView, 60f, dt);
                vcam.Noise.AmplitudeGain = 1.6f;
                vcam.Noise.FrequencyGain = 1.6f;
            }

            speedParticles?.SetActive(true);
            windsound?.SetActive(true);
            windsoundnormal?.SetActive(false);
        }
        else
        {
            speedParticles?.SetActive(false);
            if (vcam != null)
            {
                vcam.FieldOfView = Lerp(vcam.FieldOfView, 50f, dt);
            }

            windsound?.SetActive(false);
            windsoundnormal?.SetActive(true);
        }

        if (speed != null)
        {
            var shown = SpeedReadout(harpyEagleRigid?.Velocity.Length() ?? 0f);
            if (shown != _shownSpeed)
            {
                _shownSpeed = shown;
                speed.Text = SpeedTexts[shown];
            }
        }
    }

    /// <summary>The read-out of a speed: the magnitude truncated to a whole number, times ten (3.7 shows 30).</summary>
    public static int SpeedReadout(float magnitude) => (int)magnitude * 10;

    /// <summary>Take off unconditionally.</summary>
    public void Soaring()
    {
        harpyEagleAnimator?.SetBool("Landing", false);
        harpyEagleAnimator?.SetBool("IsSoaring", true);
        if (harpyEagleRigid != null)
        {
            harpyEagleRigid.UseGravity = false;
        }

        upDown = 1f;
        forwardAcceleration = 1f;
        soaring = true;
        isGrounded = false;
    }

    /// <summary>Take off, only while landed.</summary>
    public void Soar()
    {
        if (!isGrounded)
        {
            return;
        }

        harpyEagleAnimator?.SetBool("Landing", false);
        harpyEagleAnimator?.SetBool("IsSoaring", true);
        if (harpyEagleRigid != null)
        {
            harpyEagleRigid.UseGravity = false;
        }

        soaring = true;
        isGrounded = false;
    }

    /// <summary>Land and start eating; run by the ground test.</summary>
    public void Landing()
    {
        harpyEagleAnimator?.SetBool("Landing", true);
        if (harpyEagleAnimator != null)
        {
            harpyEagleAnimator.ApplyRootMotion = true;
        }

        if (harpyEagleRigid != null)
        {
            harpyEagleRigid.UseGravity = true;
        }

        isFlying = false;
        StartCoroutine(Eating());
    }

    /// <summary>The flight step.</summary>
    public void Move()
    {
        _impulseLive = false;
        var anim = harpyEagleAnimator;
        anim?.SetFloat("Forward", runSpeed * forwardAcceleration);
        anim?.SetFloat("UpDown", upDown);
        // In flight the legs reach down and grip what the eagle carries; landed, the feet are its own.
        anim?.SetBool(Talon.Game.Animation.EagleAnimator.Carrying, isFlying && PlayerHealth.instance is { picked: true });
        if (forwardAcceleration != 0f)
        {
            anim?.SetFloat("UpVelocity", harpyEagleRigid?.Velocity.Y ?? 0f);
            wingsAudio?.SetActive(true);
        }
        else
        {
            wingsAudio?.SetActive(false);
            anim?.SetFloat("UpVelocity", 0f);
        }

        if (!isFlying)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var u = Transform.Up;
        var f = Transform.Forward;
        var s = forwardSpeed;
        var m = meanForwardSpeed;
        var a = forwardAcceleration;
        Vector3 velocity;
        if (a < 0f)
        {
            velocity = 2f * upDown * u - s * f;
        }
        else if (a == 0f)
        {
            upDown = Lerp(upDown, 0f, 3f * dt);
            velocity = s * f;
        }
        else
        {
            velocity = (5f * upDown + s - m) * u + s * f;
        }

        velocity = GuardGround(velocity);
        if (harpyEagleRigid != null)
        {
            harpyEagleRigid.Velocity = velocity;
        }

        if (yawVelocity != 0f)
        {
            Transform.RotateAround(Transform.Position, Vector3.UnitY, dt * yawVelocity * 50f);
        }
        else if (harpyEagleRigid != null)
        {
            harpyEagleRigid.AngularVelocity = Vector3.Zero;
        }

        s = Lerp(s, MathF.Min(m, s), dt * speedDumpingTime);
        s = Math.Clamp(s + a * dt, 0f, maxForwardSpeed);
        forwardSpeed = s;
    }

    /// <summary>Ground and water rays: lands to eat when carrying prey long enough; water spray when water is close.</summary>
    // A held dive key or a pushed stick sinks the eagle at up to 5 a second; near the ground the sink is eased
    // off so the dive levels out above it (and the HUD warns), looking under the eagle and a little ahead so a
    // slope rising in front counts too. The strike's dive is not the flight model's and is not held back.
    private Vector3 GuardGround(Vector3 velocity)
    {
        var position = Transform.Position;
        var world = PhysicsWorld.Of(GameObject);
        var ahead = position + new Vector3(velocity.X, 0f, velocity.Z) * 0.6f;
        var ground = MathF.Max(GroundHeight(world, position), GroundHeight(world, ahead));
        // Over a lake or the river the surface is what lies below, and skimming it for fish is the point.
        var overWater = WaterBelow(position, out var level) && level > ground;
        GroundClearance = overWater ? position.Y - level : float.IsNegativeInfinity(ground) ? float.PositiveInfinity : position.Y - ground;
        LowWarning = !overWater && velocity.Y < 0f && GroundClearance < lowWarningHeight;
        if (overWater || velocity.Y >= 0f || attack || float.IsPositiveInfinity(GroundClearance))
        {
            return velocity;
        }

        var allowed = MathF.Max(0f, (GroundClearance - floorClearance) * 2f);
        return -velocity.Y > allowed ? velocity with { Y = -allowed } : velocity;
    }

    private float GroundHeight(PhysicsWorld world, Vector3 at)
    {
        return world.Raycast(at + new Vector3(0f, 60f, 0f), -Vector3.UnitY, out var hit, 200f, GroundLayer, QueryTriggerInteraction.Ignore)
            ? hit.Point.Y
            : float.NegativeInfinity;
    }

    public void GroundedCheck()
    {
        var world = PhysicsWorld.Of(GameObject);
        var origin = Transform.Position + Vector3.UnitY * groundedCheckOffset;
        if (!world.Raycast(origin, -Vector3.UnitY, groundCheckDistance, GroundLayer, QueryTriggerInteraction.Ignore))
        {
            isGrounded = false;
        }
        else
        {
            var p = PlayerHealth.instance;
            if (!soaring && !isGrounded && p != null && p.picked && p.pickedTime > 3f)
            {
                Landing();
                isGrounded = true;
            }
        }

        waterParticles?.SetActive(Skimming() || world.Raycast(origin, -Vector3.UnitY, 1.5f * groundCheckDistance, Waterlayer, QueryTriggerInteraction.Collide));
    }

    /// <summary>True while the eagle is over the valley's water and no higher than <see cref="sprayHeight"/> above it.</summary>
    public bool Skimming()
    {
        var position = Transform.Position;
        return WaterBelow(position, out var level) && position.Y - level <= sprayHeight;
    }

    // The water surface under a point, when the scene has a valley whose ground there lies below its water level.
    private bool WaterBelow(Vector3 position, out float level)
    {
        var env = GameObject.Scene.TryGetService<RenderEnvironment>();
        level = env?.WaterLevel ?? 0f;
        return env?.Ground is { } ground && ground.Sample(position.X, position.Z) < level;
    }

    /// <summary>Obstacle probe ahead: on a hit the eagle starts turning right.</summary>
    public void Raycaster()
    {
        var world = PhysicsWorld.Of(GameObject);
        if (world.Raycast(Transform.Position, Transform.Forward, out hitt, 5f, ~(1 << Layers.IgnoreRaycast)))
        {
            yawVelocity = 1f;
        }
    }

    /// <summary>Trigger "JumpLeftFoot".</summary>
    public void Jump() => harpyEagleAnimator?.SetTrigger("JumpLeftFoot");

    /// <summary>Trigger "Hit".</summary>
    public void Hit() => harpyEagleAnimator?.SetTrigger("Hit");

    /// <summary>Trigger "SitDown".</summary>
    public void SitDown() => harpyEagleAnimator?.SetTrigger("SitDown");

    /// <summary>Trigger "StandUp".</summary>
    public void StandUp() => harpyEagleAnimator?.SetTrigger("StandUp");

    /// <summary>Trigger "Down".</summary>
    public void Down() => harpyEagleAnimator?.SetTrigger("Down");

    /// <summary>Trigger "Rebirth".</summary>
    public void Rebirth() => harpyEagleAnimator?.SetTrigger("Rebirth");

    /// <summary>Trigger "Grooming".</summary>
    public void Grooming() => harpyEagleAnimator?.SetTrigger("Grooming");

    /// <summary>Trigger "Attack2".</summary>
    public void Attack2() => harpyEagleAnimator?.SetTrigger("Attack2");

    /// <summary>Trigger "Call".</summary>
    public void Call() => harpyEagleAnimator?.SetTrigger("Call");

    /// <summary>Trigger "Eat".</summary>
    public void Eat() => harpyEagleAnimator?.SetTrigger("Eat");

    /// <summary>"Crouch" on.</summary>
    public void CrouchStart() => harpyEagleAnimator?.SetBool("Crouch", true);

    /// <summary>"Crouch" off.</summary>
    public void CrouchEnd() => harpyEagleAnimator?.SetBool("Crouch", false);

    /// <summary>Run: the forward animation plays at double rate.</summary>
    public void RunStart() => runSpeed = 2f;

    /// <summary>Back to the normal rate.</summary>
    public void RunEnd() => runSpeed = 1f;

    /// <summary>Dives at the prey: <paramref name="dir"/> is target − eagle; the eagle turns to face <paramref name="lokat"/>.</summary>
    public void Attack(Vector3 dir, Transform lokat)
    {
        harpyEagleAnimator?.SetTrigger("Attack");
        _aiming = true;
        Transform.LookAt(lokat.Position, Vector3.UnitY);
        StartCoroutine(Ataack(dir));
        Log.Info("calse");
    }


    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        // Only the script turns the eagle: contacts with the ground would otherwise roll its round body over.
        if (_holdsRotation && harpyEagleRigid != null)
        {
            Transform.Rotation = _heldRotation;
            harpyEagleRigid.AngularVelocity = Vector3.Zero;
        }

        MouseTurnStep();

        // The dive's impulse lasts one physics step whatever the frame rate: at a low frame rate several steps run
        // before the flight model sets the velocity again, and the eagle would otherwise be driven into the ground.
        if (!_impulseLive || harpyEagleRigid == null)
        {
            return;
        }

        if (!_impulseStepped)
        {
            _impulseStepped = true;
            return;
        }

        harpyEagleRigid.Velocity = _velocityBeforeImpulse;
        _impulseLive = false;
    }

    /// <inheritdoc />
    private void MouseTurnStep()
    {
        var dt = Time.DeltaTime;
        if (!isFlying || attack || _aiming || !(dt > 0f) || !float.IsFinite(mouseTurn))
        {
            mouseTurn = 0f;
            MouseTurnRate = 0f;
            return;
        }

        var turn = mouseTurn * (1f - MathF.Exp(-dt / MathF.Max(mouseTurnEase, 1e-3f)));
        var most = maxMouseTurnRate * dt;
        turn = Math.Clamp(turn, -most, most);
        if (MathF.Abs(mouseTurn - turn) < 1e-3f)
        {
            turn = mouseTurn;
        }

        mouseTurn -= turn;
        MouseTurnRate = turn / dt;
        if (turn != 0f)
        {
            Transform.RotateAround(Transform.Position, Vector3.UnitY, turn);
            _heldRotation = Transform.Rotation;
        }
    }

    protected override void LateUpdate()
    {
        KeepLevel();
        KeepAboveGround();
        KeepAboveWater();
        _heldRotation = Transform.Rotation;
        _holdsRotation = true;
    }

    /// <summary>
    /// The terrain is one-sided: a take-off's root motion on a slope can carry the eagle under it, where no ray finds
    /// the ground again. After animation, an eagle found below the surface is set back on top of it.
    /// </summary>
    // The eagle flies level: only the strike's aim pitches it, for the moment before the dive's push. A body knocked
    // over by the ground (a strike that ends in the grass) is stood up again on its heading, or it would fly on
    // nose-down with its climb pointing into the ground.
    private void KeepLevel()
    {
        if (_aiming)
        {
            return;
        }

        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-4f)
        {
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            flat = new Vector2(-up.X, -up.Z) * MathF.Sign(-forward.Y);
        }

        if (MathF.Abs(forward.Y) < 1e-3f && MathF.Abs(Vector3.Transform(Vector3.UnitY, rotation).Y - 1f) < 1e-5f)
        {
            return;
        }

        var yaw = MathF.Atan2(flat.X, flat.Y) * 180f / MathF.PI;
        Transform.EulerAngles = new Vector3(0f, yaw, 0f);
    }

    private void KeepAboveGround()
    {
        var position = Transform.Position;
        var world = PhysicsWorld.Of(GameObject);
        if (!world.Raycast(position + new Vector3(0f, 500f, 0f), -Vector3.UnitY, out var ground, 1000f, GroundLayer, QueryTriggerInteraction.Ignore))
        {
            return;
        }

        const float clearance = 0.25f;
        if (ground.Point.Y < position.Y + 0.05f)
        {
            return;
        }

        Transform.Position = new Vector3(position.X, ground.Point.Y + clearance, position.Z);
        if (harpyEagleRigid != null && !harpyEagleRigid.IsKinematic && harpyEagleRigid.Velocity.Y < 0f)
        {
            harpyEagleRigid.Velocity = harpyEagleRigid.Velocity with { Y = 0f };
        }
    }

    // The lakes and the river are a surface too: the eagle skims them and snatches fish just under them, but never
    // flies or dives below them.
    private void KeepAboveWater()
    {
        var position = Transform.Position;
        if (!WaterBelow(position, out var level) || position.Y >= level + WaterClearance)
        {
            return;
        }

        Transform.Position = new Vector3(position.X, level + WaterClearance, position.Z);
        if (harpyEagleRigid != null && !harpyEagleRigid.IsKinematic && harpyEagleRigid.Velocity.Y < 0f)
        {
            harpyEagleRigid.Velocity = harpyEagleRigid.Velocity with { Y = 0f };
        }
    }

    /// <summary>Ends the attack window.</summary>
    public void AttackEnd()
    {
        harpyEagleAnimator?.SetBool("attckk", false);
        attackCam?.SetActive(false);
        follCam?.SetActive(true);
        attack = false;
    }

    private static void PlaceAt(GameObject target, Transform? at)
    {
        if (at != null)
        {
            target.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
