namespace Talon.Game.Animation;

/// <summary>The shapes of prey models, each with its own part names and clips.</summary>
public enum PreyBodyPlan
{
    /// <summary>"Body", "Head", "Tail", "LegFL", "LegFR", "LegBL", "LegBR" (rabbit, goat, gazelle, wolf, bear and the like).</summary>
    FourLegged,

    /// <summary>"Body", "Head", "Tail", "LegL", "LegR", "WingL", "WingR", walking birds (chicken, cassowary, duck).</summary>
    TwoLeggedBird,

    /// <summary>"Body", "Head", "Tail", "WingL", "WingR", "LegL", "LegR", birds that take to the air (crow, owl, vulture, crane).</summary>
    FlyingBird,

    /// <summary>"Body", "Head", "Tail", "FinL", "FinR".</summary>
    Fish,
}
