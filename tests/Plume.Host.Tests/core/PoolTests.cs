/*
 * Pins down how the two pools hand out instances, count them and react to misuse. An ObjectPool is
 * created per test with its own get and release callbacks, so its counters start at zero. ListPool
 * is static per element type and keeps its lists between tests, which is why these tests use
 * separate element types and compare instances rather than counts.
 */
using Plume.Engine;

namespace Plume.Host.Tests;

public class PoolTests
{
    sealed class Item { }

    [Fact]
    public void Get_reuses_released_instances_and_counts_what_it_created()
    {
        int gets = 0, releases = 0;
        // The get callback runs on reuse as well as on creation, so three Get calls with one
        // Release end at (3, 1) although only two items were created.
        var pool = new ObjectPool<Item>(_ => gets++, _ => releases++);
        var a = pool.Get();
        Assert.Equal(1, pool.CountAll);
        pool.Release(a);
        Assert.Same(a, pool.Get());
        Assert.Equal(1, pool.CountAll);

        var b = pool.Get();
        Assert.NotSame(a, b);
        Assert.Equal((2, 2, 0), (pool.CountAll, pool.CountActive, pool.CountInactive));
        Assert.Equal((3, 1), (gets, releases));
    }

    [Fact]
    public void Releasing_a_stranger_makes_active_count_negative()
    {
        var pool = new ObjectPool<Item>(null, null);
        pool.Release(new Item());
        // The active count is created minus inactive: 0 - 1 = -1.
        Assert.Equal((0, 1, -1), (pool.CountAll, pool.CountInactive, pool.CountActive));
    }

    [Fact]
    public void Released_list_comes_back_empty_with_its_capacity()
    {
        var list = ListPool<int>.Get();
        list.AddRange(new[] { 1, 2, 3 });
        int capacity = list.Capacity;
        ListPool<int>.Release(list);
        var again = ListPool<int>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        Assert.Equal(capacity, again.Capacity);
        ListPool<int>.Release(again);
    }

    [Fact]
    public void Double_release_logs_once_and_keeps_the_list_once()
    {
        var errors = new List<string>();
        void Observe(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        Log.EntryLogged += Observe;
        try
        {
            var list = ListPool<string>.Get();
            ListPool<string>.Release(list);
            ListPool<string>.Release(list);
            Assert.Equal(new[] { "Internal error. Trying to destroy object that is already released to pool." }, errors);
            // Had the second Release stored the list again, these two Get calls would return the
            // same instance to two owners.
            var first = ListPool<string>.Get();
            var second = ListPool<string>.Get();
            Assert.NotSame(first, second);
        }
        finally { Log.EntryLogged -= Observe; }
    }

    [Fact]
    public void List_pools_of_different_element_types_are_independent()
    {
        var ints = ListPool<long>.Get();
        ListPool<long>.Release(ints);
        var strings = ListPool<char>.Get();
        Assert.Empty(strings);
        Assert.Same(ints, ListPool<long>.Get());
    }
}
