using System.Globalization;
using System.Text.Json;
using Talon.Engine.Ads;
using Talon.Engine.Services;
using Talon.Engine.Storage;

namespace Talon.Game.Ads;

/// <summary>
/// The ad account's configuration and the game's links, read from <c>config.json</c> in the config folder. Every value
/// has a built-in default; a missing file uses them all, and a malformed value is reported in the log and replaced
/// by its default. The SDK key is a secret: no message ever contains it.
/// </summary>
public sealed class AdsConfig
{
    /// <summary>The file's name in the config folder.</summary>
    public const string FileName = "config.json";

    /// <summary>The built-in values.</summary>
    public static AdsConfig Defaults { get; } = new();

    /// <summary>The account key handed to the SDK (secret).</summary>
    public string SdkKey { get; private init; } = "talon-house-ads-local-7d41c9e2";

    /// <summary>Banner ad unit.</summary>
    public string BannerAdId { get; private init; } = "3f9c2a7b1d4e8f60";

    /// <summary>Interstitial ad unit.</summary>
    public string InterstitialAdId { get; private init; } = "8b1e4d7a2c9f0635";

    /// <summary>Rewarded ad unit.</summary>
    public string RewardedAdId { get; private init; } = "c47a0e9b3d2f1856";

    /// <summary>Medium-rectangle ad unit.</summary>
    public string MrecAdId { get; private init; } = "5d2b8f1c6a0e4793";

    /// <summary>App-open ad unit.</summary>
    public string AppOpenAdId { get; private init; } = "e0a93c5f7b1d2846";

    /// <summary>The privacy policy, opened from the menu.</summary>
    public string PrivacyPolicyLink { get; private init; } = "https://talon.example/privacy";

    /// <summary>The cross-promotion button's link; null when the file gives one that is not a web address (the
    /// button is then hidden rather than sent somewhere else).</summary>
    public string? CrossPromotionLink { get; private init; } = "https://talon.example/more-games";

    /// <summary>Share of house-ad loads that fail (0 to 1).</summary>
    public double HouseAdFailureRate { get; private init; } = 0.1;

    /// <summary>Least seconds between two interstitials (the network's frequency cap; 0 for none).</summary>
    public float InterstitialIntervalSeconds { get; private init; } = 90f;

    /// <summary>Least seconds between two app-open ads (0 for none).</summary>
    public float AppOpenIntervalSeconds { get; private init; } = 60f;

    /// <summary>The longest interval the file may ask for, in seconds (a day).</summary>
    public const float MaxIntervalSeconds = 86_400f;

    /// <summary>Reads <see cref="FileName"/> in <paramref name="configFolder"/>; defaults for what is missing or malformed.</summary>
    public static AdsConfig Load(string configFolder, DebugLog log)
    {
        var path = Path.Combine(configFolder, FileName);
        byte[] bytes;
        try
        {
            bytes = RegularFile.Read(path);
        }
        catch (FileNotFoundException)
        {
            return Defaults;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder, a device, a FIFO or a file too large is refused without reading it.
            var why = e is NotRegularFileException refused ? refused.Reason : e.GetType().Name;
            log.Error($"{path}: cannot be read ({why}); ads use the built-in configuration.");
            return Defaults;
        }

        return Parse(bytes, path, log);
    }

    /// <summary>Reads the configuration from JSON text; <paramref name="source"/> names it in messages.</summary>
    public static AdsConfig Parse(string json, string source, DebugLog log) => Parse(System.Text.Encoding.UTF8.GetBytes(json), source, log);

    /// <summary>Reads the configuration from the bytes of a file; <paramref name="source"/> names it in messages.</summary>
    public static AdsConfig Parse(ReadOnlySpan<byte> json, string source, DebugLog log)
    {
        // The reasons never quote the text (which may hold the key): they only say where.
        if (!JsonText.TryParse(json, out var document, out var problem))
        {
            log.Error($"{source}: {problem}; ads use the built-in configuration.");
            return Defaults;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{source}: the file must hold one JSON object; ads use the built-in configuration.");
                return Defaults;
            }

            var d = Defaults;
            var key = Read(root, "sdkKey", d.SdkKey, IsSdkKey, "must be 8 to 200 letters, digits, '-' or '_'", source, log);
            var ids = new[]
            {
                Read(root, "bannerAdId", d.BannerAdId, HouseAdNetwork.IsAdUnitId, AdUnitRule, source, log),
                Read(root, "interstitialAdId", d.InterstitialAdId, HouseAdNetwork.IsAdUnitId, AdUnitRule, source, log),
                Read(root, "rewardedAdId", d.RewardedAdId, HouseAdNetwork.IsAdUnitId, AdUnitRule, source, log),
                Read(root, "mrecAdId", d.MrecAdId, HouseAdNetwork.IsAdUnitId, AdUnitRule, source, log),
                Read(root, "appOpenAdId", d.AppOpenAdId, HouseAdNetwork.IsAdUnitId, AdUnitRule, source, log),
            };
            if (new HashSet<string>(ids, StringComparer.Ordinal).Count != ids.Length)
            {
                log.Warning($"{source}: the five ad unit identifiers must all differ; using the built-in identifiers.");
                ids = [d.BannerAdId, d.InterstitialAdId, d.RewardedAdId, d.MrecAdId, d.AppOpenAdId];
            }

            var privacy = Read(root, "privacyPolicyLink", d.PrivacyPolicyLink, IsLink, LinkRule, source, log);
            var cross = d.CrossPromotionLink;
            if (root.TryGetProperty("crossPromotionLink", out var crossValue))
            {
                cross = crossValue.ValueKind == JsonValueKind.String && crossValue.GetString() is { } link && IsLink(link) ? link : null;
                if (cross == null)
                {
                    log.Warning($"{source}: 'crossPromotionLink' {LinkRule}; the cross-promotion button is hidden.");
                }
            }

            var rate = d.HouseAdFailureRate;
            if (root.TryGetProperty("houseAdFailureRate", out var rateValue))
            {
                if (JsonText.TryNumber(rateValue, out var r) && r is >= 0d and <= 1d)
                {
                    rate = r;
                }
                else
                {
                    log.Warning($"{source}: 'houseAdFailureRate' must be a number from 0 to 1; using {d.HouseAdFailureRate.ToString(CultureInfo.InvariantCulture)}.");
                }
            }

            var interstitialGap = Seconds(root, "interstitialIntervalSeconds", d.InterstitialIntervalSeconds, source, log);
            var appOpenGap = Seconds(root, "appOpenIntervalSeconds", d.AppOpenIntervalSeconds, source, log);
            return new AdsConfig
            {
                SdkKey = key,
                BannerAdId = ids[0],
                InterstitialAdId = ids[1],
                RewardedAdId = ids[2],
                MrecAdId = ids[3],
                AppOpenAdId = ids[4],
                PrivacyPolicyLink = privacy,
                CrossPromotionLink = cross,
                HouseAdFailureRate = rate,
                InterstitialIntervalSeconds = interstitialGap,
                AppOpenIntervalSeconds = appOpenGap,
            };
        }
    }

    private const string AdUnitRule = "must be 16 lowercase hexadecimal digits";
    private const string LinkRule = "must be an http or https address";

    private static string Read(JsonElement root, string name, string fallback, Func<string, bool> valid, string rule, string source, DebugLog log)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        if (JsonText.TryText(value, out var text) && valid(text))
        {
            return text;
        }

        // The value itself is never repeated: for the key it is the secret.
        log.Warning($"{source}: '{name}' {rule}; using the built-in value.");
        return fallback;
    }

    private static float Seconds(JsonElement root, string name, float fallback, string source, DebugLog log)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var seconds) && seconds is >= 0d and <= MaxIntervalSeconds)
        {
            return (float)seconds;
        }

        log.Warning($"{source}: '{name}' must be a number of seconds from 0 to {MaxIntervalSeconds.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    private static bool IsSdkKey(string key)
    {
        if (key.Length is < 8 or > 200)
        {
            return false;
        }

        foreach (var c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsLink(string link) => UrlOpener.IsWebAddress(link, out _);
}
