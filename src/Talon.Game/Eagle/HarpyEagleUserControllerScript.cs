using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Game.LevelFlow;
using Talon.Game.Photo;
using Talon.Game.Progress;
using Talon.Game.Settings;

namespace Talon.Game.Eagle;

/// <summary>
/// Turns the player's input into the eagle's control values and actions: thrust and turning from the virtual axes
/// in the physics step; swipes, the double tap, keys, the sensor's target, slow motion near prey and the first-attack
/// freeze in the frame step; and the carrying and first-play hints with the preference keys that remember them.
/// </summary>
public class HarpyEagleUserControllerScript : Component
{
    /// <summary>Distance below which a target is within striking range.</summary>
    public const float AttackRange = 3.5f;

    /// <summary>Degrees of turn per unit of the "Mouse X" axis's mouse share (0.15 degrees per pixel as made).</summary>
    public const float MouseTurnDegrees = 1.5f;

    /// <summary>Change of the eagle's climb and dive per unit of the "Mouse Y" axis's mouse share: 200 pixels of
    /// travel take level flight to a full climb.</summary>
    public const float MouseClimb = 0.05f;

    /// <summary>The eagle being controlled.</summary>
    public HarpyEagleCharacterScript? harpyEagleCharacter;

    /// <summary>Rate per second at which swipes and held keys change the eagle's vertical steering.</summary>
    public float upDownInputSpeed = 3f;

    /// <summary>The prey sensor.</summary>
    public AiSensor? sensor;

    /// <summary>The current target (the sensor's first listed object).</summary>
    public GameObject? target;

    /// <summary>Target marker shown while the target is within range.</summary>
    public GameObject? targetImg;

    private Vector3 direction;

    /// <summary>Fast mode, toggled by the "Speed" button (P).</summary>
    public bool Speed;

    /// <summary>Where the current swipe started (pixels).</summary>
    public Vector2 startPos;

    /// <summary>The current swipe vector.</summary>
    public Vector2 direction2;

    private int TapCount;

    /// <summary>Seconds allowed between the end of one tap and the start of the next.</summary>
    public float MaxDubbleTapTime = 0.4f;

    private float NewTime;

    /// <summary>First-play hint: climb.</summary>
    public GameObject? upTut;

    /// <summary>First-play hint: second thrust step.</summary>
    public GameObject? DOwnTut;

    /// <summary>First-play hint: turn left.</summary>
    public GameObject? LeftTut;

    /// <summary>First-play hint: turn right.</summary>
    public GameObject? Right;

    /// <summary>First-play hint: the speed button.</summary>
    public GameObject? SpeedTut;

    /// <summary>Carrying hint: land to eat.</summary>
    public GameObject? GroundTut;

    /// <summary>Carrying hint: feed the eaglets.</summary>
    public GameObject? FeedTut;

    /// <summary>Double-tap hint shown at the first attack chance.</summary>
    public GameObject? doubleTAb;

    private float tutTime;

    /// <summary>Climb step done this run.</summary>
    public bool upTutt;

    /// <summary>Second thrust step done this run.</summary>
    public bool DOwnTutt;

    /// <summary>Left turn step done this run.</summary>
    public bool LeftTutt;

    /// <summary>Right turn step done this run.</summary>
    public bool Rightt;

    /// <summary>The carrying hint has been shown this run.</summary>
    public bool GroundTutt;

    private InputState? _input;
    private TimeRequest? _slowMotion;
    private TimeRequest? _firstAttackFreeze;
    private int _loggedTurnBits;
    private string? _loggedTurn;

    /// <summary>The last attack vector (target − eagle).</summary>
    public Vector3 Direction => direction;

    /// <summary>Completed taps of the current tap sequence.</summary>
    public int Taps => TapCount;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        harpyEagleCharacter = GetComponent<HarpyEagleCharacterScript>();
        sensor ??= GetComponent<AiSensor>() ?? GetComponentInChildren<AiSensor>();
        _input = Host.GetService<InputState>();
        _slowMotion ??= Time.CreateRequest("slow motion", scene: GameObject.Scene);
        _firstAttackFreeze ??= Time.CreateRequest("first-attack freeze", scene: GameObject.Scene);
    }

    /// <inheritdoc />
    protected override void OnDisable() => ReleaseSlowMotion();

    /// <summary>The sensor's first listed object, or none.</summary>
    public GameObject? GetTarget() => sensor != null && sensor.objects.Count > 0 ? sensor.objects[0] : null;

    /// <summary>A speed control: speed + 2 becomes current and maximum speed, cruising is that ÷ 1.3, and hunger drains at that × 0.13.</summary>
    public void SpeedVal(float speed)
    {
        var v = speed + 2f;
        if (harpyEagleCharacter != null)
        {
            harpyEagleCharacter.forwardSpeed = v;
            harpyEagleCharacter.maxForwardSpeed = v;
            harpyEagleCharacter.meanForwardSpeed = v / 1.3f;
        }

        if (PlayerHealth.instance != null)
        {
            PlayerHealth.instance.hungerSpeed = v * 0.13f;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var eagle = harpyEagleCharacter;
        // Behind the pause panel, a full-screen advert or photo mode the eagle takes no input and the clock is theirs.
        if (eagle == null || Time.PlaySuspended || PhotoMode.Holds(Host))
        {
            return;
        }

        var input = _input ??= Host.GetService<InputState>();
        var dt = Time.DeltaTime;
        target = GetTarget();
        var inRange = InRange();
        if (target != null && inRange)
        {
            float wanted;
            if (Prefs.GetInt(PrefKeys.FirstAttack) == 0)
            {
                doubleTAb?.SetActive(true);
                wanted = 0f;
            }
            else
            {
                // The player's slow-motion strength; 0.5 as the game is made, 1 when it is turned off.
                wanted = Host.GetService<GameSettings>()?.SlowMotion ?? GameSettings.DefaultSlowMotion;
            }

            targetImg?.SetActive(true);
            if (!eagle.attack)
            {
                AskSlowMotion(wanted);
            }
        }
        else if (target == null)
        {
            // Only an empty list gives time back; a listed target just beyond reach keeps the last scale and marker.
            ReleaseSlowMotion();
            targetImg?.SetActive(false);
        }

        var now = Time.TimeSinceStart;
        if (input != null && input.TouchCount == 1)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Ended)
            {
                TapCount++;
            }

            if (TapCount == 2)
            {
                if (now <= NewTime)
                {
                    DoubleTap(InReach());
                }
            }
            else if (TapCount == 1)
            {
                NewTime = now + MaxDubbleTapTime;
            }
        }

        // The desktop's stand-in for the double tap (F, the pad's A button).
        if (input != null && input.GetButtonDown("DoubleTap"))
        {
            DoubleTap(InReach());
        }

        if (now > NewTime)
        {
            TapCount = 0;
        }

        if (input != null && input.TouchCount >= 1)
        {
            var touch = input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    startPos = touch.Position;
                    break;
                case TouchPhase.Moved:
                    direction2 = touch.Position - startPos;
                    // A mouse drag is the desktop's swipe: the player's invert-Y turns it over like mouse motion.
                    if (input.InvertMouseY)
                    {
                        direction2.Y = -direction2.Y;
                    }
                    break;
                case TouchPhase.Stationary:
                    direction2 = Vector2.Zero;
                    startPos = touch.Position;
                    break;
                case TouchPhase.Ended:
                    direction2 = Vector2.Zero;
                    startPos = Vector2.Zero;
                    break;
            }
        }

        if (direction2.Y < 0f)
        {
            eagle.upDown = Math.Clamp(eagle.upDown - dt * upDownInputSpeed, -1f, 1f);
        }

        if (direction2.Y > 0f)
        {
            eagle.upDown = Math.Clamp(eagle.upDown + dt * upDownInputSpeed, -1f, 1f);
        }

        if (input == null)
        {
            return;
        }

        // Q/E and the right stick climb and dive like a held swipe.
        var climb = input.GetAxisWithoutMouse(InputBindings.MouseY);
        if (input.TouchCount == 0 && climb != 0f && !input.GetMouseButton(MouseButton.Left))
        {
            eagle.upDown = Math.Clamp(eagle.upDown + dt * upDownInputSpeed * Math.Clamp(climb, -1f, 1f), -1f, 1f);
        }

        Keys(input, eagle, dt);
    }

    private void Keys(InputState input, HarpyEagleCharacterScript eagle, float dt)
    {
        if (input.GetButtonDown(InputBindings.Soar))
        {
            eagle.Soar();
        }

        if (input.GetButtonDown(InputBindings.Speed))
        {
            SpeedTut?.SetActive(false);
            if (Speed)
            {
                Speed = false;
                eagle.maxForwardSpeed = 3f;
                eagle.meanForwardSpeed = 1.5f;
                eagle.forwardSpeed = 3f;
            }
            else
            {
                Speed = true;
                eagle.maxForwardSpeed = 6f;
                eagle.meanForwardSpeed = 5f;
                eagle.forwardSpeed = 6f;
            }
        }

        if (input.GetKeyDown(Key.J))
        {
            eagle.Jump();
        }

        if (input.GetKeyDown(Key.H))
        {
            eagle.Hit();
        }

        if (input.GetKeyDown(Key.N))
        {
            eagle.SitDown();
        }

        if (input.GetKeyDown(Key.U))
        {
            eagle.StandUp();
        }

        if (input.GetKeyDown(Key.K))
        {
            eagle.Down();
        }

        if (input.GetKeyDown(Key.R))
        {
            eagle.Rebirth();
        }

        if (input.GetKeyDown(Key.G))
        {
            eagle.Grooming();
        }

        if (input.GetButtonDown("Fire2"))
        {
            eagle.Attack2();
        }

        if (input.GetKeyDown(Key.V))
        {
            eagle.Call();
        }

        if (input.GetKeyDown(Key.E))
        {
            eagle.Eat();
        }

        if (input.GetKeyDown(Key.C))
        {
            eagle.CrouchStart();
        }

        if (input.GetKeyUp(Key.C))
        {
            eagle.CrouchEnd();
        }

        if (input.GetKeyDown(Key.R))
        {
            eagle.runSpeed = 2f;
        }

        if (input.GetKeyUp(Key.R))
        {
            eagle.runSpeed = 1f;
        }

        // Letting go of the attack (the right mouse button unless rebound) launches at a target in reach.
        if (input.GetButtonUp("Fire2") && target != null && InReach())
        {
            Launch();
        }

        if (input.GetKey(Key.N))
        {
            eagle.upDown = Math.Clamp(eagle.upDown - dt * upDownInputSpeed, -1f, 1f);
        }

        if (input.GetKey(Key.U))
        {
            eagle.upDown = Math.Clamp(eagle.upDown + dt * upDownInputSpeed, -1f, 1f);
        }

        if (input.GetKey(Key.T))
        {
            eagle.upDown = Lerp(eagle.upDown, 0f, 3f * dt);
        }
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        var eagle = harpyEagleCharacter;
        var input = _input ??= Host.GetService<InputState>();
        if (eagle == null)
        {
            return;
        }

        var v = input?.GetAxis("Vertical") ?? 0f;
        // Keys and the stick turn at a rate; the mouse turns the eagle by how far it moved (below).
        var y = Math.Clamp(2f * (input?.GetAxisWithoutMouse(InputBindings.MouseX) ?? 0f), -7f, 7f);
        eagle.forwardAcceleration = v;
        eagle.yawVelocity = y;
        if (input != null)
        {
            MouseSteer(input, eagle);
        }

        tutTime += Time.DeltaTime;

        var p = PlayerHealth.instance;
        var level = Prefs.GetInt(PrefKeys.Level);
        var carrying = p != null && p.picked;
        if (!eagle.isGrounded && level <= 2 && !GroundTutt && carrying)
        {
            Prefs.SetInt(PrefKeys.GroundTut, Prefs.GetInt(PrefKeys.GroundTut) + 1);
            GroundTutt = true;
            GroundTut?.SetActive(true);
        }

        if (!eagle.isGrounded && level == 3 && !GroundTutt && carrying)
        {
            GroundTutt = true;
            FeedTut?.SetActive(true);
        }

        if (p != null && p.dropped)
        {
            FeedTut?.SetActive(false);
        }

        if (eagle.eat)
        {
            GroundTut?.SetActive(false);
            FeedTut?.SetActive(false);
        }

        if (Prefs.GetInt(PrefKeys.FirstTime) != 0)
        {
            return;
        }

        // The first-play steps count a mouse turn as much as a held key.
        y = Math.Clamp(y + eagle.MouseTurnRate / 50f, -7f, 7f);
        if (v > 0f)
        {
            if (!upTutt)
            {
                upTutt = true;
                tutTime = 0f;
            }
            else if (tutTime > 1f && !DOwnTutt)
            {
                DOwnTutt = true;
                tutTime = 0f;
            }
        }

        if (y > 0.4f && LeftTutt && tutTime > 1f && !Rightt)
        {
            Rightt = true;
            tutTime = 0f;
        }

        if (y < -0.4f && tutTime > 1f && !LeftTutt && DOwnTutt)
        {
            LeftTutt = true;
            tutTime = 0f;
        }

        // Every physics step of the first flight: a trace line.
        if (Log.TraceEnabled)
        {
            Log.Trace(TurnText(y));
        }

        if (Prefs.GetInt(PrefKeys.Up) == 0)
        {
            upTut?.SetActive(true);
            Prefs.SetInt(PrefKeys.Up, 1);
        }

        if (upTutt && Prefs.GetInt(PrefKeys.Down) == 0)
        {
            Prefs.SetInt(PrefKeys.Down, 1);
            upTut?.SetActive(false);
            DOwnTut?.SetActive(true);
        }

        if (DOwnTutt && upTutt && Prefs.GetInt(PrefKeys.Left) == 0)
        {
            Prefs.SetInt(PrefKeys.Left, 1);
            DOwnTut?.SetActive(false);
            LeftTut?.SetActive(true);
        }

        if (LeftTutt && DOwnTutt && Prefs.GetInt(PrefKeys.Right) == 0)
        {
            Prefs.SetInt(PrefKeys.Right, 1);
            LeftTut?.SetActive(false);
            Right?.SetActive(true);
        }

        if (Rightt && LeftTutt && Prefs.GetInt(PrefKeys.Speed) == 0)
        {
            Prefs.SetInt(PrefKeys.Speed, 1);
            Right?.SetActive(false);
            tutTime = 0f;
            SpeedTut?.SetActive(true);
        }

        if (carrying && !GroundTutt)
        {
            GroundTut?.SetActive(true);
        }

        if (eagle.isGrounded && !GroundTutt)
        {
            GroundTutt = true;
            GroundTut?.SetActive(true);
        }
    }

    // The captured mouse steers directly: its motion since the last physics step becomes degrees of turn for the
    // eagle to make (it eases into them, a gentle curve rather than a snap) and a change of climb or dive.
    // A left-button drag is the swipe, which climbs and dives on its own.
    private void MouseSteer(InputState input, HarpyEagleCharacterScript eagle)
    {
        if (!eagle.isFlying || eagle.attack)
        {
            return;
        }

        eagle.mouseTurn += input.GetAxisStepMouse(InputBindings.MouseX) * MouseTurnDegrees;
        if (!input.GetMouseButton(MouseButton.Left))
        {
            eagle.upDown = Math.Clamp(eagle.upDown + input.GetAxisStepMouse(InputBindings.MouseY) * MouseClimb, -1f, 1f);
        }
    }

    private void DoubleTap(bool inRange)
    {
        Log.Info("Dubble tap");
        if (target != null && inRange)
        {
            if (Prefs.GetInt(PrefKeys.FirstAttack) == 0)
            {
                Prefs.SetInt(PrefKeys.FirstAttack, 1);
                doubleTAb?.SetActive(false);
            }

            Launch();
        }

        TapCount = 0;
    }

    private void Launch()
    {
        ReleaseSlowMotion();
        direction = target!.Transform.Position - Transform.Position;
        harpyEagleCharacter!.Attack(direction, target.Transform);
        AudioManager.instance?.EagleAttack();
    }

    // The first play logs the turn rate every step; a rate held from one step to the next is written once.
    private string TurnText(float y)
    {
        var bits = BitConverter.SingleToInt32Bits(y);
        if (_loggedTurn == null || bits != _loggedTurnBits)
        {
            _loggedTurnBits = bits;
            _loggedTurn = y.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return _loggedTurn;
    }

    // The first attack chance freezes the game (0) until the player strikes; later chances slow it.
    private void AskSlowMotion(float wanted)
    {
        if (wanted <= 0f)
        {
            _slowMotion?.Release();
            _firstAttackFreeze?.Hold();
        }
        else
        {
            _firstAttackFreeze?.Release();
            _slowMotion?.Ask(wanted);
        }
    }

    private void ReleaseSlowMotion()
    {
        _slowMotion?.Release();
        _firstAttackFreeze?.Release();
    }

    // The first-attack freeze begins in the frame the target comes in range, and the eagle's own step of that frame
    // can carry it a hair beyond; the frozen world then never brings it back, so the strike the hint asks for must
    // still reach the target it marks.
    private bool InReach() => InRange() || (target != null && _firstAttackFreeze is { IsActive: true });

    private bool InRange() => target != null && Vector3.Distance(target.Transform.Position, Transform.Position) < AttackRange;

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
