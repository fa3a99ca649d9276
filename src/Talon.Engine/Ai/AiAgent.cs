using System.Numerics;
using Talon.Engine.Animation;
using Talon.Engine.Core;

namespace Talon.Engine.Ai;

/// <summary>
/// The brain of an AI-driven animal: it grazes and wanders near its home, flees the player when the player comes
/// close and low, and, for predators, strikes a player that has landed within reach (through the player's
/// <see cref="PlayerDamage"/>). It keeps the animal's health; <see cref="Damage"/> lowers it, and at 0 the animal dies,
/// falls to the ground and stays (a dead swimmer floats up to the surface). Flying kinds keep to a band above the
/// ground and swimming kinds their depth below the water surface. Disabling the component stops it at once (a catch does so). Every clock counts scaled time.
/// </summary>
public sealed class AiAgent : Component
{
    private const float Gravity = 9.81f;
    private const float FloatSpeed = 0.3f;
    private Animator? _animator;
    private PlayerDamage? _player;
    private float _lookupTimer;
    private float _decisionTimer;
    private float _attackTimer;
    private float _fallSpeed;
    private Vector3 _goal;
    private Vector3 _knock;
    private float _speed;

    /// <summary>Where the animal moves.</summary>
    public AgentMedium Medium { get; set; }

    /// <summary>Health at the start.</summary>
    public int MaxHealth { get; set; } = 100;

    /// <summary>Health left; the animal dies at 0.</summary>
    public int Health { get; private set; } = 100;

    /// <summary>What the animal is doing.</summary>
    public AgentState State { get; private set; } = AgentState.Graze;

    /// <summary>Walking speed in metres per second.</summary>
    public float WalkSpeed { get; set; } = 1.2f;

    /// <summary>Running (fleeing, charging) speed in metres per second.</summary>
    public float RunSpeed { get; set; } = 4f;

    /// <summary>Horizontal distance to the threat under which the animal flees.</summary>
    public float FleeDistance { get; set; } = 9f;

    /// <summary>Height of the threat above the animal under which it counts as low.</summary>
    public float FleeHeight { get; set; } = 5f;

    /// <summary>Radius around <see cref="Home"/> of the wandering goals.</summary>
    public float WanderRadius { get; set; } = 8f;

    /// <summary>Whether the animal attacks a landed player instead of fleeing it.</summary>
    public bool IsPredator { get; set; }

    /// <summary>Damage of one strike on the player.</summary>
    public int AttackDamage { get; set; } = 10;

    /// <summary>Distance within which a strike lands.</summary>
    public float AttackRange { get; set; } = 2f;

    /// <summary>Seconds between strikes.</summary>
    public float AttackInterval { get; set; } = 1.5f;

    /// <summary>Height above the ground a flier keeps.</summary>
    public float CruiseHeight { get; set; } = 6f;

    /// <summary>Height of the water surface for swimmers.</summary>
    public float WaterLevel { get; set; }

    /// <summary>Depth below the surface a swimmer keeps its root at.</summary>
    public float SwimDepth { get; set; } = 0.4f;

    /// <summary>Ground height at (x, z); without it the animal keeps its height.</summary>
    public Func<float, float, float>? GroundHeight { get; set; }

    /// <summary>The centre of the wandering area (its start position unless set).</summary>
    public Vector3? Home { get; set; }

    /// <summary>Where combat numbers for this animal appear (its own transform when not set).</summary>
    public Transform? HitPoint { get; set; }

    /// <summary>The player's damage hook, found on first use when not set.</summary>
    public PlayerDamage? Threat
    {
        get => _player;
        set => _player = value;
    }

    /// <summary>Damage taken in total.</summary>
    public int DamageTaken { get; private set; }

    /// <summary>Blows taken.</summary>
    public int HitsTaken { get; private set; }

    /// <summary>Who dealt the last blow.</summary>
    public Transform? LastAttacker { get; private set; }

    /// <summary>Kind of the last attacker.</summary>
    public TargetKind LastAttackerKind { get; private set; }

    /// <summary>Whether the last blow was critical.</summary>
    public bool LastCritical { get; private set; }

    /// <summary>Strikes this animal has dealt to the player.</summary>
    public int StrikesDealt { get; private set; }

    /// <summary>Name of the animator's speed float.</summary>
    public string SpeedParameter { get; set; } = "Speed";

    /// <summary>Name of the animator's grazing bool.</summary>
    public string GrazeParameter { get; set; } = "Graze";

    /// <summary>Name of the animator's death trigger.</summary>
    public string DeathTrigger { get; set; } = "Death";

    /// <summary>Raised once when the animal dies.</summary>
    public event Action<AiAgent>? Died;

    /// <summary>True once health has reached 0.</summary>
    public bool IsDead => State == AgentState.Dead;

    /// <summary>
    /// One blow: lowers health by <paramref name="amount"/>, pushes the animal away from <paramref name="attacker"/>
    /// in proportion to <paramref name="ragdollForce"/>, and kills it at 0. Blows on a dead animal only count.
    /// </summary>
    public void Damage(int amount, TargetKind kind, Transform? attacker, float ragdollForce, bool critical)
    {
        HitsTaken++;
        DamageTaken += amount;
        LastAttacker = attacker;
        LastAttackerKind = kind;
        LastCritical = critical;
        if (IsDead)
        {
            return;
        }

        Health -= amount;
        if (attacker != null)
        {
            var away = Transform.Position - attacker.Position;
            away.Y = 0f;
            if (away.LengthSquared() > 1e-6f)
            {
                _knock += Vector3.Normalize(away) * (ragdollForce * 0.005f);
            }
        }

        if (Health <= 0)
        {
            Health = 0;
            Die();
        }
    }

    /// <summary>Kills the animal now.</summary>
    public void Die()
    {
        if (IsDead)
        {
            return;
        }

        State = AgentState.Dead;
        _speed = 0f;
        _animator?.SetFloat(SpeedParameter, 0f);
        _animator?.SetTrigger(DeathTrigger);
        Died?.Invoke(this);
    }

    /// <inheritdoc />
    protected override void OnEnable() => _animator = GetComponent<Animator>();

    /// <inheritdoc />
    protected override void Start()
    {
        Health = MaxHealth;
        Home ??= Transform.Position;
        _goal = Home.Value;
        _decisionTimer = NextFloat(0.5f, 2f);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var position = Transform.Position;
        if (_knock.LengthSquared() > 1e-6f)
        {
            position += _knock * dt;
            _knock *= MathF.Max(0f, 1f - 3f * dt);
        }

        if (IsDead)
        {
            Transform.Position = Fall(position, dt);
            return;
        }

        FindThreat(dt);
        Decide(position, dt);
        var move = Vector3.Zero;
        var target = _speed;
        if (State is AgentState.Wander or AgentState.Flee or AgentState.Fight)
        {
            var to = _goal - position;
            to.Y = 0f;
            var distance = to.Length();
            if (distance > 0.05f)
            {
                var step = MathF.Min(distance, target * dt);
                move = to / distance * step;
                var heading = MathF.Atan2(to.X, to.Z);
                var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, MathF.Min(1f, 6f * dt));
            }
            else if (State == AgentState.Wander)
            {
                State = AgentState.Graze;
            }
        }

        position += move;
        position.Y = HeightAt(position, position.Y, dt);
        Transform.Position = position;
        var shown = State == AgentState.Graze ? 0f : move.Length() / dt;
        _animator?.SetFloat(SpeedParameter, shown);
        _animator?.SetBool(GrazeParameter, State == AgentState.Graze);
    }

    private void FindThreat(float dt)
    {
        if (_player != null && !_player.IsDestroyed)
        {
            return;
        }

        _lookupTimer -= dt;
        if (_lookupTimer > 0f)
        {
            return;
        }

        _lookupTimer = 1f;
        _player = FindObjectOfType<PlayerDamage>();
    }

    private void Decide(Vector3 position, float dt)
    {
        _attackTimer -= dt;
        if (_player != null && _player.IsActiveAndEnabled)
        {
            var threat = _player.Transform.Position;
            var flat = new Vector2(threat.X - position.X, threat.Z - position.Z);
            var distance = flat.Length();
            var landed = _player.IsLanded?.Invoke() ?? false;
            if (IsPredator && Medium == AgentMedium.Ground && landed && !_player.IsDead && distance < FleeDistance)
            {
                State = AgentState.Fight;
                _speed = RunSpeed;
                _goal = threat;
                if (distance <= AttackRange && _attackTimer <= 0f)
                {
                    _attackTimer = AttackInterval;
                    StrikesDealt++;
                    _player.DamagePlayer(AttackDamage, GameObject);
                }

                return;
            }

            if (distance < FleeDistance && threat.Y - position.Y < FleeHeight)
            {
                State = AgentState.Flee;
                _speed = RunSpeed;
                var away = distance > 1e-3f ? -flat / distance : new Vector2(0f, 1f);
                _goal = position + new Vector3(away.X, 0f, away.Y) * 6f;
                return;
            }

            if (State is AgentState.Flee or AgentState.Fight)
            {
                State = AgentState.Graze;
                _decisionTimer = NextFloat(1f, 3f);
            }
        }

        _decisionTimer -= dt;
        if (_decisionTimer > 0f)
        {
            return;
        }

        _decisionTimer = NextFloat(3f, 6f);
        if (Medium != AgentMedium.Ground || Host.Random.NextSingle() < 0.6f)
        {
            var home = Home ?? position;
            var angle = NextFloat(0f, MathF.Tau);
            var radius = NextFloat(0.3f, 1f) * WanderRadius;
            _goal = home + new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
            State = AgentState.Wander;
            _speed = WalkSpeed;
        }
        else
        {
            State = AgentState.Graze;
            _speed = 0f;
        }
    }

    private float HeightAt(Vector3 position, float current, float dt)
    {
        var ground = GroundHeight?.Invoke(position.X, position.Z);
        switch (Medium)
        {
            case AgentMedium.Air:
                var wanted = (ground ?? (Home?.Y ?? current) - CruiseHeight) + CruiseHeight;
                return current + (wanted - current) * MathF.Min(1f, dt);
            case AgentMedium.Water:
                var depth = WaterLevel - SwimDepth;
                return ground.HasValue ? MathF.Max(ground.Value + 0.2f, depth) : depth;
            default:
                return ground ?? current;
        }
    }

    private Vector3 Fall(Vector3 position, float dt)
    {
        var ground = GroundHeight?.Invoke(position.X, position.Z);
        if (Medium == AgentMedium.Water)
        {
            // A dead swimmer floats up to the surface (and one above the water falls onto it).
            if (position.Y < WaterLevel)
            {
                _fallSpeed = 0f;
                position.Y = MathF.Min(WaterLevel, position.Y + (FloatSpeed * dt));
                return position;
            }

            ground = WaterLevel;
        }

        if (!ground.HasValue || position.Y <= ground.Value)
        {
            _fallSpeed = 0f;
            if (ground.HasValue)
            {
                position.Y = ground.Value;
            }

            return position;
        }

        _fallSpeed += Gravity * dt;
        position.Y = MathF.Max(ground.Value, position.Y - _fallSpeed * dt);
        return position;
    }

    private float NextFloat(float min, float max) => min + (float)Host.Random.NextDouble() * (max - min);
}
