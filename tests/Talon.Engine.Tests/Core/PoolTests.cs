using Talon.Engine.Core;

namespace Talon.Engine.Tests.Core;

public class PoolTests
{
    private sealed class Item;

    [Fact]
    public void ObjectsMadeAhead_AreTakenFirst_AndComeBackForTheNextTaker()
    {
        var pool = new Pool<Item>(() => new Item(), ahead: 2);
        var a = pool.Take();
        var b = pool.Take();

        Assert.NotSame(a, b);
        Assert.Equal(0, pool.MadeOnDemand);
        pool.Return(b);
        Assert.Same(b, pool.Take());

        // None waiting: one is made, and counted as made in play.
        var c = pool.Take();
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.Equal(1, pool.MadeOnDemand);
    }

    [Fact]
    public void ReturnsPastWhatThePoolKeeps_AreLetGo_AndClearDropsTheWaiting()
    {
        var pool = new Pool<Item>(() => new Item(), ahead: 1, keep: 1);
        var first = pool.Take();
        var second = pool.Take();
        pool.Return(first);
        pool.Return(second);

        Assert.Equal(1, pool.Waiting);
        Assert.Same(first, pool.Take());
        pool.Return(first);
        pool.Clear();
        Assert.Equal(0, pool.Waiting);
        Assert.NotSame(first, pool.Take());
    }
}
