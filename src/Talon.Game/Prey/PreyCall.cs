namespace Talon.Game.Prey;

/// <summary>The voice a prey kind calls with now and then while the eagle is near.</summary>
public enum PreyCall
{
    /// <summary>Silent (fish).</summary>
    None,

    /// <summary>A low growl (the animals that fight back).</summary>
    Growl,

    /// <summary>A short high squeak (small rodents and hares).</summary>
    Squeak,

    /// <summary>A bleat (grazing hoofed animals).</summary>
    Bleat,

    /// <summary>A bird's chirp.</summary>
    Chirp,
}
