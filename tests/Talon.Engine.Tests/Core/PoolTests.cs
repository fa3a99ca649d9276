/*
 * Checks that a pool hands out waiting objects before making new ones, counts those made on
 * demand, and drops returns beyond its limit.
 */
using Talon.Engine.Core;

namespace Talon.Engine.Tests.Core;

public class PoolTests
{
    private sealed class Item;

    [Fact]
    public void Objects_made_ahead_are_taken_first_and_come_back_for_the_next_taker()
    {
        var pool = new Pool<Item>(() => new Item(), ahead: 2);
        var a = pool.Take();
        var b = pool.Take();

        Assert.NotSame(a, b);
        Assert.Equal(0, pool.MadeOnDemand);
        pool.Return(b);
        // With both objects out, the one just returned is the only one waiting, so it must come
        // back.
        Assert.Same(b, pool.Take());

        // None waiting: one is made, and counted as made in play.
        var c = pool.Take();
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.Equal(1, pool.MadeOnDemand);
    }

    [Fact]
    public void Returns_past_what_the_pool_keeps_are_let_go_and_clear_drops_the_waiting()
    {
        var pool = new Pool<Item>(() => new Item(), ahead: 1, keep: 1);
        var first = pool.Take();
        var second = pool.Take();
        pool.Return(first);
        // One object already waits and the pool keeps one, so this second return is dropped.
        pool.Return(second);

        Assert.Equal(1, pool.Waiting);
        Assert.Same(first, pool.Take());
        pool.Return(first);
        pool.Clear();
        Assert.Equal(0, pool.Waiting);
        Assert.NotSame(first, pool.Take());
    }
}
