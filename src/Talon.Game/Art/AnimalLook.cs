using System.Numerics;
using Talon.Engine.Core;
using Talon.Game.LevelFlow;

namespace Talon.Game.Art;

/// <summary>Proportions and colours of one prey kind, as its row in the prey table gives them.</summary>
internal sealed record AnimalLook(float Length, float BodyHeight, Vector3 BodyRadii, Color Main)
{
    /// <summary>The kind this look belongs to (set by its row; it also seeds the spot pattern).</summary>
    public AnimalType Kind { get; init; }

    /// <summary>The body plan (set by its row).</summary>
    public PreyShape Shape { get; init; }

    public Color Belly { get; init; } = Main;
    public Color? HeadColor { get; init; }
    public Color? NeckColor { get; init; }
    public Color? SnoutColor { get; init; }
    public Color? EarColor { get; init; }
    public Color? TailColor { get; init; }
    public Color? LegColor { get; init; }
    public Color? WingColor { get; init; }
    public Color? WingTipColor { get; init; }
    public Color? Spots { get; init; }
    public Color Accent { get; init; } = Main;
    public Color HoofColor { get; init; } = ModelKit.Rgb(50, 40, 34);
    public Color HornColor { get; init; } = ModelKit.Rgb(230, 220, 200);
    public Color BeakColor { get; init; } = ModelKit.Rgb(230, 180, 40);
    public Color EyeColor { get; init; } = ModelKit.Rgb(40, 30, 24);
    public int SpotCount { get; init; }
    public float SpotSize { get; init; } = 0.1f;
    public float HeadRadius { get; init; } = 0.1f;
    public float NeckReach { get; init; } = 0.1f;
    public float NeckRise { get; init; } = 0.1f;
    public float NeckThickness { get; init; } = 0.6f;
    public float Snout { get; init; }
    public float Beak { get; init; }
    public BeakStyle BeakShape { get; init; } = BeakStyle.Pointed;
    public float EyeSize { get; init; } = 0.16f;
    public EarStyle Ears { get; init; } = EarStyle.None;
    public float Horns { get; init; }
    public HornStyle HornShape { get; init; } = HornStyle.Swept;
    public TailStyle Tail { get; init; } = TailStyle.Stub;
    public float TailLength { get; init; } = 0.2f;
    public float LegRadius { get; init; } = 0.04f;
    public float FrontLegScale { get; init; } = 1f;
    public float Pitch { get; init; }
    public float ShoulderScale { get; init; } = 1f;
    public float ShoulderRise { get; init; }
    public float WingSpan { get; init; } = 0.4f;

    /// <summary>The kind's own detail on the body (<see cref="PreyFeatures"/>), drawn with the body's pitch.</summary>
    public PreyFeature? BodyFeature { get; init; }

    /// <summary>The kind's own detail on the head (<see cref="PreyFeatures"/>).</summary>
    public PreyFeature? HeadFeature { get; init; }
}

/// <summary>Beak shapes.</summary>
internal enum BeakStyle
{
    /// <summary>A straight cone.</summary>
    Pointed,

    /// <summary>A cone bent down at the tip (owls, vultures).</summary>
    Hooked,

    /// <summary>A flat bill (ducks).</summary>
    Bill,
}

/// <summary>Horn shapes.</summary>
internal enum HornStyle
{
    /// <summary>Swept back over the neck.</summary>
    Swept,

    /// <summary>Swept back with the tips curling down.</summary>
    Curled,

    /// <summary>Out to the sides and up.</summary>
    Wide,
}

/// <summary>Ear shapes.</summary>
internal enum EarStyle
{
    None,
    Long,
    Pointed,
    Round,
}

/// <summary>Tail shapes.</summary>
internal enum TailStyle
{
    None,
    Puff,
    Thin,
    Ringed,
    Tufted,
    Bushy,
    Stub,
    Fan,
    Plume,
    FishFin,
}
