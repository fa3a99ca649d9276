/*
 * Plays purchases and a level completion against a real preference file and examines each distinct
 * version that reached the disk, not just the last. SaveAtEveryChange is handed to the fixture as
 * its store; it forwards calls to a FilePreferenceStore, tries a commit after each write and batch
 * end, and keeps the result in Saved. The tests then walk Saved in order, looking for a state in
 * which only half of a change was written.
 */
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.Progress;
using Talon.Game.Tests.FrontEnd;
using Talon.Game.Tests.LevelFlow;

namespace Talon.Game.Tests.Progress;

/// <summary>Every version of the save that purchases and rewards leave on disk is a whole one.</summary>
[Collection("Run state")]
public class SavedVersionsTests
{
    [Fact]
    public void No_saved_version_has_the_coins_of_a_purchase_gone_and_the_item_not_owned()
    {
        using var store = new SaveAtEveryChange();
        // These writes are saved as versions too, so the coins must be set first: a version
        // without them would add up to 0 instead of 5,000.
        store.SetInt(PrefKeys.TotalCoins, 5_000);
        store.SetInt(PrefKeys.Ftm, 1);
        using var menu = new MenuFixture(store: store);
        menu.OpenCharacters();
        var characters = menu.Parts.Characters;
        menu.Parts.CharacterCards[1].Click();
        menu.Parts.Buy.Click();
        menu.Parts.BuyConfirm.Click();
        menu.Parts.TabButtons[1].Click();
        menu.Host.Step(1, MenuFixture.Dt);
        var shop = menu.Parts.Shop;
        menu.Parts.GlassesCards[2].Click();
        menu.Parts.GlassesBuy.Click();
        menu.Parts.GlassesBuyConfirm.Click();
        // Confirms that both purchases went through before the saved versions are judged.
        Assert.Equal(1, store.GetInt(PrefKeys.UnlockedCharacter(1)));
        Assert.Equal(1, store.GetInt(PrefKeys.Glasses(2)));

        // Coins plus the price of what is owned is what the player started with, in every version saved.
        var spentVersions = 0;
        foreach (var saved in store.Saved)
        {
            var coins = saved.Ints.GetValueOrDefault(PrefKeys.TotalCoins);
            // A missing key counts as 0, so an item not owned adds nothing. With a price of 300, a
            // whole version holds 4,700 coins plus 300 owned; one with the coins gone and the item
            // missing would stop at 4,700.
            var owned = saved.Ints.GetValueOrDefault(PrefKeys.UnlockedCharacter(1)) * characters.character[1].price
                + saved.Ints.GetValueOrDefault(PrefKeys.Glasses(2)) * shop.glases[2].price;
            Assert.Equal(5_000, coins + owned);
            spentVersions += coins < 5_000 ? 1 : 0;
        }

        // Without this count the loop could pass on versions from before the first purchase alone.
        Assert.True(spentVersions >= 2, $"expected the purchases saved, got {spentVersions} versions after one");
    }

    [Fact]
    public void No_saved_version_has_a_completion_or_a_doubled_reward_half_done()
    {
        using var store = new SaveAtEveryChange();
        store.SetInt(PrefKeys.TotalCoins, 40);
        store.SetInt(PrefKeys.UnlockedLevel, 1);
        using var c = ControlsFixture.Create(store: store);
        c.Step();
        c.Gm.CurrentMission!.objectives[0].ObjectiveComplete();
        c.F.Host.StepSeconds(1f, LevelFixture.Dt);
        c.Fake!.Reward();
        c.Step();
        // The starting 40 plus 200 earned by the completion and its doubling.
        Assert.Equal(240, store.GetInt(PrefKeys.TotalCoins));

        // The completion marks the tutorial done and opens the next level together; coins only ever grow here.
        var last = 0;
        foreach (var saved in store.Saved)
        {
            var firstTime = saved.Ints.GetValueOrDefault(PrefKeys.FirstTime);
            var open = saved.Ints.GetValueOrDefault(PrefKeys.UnlockedLevel);
            // Reads from left to right as (firstTime == 1) == (open == 2), so both must be true or
            // both false. The early versions pass with both false.
            Assert.True(firstTime == 1 == (open == 2), $"saved with firstTime {firstTime} and {open} levels open");
            var coins = saved.Ints.GetValueOrDefault(PrefKeys.TotalCoins);
            Assert.True(coins >= last, $"coins saved as {last}, then {coins}");
            last = coins;
        }

        // The last version on disk must hold the full amount, so the final change was saved and
        // not just kept in memory.
        Assert.Equal(240, last);
    }

    /// <summary>
    /// The preference store with a save tried at every moment its writer could take one: after each write and at each
    /// batch's end. Each version that reached the file is kept.
    /// </summary>
    private sealed class SaveAtEveryChange : IPreferenceStore, IDisposable
    {
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "talon-saved-versions-" + Guid.NewGuid().ToString("N"));
        private readonly FilePreferenceStore _store;
        private byte[] _last = [];

        /// <summary>
        /// The store's own writer stays off, so Save in this class decides when a commit is tried.
        /// </summary>
        public SaveAtEveryChange() => _store = new FilePreferenceStore(_folder, new DebugLog(), startWriter: false);

        public List<PreferenceValues> Saved { get; } = new();

        public int GetInt(string key) => _store.GetInt(key);

        public void SetInt(string key, int value)
        {
            // The write comes first, then the commit attempt. This also happens inside an open
            // batch, where a half-done change must not reach the file.
            _store.SetInt(key, value);
            Save();
        }

        public float GetFloat(string key) => _store.GetFloat(key);

        public void SetFloat(string key, float value)
        {
            _store.SetFloat(key, value);
            Save();
        }

        public bool HasFloat(string key) => _store.HasFloat(key);

        public void Flush(bool wait = false) => Save();

        public PreferenceBatch BeginBatch()
        {
            _store.BeginBatch();
            // The batch is given this wrapper, so that ending it comes through EndBatch here and
            // is followed by a save. The inner store's own batch object is left unused, because
            // EndBatch closes that batch.
            return new PreferenceBatch(this);
        }

        public void EndBatch()
        {
            _store.EndBatch();
            Save();
        }

        public void Dispose()
        {
            // The store is closed before its folder is deleted from under it.
            _store.Dispose();
            Directory.Delete(_folder, recursive: true);
        }

        private void Save()
        {
            Assert.True(_store.CommitOnce());
            var bytes = File.ReadAllBytes(Path.Combine(_folder, FilePreferenceStore.FileName));
            // Commits that leave the file as it was are not kept, so Saved lists distinct
            // successive versions, not calls. _last starts empty, so the first file written counts
            // as new.
            if (!bytes.AsSpan().SequenceEqual(_last))
            {
                _last = bytes;
                Assert.Equal(PreferenceFileKind.Good, PreferenceValues.Read(bytes, out var values, out _));
                Saved.Add(values);
            }
        }
    }
}
