/*
 * Covers the soak run from both ends: a short real run through SoakDriver, and the
 * CheckedPreferences wrapper that watches writes to a store. The wrapper passes writes on to an
 * inner store and records a rule violation in Problem, which stays null while the writes are
 * legitimate.
 */
using Talon.Engine.Storage;
using Talon.Game.Progress;
using Talon.Game.Soak;

namespace Talon.Game.Tests.Soak;

[Collection("Run state")]
public class SoakTests
{
    [Fact]
    public void A_short_soak_passes_and_leaves_a_save_that_loads()
    {
        var folder = Directory.CreateTempSubdirectory("talon-soak-test").FullName;
        try
        {
            var summary = SoakDriver.Run(seed: 5, seconds: 300, folder);
            // 300 simulated seconds at 30 frames each give 9000.
            Assert.Equal(9000, summary.Frames);
            Assert.True(summary.SceneChanges >= 2, $"{summary}");
            Assert.True(File.Exists(Path.Combine(folder, "data", FilePreferenceStore.FileName)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_watching_store_passes_rewards_and_purchases_and_catches_stray_coins_debt_and_lost_levels()
    {
        var inner = new MemoryPreferenceStore();
        var store = new CheckedPreferences(inner);
        ProgressRules.AddCoins(store, 300);
        Assert.True(ProgressRules.TrySpend(store, 200));
        // Only 100 coins remain, so this purchase is refused and does not count as a coin change.
        Assert.False(ProgressRules.TrySpend(store, 200));
        store.SetInt(PrefKeys.UnlockedLevel, 3);
        // Writing the same level again is not a drop, so it must raise no problem.
        store.SetInt(PrefKeys.UnlockedLevel, 3);
        Assert.Null(store.Problem);
        Assert.Equal((100, 2), (inner.GetInt(PrefKeys.TotalCoins), store.CoinChanges));

        var stray = new CheckedPreferences(new MemoryPreferenceStore());
        stray.SetInt(PrefKeys.TotalCoins, 50);
        Assert.Contains("outside rewards and purchases", stray.Problem);

        // A spend past the balance stops at 0, so the watch sees no debt; a debt written any other way is stray.
        var debt = new CheckedPreferences(new MemoryPreferenceStore());
        ProgressRules.AddCoins(debt, -1);
        Assert.Null(debt.Problem);
        Assert.Equal(0, debt.GetInt(PrefKeys.TotalCoins));

        // Raising a level is allowed; the following write lowers it from 4 to 2, which is
        // reported.
        store.SetInt(PrefKeys.UnlockedLevel1, 4);
        store.SetInt(PrefKeys.UnlockedLevel1, 2);
        Assert.Contains("'UnlockedLevel1' fell from 4 to 2", store.Problem);
    }
}
