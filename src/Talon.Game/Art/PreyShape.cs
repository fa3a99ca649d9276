namespace Talon.Game.Art;

/// <summary>The body plans of the prey models.</summary>
public enum PreyShape
{
    /// <summary>Four legs: "LegFL", "LegFR", "LegBL", "LegBR".</summary>
    FourLegged,

    /// <summary>A bird on two legs with folded wings.</summary>
    WalkingBird,

    /// <summary>A bird with its wings spread.</summary>
    FlyingBird,

    /// <summary>A fish with a tail fin and two side fins.</summary>
    Fish,
}
