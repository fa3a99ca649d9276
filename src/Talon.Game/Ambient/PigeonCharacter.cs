using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using Talon.Engine.World;

namespace Talon.Game.Ambient;

/// <summary>
/// A pigeon that feeds by its food: it walks to a spot near it and pecks there a while, then picks another spot.
/// When its <see cref="threat"/> (the eagle) comes near, it flies up and circles over the food, and once the
/// threat has gone it glides down and lands again. It starts out landing if it was put above the ground (the
/// scene's ground grid; with none it keeps to the height it was put at).
/// </summary>
public class PigeonCharacter : Component
{
    /// <summary>What the pigeon walks to.</summary>
    public GameObject? food;

    /// <summary>Walking speed.</summary>
    public float walkSpeed = 0.6f;

    /// <summary>Distance from its chosen spot at which it stops to eat.</summary>
    public float eatDistance = 0.5f;

    /// <summary>How far from the food its feeding spots lie.</summary>
    public float feedingRadius = 2.5f;

    /// <summary>What flushes the flock (the eagle), or null.</summary>
    public Transform? threat;

    /// <summary>Distance at which the threat flushes the pigeon.</summary>
    public float startleDistance = 22f;

    /// <summary>Flying speed.</summary>
    public float flySpeed = 7f;

    /// <summary>Radius of the circle flown over the food.</summary>
    public float circleRadius = 10f;

    /// <summary>Height over the food at which it circles.</summary>
    public float circleHeight = 8f;

    /// <summary>Seconds it circles at the least before it lands again.</summary>
    public float flightSeconds = 7f;

    private HeightGrid? _ground;
    private Vector3 _spot;
    private float _timer;
    private float _angle;
    private int _draws;
    private int _seed;

    /// <summary>What the pigeon is doing.</summary>
    public PigeonState State { get; private set; }

    /// <summary>True while it stands at its food.</summary>
    public bool IsEating => State == PigeonState.Eating;

    /// <summary>True while it flies up to its circle (the wings beat without a glide).</summary>
    public bool IsClimbing { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        _ground = GameObject.Scene.TryGetService<RenderEnvironment>()?.Ground;
        var at = Transform.Position;
        _seed = (int)(at.X * 73f) ^ (int)(at.Z * 131f) ^ (int)(at.Y * 17f);
        PickSpot();
        State = at.Y > GroundAt(at) + 0.2f ? PigeonState.Landing : PigeonState.Walking;
    }

    /// <summary>Flushes the pigeon now, as if the threat had come near.</summary>
    public void Flush()
    {
        if (food == null)
        {
            return;
        }

        State = PigeonState.Flying;
        _timer = flightSeconds * (0.8f + 0.4f * Next());
        var from = Transform.Position - food.Transform.Position;
        _angle = MathF.Atan2(from.Z, from.X);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (food == null || food.IsDestroyed || dt <= 0f)
        {
            return;
        }

        var near = threat != null && threat.GameObject.ActiveInHierarchy &&
                   Vector3.DistanceSquared(threat.Position, Transform.Position) < startleDistance * startleDistance;
        switch (State)
        {
            case PigeonState.Walking or PigeonState.Eating:
                if (near)
                {
                    Flush();
                    break;
                }

                Feed(dt);
                break;
            case PigeonState.Flying:
                Circle(dt, near);
                break;
            default:
                if (near)
                {
                    Flush();
                    break;
                }

                Land(dt);
                break;
        }
    }

    private void Feed(float dt)
    {
        var position = Transform.Position;
        if (State == PigeonState.Eating)
        {
            _timer -= dt;
            if (_timer <= 0f)
            {
                PickSpot();
                State = PigeonState.Walking;
            }

            return;
        }

        var to = _spot - position;
        to.Y = 0f;
        var distance = to.Length();
        // A little slack: walking exactly up to the distance would creep towards it by ever smaller steps.
        if (distance <= eatDistance + 0.02f)
        {
            State = PigeonState.Eating;
            _timer = 1.5f + 3f * Next();
            return;
        }

        var step = MathF.Min(distance - eatDistance, walkSpeed * dt);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
        var next = position + to / distance * step;
        next.Y = GroundAt(next);
        Transform.Position = next;
    }

    private void Circle(float dt, bool near)
    {
        var center = food!.Transform.Position;
        _angle += flySpeed / MathF.Max(1f, circleRadius) * dt;
        var goal = new Vector3(center.X + MathF.Cos(_angle) * circleRadius, GroundAt(center) + circleHeight, center.Z + MathF.Sin(_angle) * circleRadius);
        IsClimbing = Transform.Position.Y < goal.Y - 1.5f;
        Fly(goal, flySpeed, dt);
        _timer -= dt;
        if (_timer <= 0f && !near)
        {
            PickSpot();
            State = PigeonState.Landing;
            IsClimbing = false;
        }
    }

    private void Land(float dt)
    {
        var goal = _spot with { Y = GroundAt(_spot) };
        if (Vector3.Distance(Transform.Position, goal) < 0.15f)
        {
            Transform.Position = goal;
            var forward = Transform.Forward;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
            State = PigeonState.Eating;
            _timer = 1f + 2f * Next();
            return;
        }

        Fly(goal, MathF.Max(1f, flySpeed * 0.6f), dt);
    }

    private void Fly(Vector3 goal, float speed, float dt)
    {
        var position = Transform.Position;
        var to = goal - position;
        var distance = to.Length();
        if (distance < 1e-4f)
        {
            return;
        }

        var step = MathF.Min(distance, speed * dt);
        var direction = to / distance;
        // Level off the look so a steep climb or drop does not stand the bird on its tail.
        var look = new Vector3(direction.X, direction.Y * 0.4f, direction.Z);
        if (look.X * look.X + look.Z * look.Z > 1e-6f)
        {
            Transform.Rotation = Transform.LookRotation(look, Vector3.UnitY);
        }

        var next = position + direction * step;
        next.Y = MathF.Max(next.Y, GroundAt(next));
        Transform.Position = next;
    }

    private void PickSpot()
    {
        var center = food != null ? food.Transform.Position : Transform.Position;
        var angle = Next() * MathF.Tau;
        var distance = feedingRadius * MathF.Sqrt(Next());
        _spot = new Vector3(center.X + MathF.Cos(angle) * distance, center.Y, center.Z + MathF.Sin(angle) * distance);
    }

    private float GroundAt(Vector3 at)
    {
        if (_ground != null)
        {
            return _ground.Sample(at.X, at.Z);
        }

        // With no ground known the pigeon keeps to the height it was put at.
        return Transform.Position.Y;
    }

    // Each pigeon draws from its own repeatable sequence, so the flock leaves the run's shared random numbers alone.
    private float Next() => Talon.Game.Art.ModelKit.Hash(_seed, _draws++, 91);
}
