namespace Talon.Game.Music;

/// <summary>The short phrases the music plays over the score when something happens in a level.</summary>
public enum MusicCue
{
    /// <summary>The eagle caught its prey.</summary>
    Catch,

    /// <summary>Prey reached the eaglets.</summary>
    Delivery,

    /// <summary>The eagle flew through a ring.</summary>
    Ring,

    /// <summary>The level is complete.</summary>
    Results,

    /// <summary>The level failed.</summary>
    Failure,
}
