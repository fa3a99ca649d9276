/*
 * Feeds thousands of damaged configuration texts to AdsConfig.Parse and checks that it copes with
 * each of them. A case starts from the valid text in Full and is cut, altered as raw text or
 * changed as a JSON tree by Mutate. The log lines must then name the file and the fault without
 * showing the key, and the returned configuration must satisfy the usual limits. All choices come
 * from one Random per seed, so a seed repeats the same cases.
 */
using System.Text.Json.Nodes;
using Talon.Engine.Ads;
using Talon.Engine.Services;
using Talon.Game.Ads;

namespace Talon.Game.Tests.Ads;

/// <summary>Seeded mutations of a full configuration file: no exception, every message names the file and a field, the key never leaks.</summary>
public class AdsConfigFuzzTests
{
    private const int Cases = 3000;
    /// <summary>
    /// A valid key in itself, with two distinctive parts. The log checks look for SECRET and 4242
    /// separately, so a message that quotes only a piece of the key fails too.
    /// </summary>
    private const string Key = "fuzz-SECRETKEY-4242";

    /// <summary>
    /// The doubled dollar sign makes {{Key}} the interpolation, so the single braces of the JSON
    /// stay as they are.
    /// </summary>
    private const string Full = $$"""
        {
          "sdkKey": "{{Key}}",
          "bannerAdId": "00000000000000a1", "interstitialAdId": "00000000000000a2", "rewardedAdId": "00000000000000a3",
          "mrecAdId": "00000000000000a4", "appOpenAdId": "00000000000000a5",
          "privacyPolicyLink": "https://example.org/p", "crossPromotionLink": "http://example.org/x",
          "houseAdFailureRate": 0.25
        }
        """;

    /// <summary>
    /// Serves both as the list of fields Mutate may change and as the names a log line may quote,
    /// so it has to match the fields in Full.
    /// </summary>
    private static readonly string[] Fields =
    [
        "sdkKey", "bannerAdId", "interstitialAdId", "rewardedAdId", "mrecAdId", "appOpenAdId", "privacyPolicyLink", "crossPromotionLink",
        "houseAdFailureRate",
    ];

    /// <summary>
    /// Not all of these are wrong everywhere: 0 and 0.5 are valid failure rates, and the ad unit
    /// text is well formed but clashes with bannerAdId when it lands in another unit. The two
    /// entries built from Key put the key inside a malformed value, where a careless message would
    /// print it.
    /// </summary>
    private static readonly JsonNode?[] OddValues =
    [
        null, JsonValue.Create("text"), JsonValue.Create(-1), JsonValue.Create(0), JsonValue.Create(1e300), JsonValue.Create(-1e300),
        JsonValue.Create(long.MaxValue), JsonValue.Create(true), new JsonArray(), new JsonObject(), JsonValue.Create(0.5),
        JsonValue.Create("NaN"), JsonValue.Create(""), JsonValue.Create(new string('a', 5000)), JsonValue.Create("00000000000000a1"),
        JsonValue.Create(Key + " "), new JsonArray(Key),
    ];

    // Text-level faults a hand edit makes: bare NaN and Infinity, a cut, a stray quote or brace.
    private static readonly string[] RawNumbers = ["NaN", "Infinity", "-Infinity", "1e999", "-0", "0x10", "1,5", "\"0.5\""];

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    public void Mutated_configuration_files_never_throw_name_file_and_field_and_never_log_the_key(int seed)
    {
        var random = new Random(seed);
        var defaulted = 0;
        for (var n = 0; n < Cases; n++)
        {
            // Of every six cases one is cut short, one gets a raw number, one loses a character
            // and three go through Mutate. The cut is always shorter than Full and can be empty.
            var text = (n % 6) switch
            {
                0 => Full[..random.Next(Full.Length)],
                1 => Full.Replace("0.25", RawNumbers[random.Next(RawNumbers.Length)], StringComparison.Ordinal),
                2 => Full.Remove(random.Next(Full.Length), 1),
                _ => Mutate(random),
            };
            // A new sink for each case ties the lines checked below to this text alone.
            var sink = new MemoryLogSink();
            var log = new DebugLog();
            log.AddSink(sink);
            AdsConfig config;
            try
            {
                config = AdsConfig.Parse(text, AdsConfig.FileName, log);
            }
            catch (Exception e)
            {
                // The case number, seed and full text go into the failure, so the input can be
                // replayed on its own.
                throw new Xunit.Sdk.XunitException($"case {n} (seed {seed}) threw {e.GetType().Name}: {e.Message}\n{text}");
            }

            foreach (var line in sink.Lines)
            {
                Assert.StartsWith(AdsConfig.FileName + ": ", line);
                // A line either quotes a known field or reports a fault of the file as a whole,
                // such as broken JSON, an empty text, a wrong root or repeated ad units.
                Assert.True(Fields.Any(f => line.Contains($"'{f}'", StringComparison.Ordinal)) || line.Contains("not valid JSON (line", StringComparison.Ordinal) ||
                    line.Contains("the file is empty", StringComparison.Ordinal) || line.Contains("more after the end", StringComparison.Ordinal) ||
                    line.Contains("one JSON object", StringComparison.Ordinal) || line.Contains("must all differ", StringComparison.Ordinal), $"case {n}: {line}");
                Assert.DoesNotContain("SECRET", line, StringComparison.Ordinal);
                Assert.DoesNotContain("4242", line, StringComparison.Ordinal);
            }

            // Whatever was read is usable: a well-formed key, five distinct units, web links and a share.
            string[] ids = [config.BannerAdId, config.InterstitialAdId, config.RewardedAdId, config.MrecAdId, config.AppOpenAdId];
            Assert.All(ids, id => Assert.True(HouseAdNetwork.IsAdUnitId(id), $"case {n}: {id}"));
            Assert.Equal(5, ids.Distinct().Count());
            Assert.InRange(config.HouseAdFailureRate, 0d, 1d);
            Assert.True(config.SdkKey.Length is >= 8 and <= 200 && config.SdkKey.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'), $"case {n}");
            Assert.True(UrlOpener.IsWebAddress(config.PrivacyPolicyLink, out _));
            // Null is allowed for this link only; the privacy link must always be a web address.
            Assert.True(config.CrossPromotionLink == null || UrlOpener.IsWebAddress(config.CrossPromotionLink, out _));
            Assert.InRange(config.InterstitialIntervalSeconds, 0f, AdsConfig.MaxIntervalSeconds);
            Assert.InRange(config.AppOpenIntervalSeconds, 0f, AdsConfig.MaxIntervalSeconds);
            if (sink.Lines.Count > 0)
            {
                defaulted++;
            }
        }

        // At least 750 of the 3000 cases must have logged something; otherwise the mutations would
        // be too mild for the checks above to mean much.
        Assert.InRange(defaulted, Cases / 4, Cases);
    }

    private static string Mutate(Random random)
    {
        var root = JsonNode.Parse(Full)!.AsObject();
        // Makes one to three edits, and the same field may be hit more than once.
        for (var edits = 1 + random.Next(3); edits > 0; edits--)
        {
            var field = Fields[random.Next(Fields.Length)];
            // A quarter of the edits remove a field, a quarter add an unknown one and half
            // overwrite a known one, since 2 and 3 both reach the default branch.
            switch (random.Next(4))
            {
                case 0:
                    root.Remove(field);
                    break;
                case 1:
                    root["extra" + random.Next(100)] = OddValues[random.Next(OddValues.Length)]?.DeepClone();
                    break;
                default:
                    // A JsonNode can have only one parent, so the shared entry is cloned before it
                    // is attached. The null entry passes through and is written as JSON null.
                    root[field] = OddValues[random.Next(OddValues.Length)]?.DeepClone();
                    break;
            }
        }

        // About one text in ten is wrapped in an array, which is valid JSON with the wrong kind of
        // root.
        return random.Next(10) == 0 ? "[" + root.ToJsonString() + "]" : root.ToJsonString();
    }
}
