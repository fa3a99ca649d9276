namespace Talon.Engine.Ads;

/// <summary>Why a load or a show failed. The game prints the name; the player never sees it.</summary>
public enum AdErrorCode
{
    /// <summary>No reason was given.</summary>
    Unspecified,

    /// <summary>No ad was available to fill the request.</summary>
    NoFill,

    /// <summary>The network answered with an error.</summary>
    NetworkError,

    /// <summary>The network did not answer in time.</summary>
    NetworkTimeout,

    /// <summary>The SDK has not finished initialising.</summary>
    NotInitialized,

    /// <summary>The SDK was initialised without a usable key.</summary>
    InvalidSdkKey,

    /// <summary>The ad unit identifier is not one of the account's.</summary>
    InvalidAdUnit,

    /// <summary>A show was asked for with no ad loaded.</summary>
    AdNotReady,

    /// <summary>Another full-screen ad is on screen.</summary>
    FullScreenAdAlreadyShowing,
}
