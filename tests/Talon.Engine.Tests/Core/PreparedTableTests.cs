/*
 * Checks a table that maps stepped integer keys to ready-made values: prepared keys cost no
 * allocation, keys without a slot are made afresh, and the table grows only by preparing. The
 * tests watch identity, slot counts and how often the maker runs.
 */
using Talon.Engine.Core;

namespace Talon.Engine.Tests.Core;

[Collection("Allocation counts")]
public class PreparedTableTests
{
    private static string Tens(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Prepared_keys_are_looked_up_without_making_anything()
    {
        var table = new PreparedTable<string>(Tens, step: 10, maxKey: 1990);
        table.PrepareUpTo(1990);
        var first = table[370];
        _ = table[0];

        // Only the two lookups lie between the readings; the asserts come later because they may
        // allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = table[370];
        var last = table[1990];
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, again);
        Assert.Equal("1990", last);
        Assert.Equal(0, bytes);
        // Keys 0 to 1990 in steps of 10 need 1990 / 10 + 1 = 200 slots.
        Assert.Equal(200, table.Slots);
    }

    [Theory]
    [InlineData(-10)]
    [InlineData(375)]
    [InlineData(2000)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Keys_without_room_are_made_each_time_and_never_grow_the_table(int key)
    {
        var table = new PreparedTable<string>(Tens, step: 10, maxKey: 1990);
        table.PrepareUpTo(1990);
        table.Prepare(key);

        Assert.Equal(Tens(key), table[key]);
        Assert.NotSame(table[key], table[key]);
        Assert.Equal(200, table.Slots);
    }

    [Fact]
    public void Preparing_one_key_makes_room_below_it_and_keys_in_that_room_are_kept_on_first_lookup()
    {
        var made = 0;
        var table = new PreparedTable<string>(n => { made++; return Tens(n); }, step: 100, maxKey: 100_000);
        table.Prepare(1500);
        table.Prepare(3000);

        Assert.Equal(2, made);
        // 3000 / 100 + 1 = 31 slots exist, though only two values have been made.
        Assert.Equal(31, table.Slots);
        Assert.Same(table[1500], table[1500]);
        Assert.Equal(2, made);
        var lazy = table[200];
        Assert.Same(lazy, table[200]);
        Assert.Equal(3, made);

        // Preparing a wider range keeps what was made.
        table.PrepareUpTo(5000);
        Assert.Same(lazy, table[200]);
        // Keys 0 to 5000 number 51; three existed, so 48 more were made.
        Assert.Equal(51, made);
    }
}
