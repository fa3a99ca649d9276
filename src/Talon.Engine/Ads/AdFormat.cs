namespace Talon.Engine.Ads;

/// <summary>The five ad formats.</summary>
public enum AdFormat
{
    /// <summary>A strip at an edge of the screen.</summary>
    Banner,

    /// <summary>A 300 × 250 panel.</summary>
    MRec,

    /// <summary>A full-screen ad the player closes after a few seconds.</summary>
    Interstitial,

    /// <summary>A full-screen ad that pays a reward when watched to the end.</summary>
    Rewarded,

    /// <summary>A full-screen ad shown when the application opens or comes back.</summary>
    AppOpen,
}
