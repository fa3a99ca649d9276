/*
 * Supplies the house ad network with its creatives and settings. Each creative pairs its texts
 * with one of the private painter methods, passed as a delegate that puts a picture from
 * HouseAdPictures into the area it is given. Settings builds a new object on each call, taking the
 * failure rate and intervals from the config, while the creative list is shared and the reward is
 * fixed at 1 coin.
 */
using System.Numerics;
using Talon.Engine.Ads;
using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Game.Ads;

/// <summary>The house ads: the game promoting its own timed mode, eagles and glasses, painted in full colour on
/// round sky badges.</summary>
public static class TalonHouseAds
{
    /// <summary>The creatives, shown in turn.</summary>
    public static IReadOnlyList<HouseAdCreative> Creatives { get; } =
    [
        new("Timed mode", "Race the clock", "Timed mode: hunt, carry and fly the rings before the time runs out.", "Play timed mode", Clock),
        new("Golden harpy", "A golden harpy", "New eagles wait in the character screen: faster wings, tougher talons.", "See the eagles", GoldenEagle),
        new("Aviator glasses", "Aviator glasses", "Every eagle deserves shades. Pick a pair in the glasses shop.", "Visit the shop", Glasses),
        new("Hunger mode", "Feed the eaglets", "Fifteen levels of hunting over the forest. How far can you fly?", "Keep hunting", Eagle),
    ];

    /// <summary>The network's settings for this configuration.</summary>
    public static HouseAdSettings Settings(AdsConfig config) => new()
    {
        FailureRate = config.HouseAdFailureRate,
        InterstitialIntervalSeconds = config.InterstitialIntervalSeconds,
        AppOpenIntervalSeconds = config.AppOpenIntervalSeconds,
        Creatives = Creatives,
        Reward = new AdReward("coins", 1),
    };

    /// <summary>
    /// Passed by name in the timed mode entry, so its signature must keep matching what
    /// HouseAdCreative accepts.
    /// </summary>
    private static void Clock(RectTransform area) => HouseAdPictures.Place(area, HouseAdPictures.Stopwatch);

    /// <summary>
    /// Serves the hunger mode entry; the golden harpy entry has its own painter.
    /// </summary>
    private static void Eagle(RectTransform area) => HouseAdPictures.Place(area, HouseAdPictures.Eagle);

    private static void GoldenEagle(RectTransform area) => HouseAdPictures.Place(area, HouseAdPictures.GoldenEagle);

    private static void Glasses(RectTransform area) => HouseAdPictures.Place(area, HouseAdPictures.Glasses);
}
