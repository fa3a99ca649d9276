/*
 * Checks the rules for saved progress: key names, level unlocking per mode, starting volume, coin
 * changes and the repair of bad numbers. Each test fills a MemoryPreferenceStore, calls
 * ProgressRules and reads the same store back, so a rule is judged by what it stores as well as by
 * what it returns. Where logging matters, a MemoryLogSink is added to a DebugLog before the call
 * and its lines are examined afterwards.
 */
using Talon.Engine.Services;
using Talon.Engine.Storage;
using Talon.Game.FrontEnd;
using Talon.Game.Progress;

namespace Talon.Game.Tests.Progress;

[Collection("Run state")]
public class ProgressRulesTests
{
    [Theory]
    [InlineData(0, "UnlockedCharacter0", "Glasses0")]
    [InlineData(3, "UnlockedCharacter3", "Glasses3")]
    [InlineData(12, "UnlockedCharacter12", "Glasses12")]
    public void Indexed_keys_are_the_stem_and_the_plain_decimal_index(int index, string character, string glasses)
    {
        Assert.Equal(character, PrefKeys.UnlockedCharacter(index));
        Assert.Equal(glasses, PrefKeys.Glasses(index));
    }

    [Theory]
    [InlineData(0, "level", "UnlockedLevel")]
    [InlineData(1, "level1", "UnlockedLevel1")]
    [InlineData(7, "level1", "UnlockedLevel1")]
    [InlineData(-1, "level1", "UnlockedLevel1")]
    public void Any_mode_but_zero_uses_the_second_mode_keys(int mode, string level, string unlocked)
    {
        // The rows for 7 and -1 show that the choice is between zero and not zero, so an odd mode
        // number shares the second mode's keys and gets none of its own.
        Assert.Equal(level, PrefKeys.LevelFor(mode));
        Assert.Equal(unlocked, PrefKeys.UnlockedLevelFor(mode));
    }

    [Fact]
    public void A_fresh_install_starts_in_mode_zero_with_nothing_and_opens_only_the_first_level_of_each_mode()
    {
        // The mode number is static and may hold a value from an earlier test, so it is reset
        // before it is read.
        RunState.Reset();
        var prefs = new MemoryPreferenceStore();
        Assert.Equal(0, ModeSelectionScript.modeno);
        Assert.Equal(0, prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal(0, prefs.GetInt(PrefKeys.Level));
        Assert.Equal(0, prefs.GetInt(PrefKeys.Level1));
        // An unset key reads as 0. The repair raises that to 1, returns it and stores it, as the
        // two reads below confirm.
        Assert.Equal(1, ProgressRules.RepairOpenLevels(prefs, 0));
        Assert.Equal(1, ProgressRules.RepairOpenLevels(prefs, 1));
        Assert.Equal(1, prefs.GetInt(PrefKeys.UnlockedLevel));
        Assert.Equal(1, prefs.GetInt(PrefKeys.UnlockedLevel1));
    }

    [Fact]
    public void Completing_the_last_open_level_opens_one_more_in_that_mode_only_and_replays_open_nothing()
    {
        var prefs = new MemoryPreferenceStore();
        var sink = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(sink);
        prefs.SetInt(PrefKeys.UnlockedLevel, 3);
        prefs.SetInt(PrefKeys.UnlockedLevel1, 2);

        // Levels are counted from 0, so 3 open levels are 0, 1 and 2. Completing 1 is a replay and
        // changes nothing; completing 2, the last open one, raises the count to 4.
        Assert.False(ProgressRules.UnlockAfterCompletion(prefs, log, 0, 1));
        Assert.Equal(3, prefs.GetInt(PrefKeys.UnlockedLevel));
        Assert.True(ProgressRules.UnlockAfterCompletion(prefs, log, 0, 2));
        Assert.Equal(4, prefs.GetInt(PrefKeys.UnlockedLevel));
        Assert.Equal(2, prefs.GetInt(PrefKeys.UnlockedLevel1));
        // Two calls were made but only the one that opened a level may log.
        Assert.Equal(1, sink.Count("incremented"));
    }

    [Theory]
    [InlineData(0f, 0.7f, 0f)]
    [InlineData(0.3f, 0.7f, 0.3f)]
    [InlineData(null, 0.7f, 0.7f)]
    public void Only_a_volume_never_stored_takes_the_listener_volume_and_a_stored_zero_stays_muted(float? stored, float listener, float expected)
    {
        var prefs = new MemoryPreferenceStore();
        // A null row writes nothing, which leaves the key absent; that differs from a stored 0.
        // The chosen volume must also end up in the store.
        if (stored is { } volume)
        {
            prefs.SetFloat(PrefKeys.Sound, volume);
        }

        Assert.Equal(expected, ProgressRules.VolumeAtSceneStart(prefs, listener));
        Assert.Equal(expected, prefs.GetFloat(PrefKeys.Sound));
    }

    [Fact]
    public void Purchases_check_the_balance_other_coin_changes_do_not()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.TotalCoins, 250);
        Assert.False(ProgressRules.TrySpend(prefs, 300));
        Assert.Equal(250, prefs.GetInt(PrefKeys.TotalCoins));
        // A price equal to the whole balance is allowed and leaves 0.
        Assert.True(ProgressRules.TrySpend(prefs, 250));
        Assert.Equal(0, prefs.GetInt(PrefKeys.TotalCoins));
        // Other changes check nothing, but the balance never goes below 0 or wraps past the top.
        Assert.Equal(0, ProgressRules.AddCoins(prefs, -100));
        prefs.SetInt(PrefKeys.TotalCoins, int.MaxValue - 10);
        Assert.Equal(int.MaxValue, ProgressRules.AddCoins(prefs, 500));
        Assert.Equal(int.MaxValue - 500, ProgressRules.AddCoins(prefs, -500));
        Assert.Equal(int.MaxValue, ProgressRules.AddCoins(prefs, int.MaxValue));
        // int.MaxValue plus int.MinValue is -1, which is held at 0. The sum two lines up would
        // pass int.MaxValue and is held there.
        Assert.Equal(0, ProgressRules.AddCoins(prefs, int.MinValue));
    }

    [Fact]
    public void Saved_numbers_below_zero_are_brought_into_range_at_the_start_with_a_log_line()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.TotalCoins, -500);
        prefs.SetInt(PrefKeys.UnlockedLevel1, -3);
        prefs.SetInt(PrefKeys.UnlockedLevel, 4);
        prefs.SetFloat(PrefKeys.Sound, 7.5f);
        var log = new DebugLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        ProgressRules.RepairLoaded(prefs, log);

        // The negative level count becomes 0, not 1; opening the first level is the work of
        // RepairOpenLevels.
        Assert.Equal((0, 0, 4), (prefs.GetInt(PrefKeys.TotalCoins), prefs.GetInt(PrefKeys.UnlockedLevel1), prefs.GetInt(PrefKeys.UnlockedLevel)));
        Assert.Contains(sink.Lines, l => l.Contains("'TotalCoins' was -500", StringComparison.Ordinal));
        Assert.Contains(sink.Lines, l => l.Contains("'UnlockedLevel1' was -3", StringComparison.Ordinal));
        Assert.Equal(1f, prefs.GetFloat(PrefKeys.Sound));
        Assert.Contains(sink.Lines, l => l.Contains("'Sound' was 7.5", StringComparison.Ordinal));
        // One line for each of the three repaired values and none for the valid 4.
        Assert.Equal(3, sink.Lines.Count);

        // A good save is left alone, a muted volume included.
        prefs.SetFloat(PrefKeys.Sound, 0f);
        ProgressRules.RepairLoaded(prefs, log);
        Assert.Equal((3, 0f), (sink.Lines.Count, prefs.GetFloat(PrefKeys.Sound)));
    }
}
