/*
 * Checks how the advertising configuration is read from a folder, a string or raw bytes, and what
 * happens when parts of it are unusable. A bad field falls back on its own and is reported by
 * name, while a text that cannot be read as one JSON object yields the defaults. Most tests attach
 * a MemoryLogSink to a fresh DebugLog and compare both the returned values and the logged lines.
 * Those lines must not repeat the configured key.
 */
using System.Text;
using System.Text.Json.Nodes;
using Talon.Engine.Services;
using Talon.Engine.Tests.Storage;
using Talon.Game.Ads;

namespace Talon.Game.Tests.Ads;

public class AdsConfigTests
{
    /// <summary>
    /// The defaults replace rejected values, so they have to meet the same rules as the values in a
    /// file.
    /// </summary>
    [Fact]
    public void The_built_in_identifiers_are_five_different_ad_units()
    {
        var d = AdsConfig.Defaults;
        string[] ids = [d.BannerAdId, d.InterstitialAdId, d.RewardedAdId, d.MrecAdId, d.AppOpenAdId];
        Assert.All(ids, id => Assert.True(Talon.Engine.Ads.HouseAdNetwork.IsAdUnitId(id), id));
        Assert.Equal(5, ids.Distinct().Count());
    }

    [Fact]
    public void A_good_file_is_read_in_full_and_a_missing_one_gives_the_defaults()
    {
        var folder = Directory.CreateTempSubdirectory("talon-config").FullName;
        try
        {
            var log = new DebugLog();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            // A missing file returns the shared Defaults instance. The check for an empty log at
            // the end covers this call as well, so a missing file must also be silent.
            Assert.Same(AdsConfig.Defaults, AdsConfig.Load(folder, log));

            // Includes values at the edge of what is accepted: a key with an underscore and a
            // hyphen, a plain http link and an interval of 0.
            File.WriteAllText(Path.Combine(folder, AdsConfig.FileName), """
                {
                  "sdkKey": "my_account-key-123",
                  "bannerAdId": "00000000000000a1", "interstitialAdId": "00000000000000a2", "rewardedAdId": "00000000000000a3",
                  "mrecAdId": "00000000000000a4", "appOpenAdId": "00000000000000a5",
                  "privacyPolicyLink": "https://example.org/p", "crossPromotionLink": "http://example.org/x",
                  "houseAdFailureRate": 0.25, "interstitialIntervalSeconds": 120, "appOpenIntervalSeconds": 0
                }
                """);
            var config = AdsConfig.Load(folder, log);
            Assert.Equal(("my_account-key-123", "00000000000000a1", "00000000000000a2", "00000000000000a3", "00000000000000a4", "00000000000000a5"),
                (config.SdkKey, config.BannerAdId, config.InterstitialAdId, config.RewardedAdId, config.MrecAdId, config.AppOpenAdId));
            Assert.Equal(("https://example.org/p", "http://example.org/x", 0.25), (config.PrivacyPolicyLink, config.CrossPromotionLink, config.HouseAdFailureRate));
            Assert.Equal((120f, 0f), (config.InterstitialIntervalSeconds, config.AppOpenIntervalSeconds));
            Assert.Empty(sink.Lines);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row holds one fault. The bannerAdId has capital letters and the rewardedAdId has 15
    /// digits instead of 16. The mrecAdId is well formed, but it equals the default of another
    /// unit, so it is refused only when the five are compared.
    /// </summary>
    [Theory]
    [InlineData("""{ "sdkKey": "has spaces in it" }""", "'sdkKey' must be")]
    [InlineData("""{ "sdkKey": 12345678 }""", "'sdkKey' must be")]
    [InlineData("""{ "bannerAdId": "3F9C2A7B1D4E8F60" }""", "'bannerAdId' must be 16 lowercase hexadecimal digits")]
    [InlineData("""{ "rewardedAdId": "3f9c2a7b1d4e8f6" }""", "'rewardedAdId' must be 16 lowercase hexadecimal digits")]
    [InlineData("""{ "mrecAdId": "3f9c2a7b1d4e8f60" }""", "must all differ")]
    [InlineData("""{ "privacyPolicyLink": "file:///etc/passwd" }""", "'privacyPolicyLink' must be an http or https address")]
    [InlineData("""{ "houseAdFailureRate": 2 }""", "'houseAdFailureRate' must be a number from 0 to 1")]
    [InlineData("""{ "interstitialIntervalSeconds": -5 }""", "'interstitialIntervalSeconds' must be a number of seconds from 0 to 86400; using 90")]
    [InlineData("""{ "appOpenIntervalSeconds": "a minute" }""", "'appOpenIntervalSeconds' must be a number of seconds from 0 to 86400; using 60")]
    [InlineData("""{ "crossPromotionLink": "javascript:alert(1)" }""", "'crossPromotionLink' must be an http or https address; the cross-promotion button is hidden")]
    [InlineData("""{ "crossPromotionLink": "file:///home" }""", "'crossPromotionLink' must be an http or https address; the cross-promotion button is hidden")]
    [InlineData("""{ "sdkKey": "a-secret-key-000" """, "not valid JSON (line 1")]
    [InlineData("""[ "a-secret-key-000" ]""", "one JSON object")]
    public void A_malformed_value_is_reported_by_name_and_replaced_by_its_default(string json, string message)
    {
        var log = new DebugLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var config = AdsConfig.Parse(json, "config.json", log);
        // Exactly one line also shows that the fields a row leaves out take their defaults without
        // a message.
        var line = Assert.Single(sink.Lines);
        Assert.StartsWith("config.json: ", line);
        Assert.Contains(message, line);
        // The malformed keys in the rows contain these words, so a message that echoed the value
        // would fail here.
        Assert.DoesNotContain("secret", line);
        Assert.DoesNotContain("has spaces", line);
        var d = AdsConfig.Defaults;
        Assert.Equal((d.SdkKey, d.BannerAdId, d.RewardedAdId, d.MrecAdId, d.PrivacyPolicyLink, d.HouseAdFailureRate),
            (config.SdkKey, config.BannerAdId, config.RewardedAdId, config.MrecAdId, config.PrivacyPolicyLink, config.HouseAdFailureRate));
        Assert.Equal((d.InterstitialIntervalSeconds, d.AppOpenIntervalSeconds), (config.InterstitialIntervalSeconds, config.AppOpenIntervalSeconds));
        // This field is the exception: a malformed link becomes null, which hides the button, and
        // only an absent one takes the default. Both rows that mention it hold a bad link.
        Assert.Equal(json.Contains("crossPromotionLink", StringComparison.Ordinal) ? null : d.CrossPromotionLink, config.CrossPromotionLink);
    }

    /// <summary>
    /// A valid file that later tests damage. One of them cuts off its first character, so the text
    /// has to begin with the opening brace.
    /// </summary>
    private const string Good = """
        {
          "sdkKey": "my_account-key-123",
          "bannerAdId": "00000000000000a1", "interstitialAdId": "00000000000000a2", "rewardedAdId": "00000000000000a3",
          "mrecAdId": "00000000000000a4", "appOpenAdId": "00000000000000a5",
          "privacyPolicyLink": "https://example.org/p", "crossPromotionLink": "http://example.org/x",
          "houseAdFailureRate": 0.25
        }
        """;

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void Something_not_a_file_in_the_place_of_the_configuration_gives_the_defaults_with_a_log_line(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("talon-config").FullName;
        try
        {
            var path = Path.Combine(folder, AdsConfig.FileName);
            // Disposed when the try block ends, which is before the finally block deletes the
            // folder around it.
            using var special = NonRegularFiles.Make(kind, path);
            var log = new DebugLog();
            var sink = new MemoryLogSink();
            log.AddSink(sink);

            var config = NonRegularFiles.Within(path, () => AdsConfig.Load(folder, log));

            Assert.Equal(AdsConfig.Defaults.SdkKey, config.SdkKey);
            // For a broken link only the default key is checked; the other kinds must also log one
            // line that gives the path.
            if (kind != "broken link")
            {
                var line = Assert.Single(sink.Lines);
                Assert.Contains(path, line, StringComparison.Ordinal);
                Assert.Contains("built-in configuration", line, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("a lone surrogate escape in a key", "\"\\uDFAA\": 1, ")]
    [InlineData("an invalid UTF-8 byte in a key", "\"\u00FF\": 1, ")]
    [InlineData("a lone surrogate escape in the key's text", "\"sdkKey\": \"abc\\uDC00defgh\", ")]
    public void A_file_whose_names_or_texts_are_not_text_is_refused_whole(string what, string entry)
    {
        // Replaces the opening brace with one followed by the bad entry, so the rest of Good stays
        // valid. In the last row sdkKey therefore appears twice, first broken and then correct,
        // and the file must still be refused.
        var text = "{ " + entry + Good.Trim()[1..];
        var bytes = Encoding.Latin1.GetBytes(text);
        var log = new DebugLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var config = AdsConfig.Parse(bytes, "config.json", log);

        // The same instance is expected, so none of the valid fields from Good may survive.
        Assert.Same(AdsConfig.Defaults, config);
        var line = Assert.Single(sink.Lines);
        Assert.Contains("not valid", line, StringComparison.Ordinal);
        Assert.DoesNotContain("my_account", line, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_at_any_place_keeps_its_default_and_is_named()
    {
        var expected = JsonNode.Parse(Good)!.AsObject();
        foreach (var (place, odd, text) in JsonSwaps.Every(Good))
        {
            var log = new DebugLog();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var config = AdsConfig.Parse(text, "config.json", log);
            // With the root itself swapped there is no field to name, so only the fallback to the
            // default key is checked.
            if (place == "$")
            {
                Assert.Equal(AdsConfig.Defaults.SdkKey, config.SdkKey);
                continue;
            }

            // Drops the leading "$." of the path: "$.sdkKey" becomes "sdkKey".
            var field = place[2..];
            // A message is required only when the kind of value has changed; a swap of the same
            // kind may still be acceptable for the field.
            if (JsonSwaps.KindOf(odd) != JsonSwaps.KindOf(expected[field]))
            {
                Assert.Contains(sink.Lines, l => l.StartsWith("config.json: ", StringComparison.Ordinal) && l.Contains($"'{field}'", StringComparison.Ordinal));
            }

            Assert.All(sink.Lines, l => Assert.DoesNotContain("my_account", l, StringComparison.Ordinal));
        }
    }
}
