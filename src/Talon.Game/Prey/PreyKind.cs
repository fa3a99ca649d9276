using Talon.Engine.Ai;
using Talon.Game.Animation;
using Talon.Game.Art;
using Talon.Game.LevelFlow;

namespace Talon.Game.Prey;

/// <summary>
/// One prey kind as a row of data: its name, its model, its clips, its hunt text, whether it fights back, how fast it
/// moves, how big its catch volume is, what a meal of it is worth and its call. The factory, the models, the
/// objectives and the valley's sounds all read a kind from here, so a new kind is a new row in
/// <see cref="PreyKinds"/> (and its look).
/// </summary>
public sealed class PreyKind
{
    private readonly int? _health;
    private readonly float? _runSpeed;
    private readonly float? _walkSpeed;
    private readonly float? _catchRadius;

    internal PreyKind(AnimalType kind, string name, PreyShape shape, AnimalLook look)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(look);
        Kind = kind;
        Name = name;
        Shape = shape;
        Look = look with { Kind = kind, Shape = shape };
    }

    /// <summary>The kind's number, as level files, objectives and the carried-prey models know it.</summary>
    public AnimalType Kind { get; }

    /// <summary>The name the game shows for the animal ("Red crane").</summary>
    public string Name { get; }

    /// <summary>The body plan its model is built with; it also decides where it moves and which clips it plays.</summary>
    public PreyShape Shape { get; }

    /// <summary>The model's proportions and colours.</summary>
    internal AnimalLook Look { get; }

    /// <summary>The objective HUD's "what to do" text for hunting it, or null to leave the HUD as it is.</summary>
    public string? HuntText { get; init; }

    /// <summary>Whether it strikes an eagle that lands near it.</summary>
    public bool IsPredator { get; init; }

    /// <summary>Its call (fish make none).</summary>
    public PreyCall Call { get; init; }

    /// <summary>How deep under the surface a fish swims, in metres, from the water to the middle of its body (0 for the rest).</summary>
    public float SwimDepth { get; init; }

    /// <summary>Hunger a meal of it gives back.</summary>
    public int Meal { get; init; } = 50;

    /// <summary>Rough size from nose to tail in metres (what the talons must hold).</summary>
    public float Length => Look.Length;

    /// <summary>Where it moves: fish swim, flying birds fly, the rest walk.</summary>
    public AgentMedium Medium => Shape switch
    {
        PreyShape.Fish => AgentMedium.Water,
        PreyShape.FlyingBird => AgentMedium.Air,
        _ => AgentMedium.Ground,
    };

    /// <summary>The set of clips its animator plays.</summary>
    public PreyBodyPlan Clips => Shape switch
    {
        PreyShape.WalkingBird => PreyBodyPlan.TwoLeggedBird,
        PreyShape.FlyingBird => PreyBodyPlan.FlyingBird,
        PreyShape.Fish => PreyBodyPlan.Fish,
        _ => PreyBodyPlan.FourLegged,
    };

    /// <summary>Its health against the eagle's strikes; fighters take more.</summary>
    public int Health
    {
        get => _health ?? (IsPredator ? 160 : 100);
        init => _health = value;
    }

    /// <summary>Fleeing (or, for a fighter, charging) speed in metres a second; fliers all fly off at 3.</summary>
    public float RunSpeed
    {
        get => _runSpeed ?? (Medium == AgentMedium.Air ? 3f : IsPredator ? 3.2f : 2.2f);
        init => _runSpeed = value;
    }

    /// <summary>Wandering speed in metres a second; small animals amble slower than the clips' full walk.</summary>
    public float WalkSpeed
    {
        get => _walkSpeed ?? PreyAnimator.WalkSpeed * MathF.Min(1f, 0.6f + (Length * 0.3f));
        init => _walkSpeed = value;
    }

    /// <summary>Radius of the trigger volume the eagle's sensor and talons meet; never smaller than a rabbit's.</summary>
    public float CatchRadius
    {
        get => _catchRadius ?? MathF.Max(0.35f, Length * 0.5f);
        init => _catchRadius = value;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
