/*
 * Checks that a host's Services creates one instance per type on first request and returns that
 * same instance afterwards. One test compares two hosts on a single thread; the other lets eight
 * threads race for the same type. Both count factory runs as well as comparing references, since a
 * surplus instance could be made and thrown away unseen.
 */
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Tests.Core;

public sealed class HostServicesTests
{
    private sealed class Counter
    {
        public int Count;
    }

    private sealed class Other;

    [Fact]
    public void Each_host_has_one_instance_per_type_made_on_first_use()
    {
        var a = new GameHost();
        var b = new GameHost();
        int made = 0;
        Counter Make(GameHost h)
        {
            made++;
            Assert.True(h == a || h == b);
            return new Counter();
        }

        Assert.False(a.Services.TryGet<Counter>(out _));
        var first = a.Services.GetOrAdd(Make);
        // Marks a's instance, so the zero read from b below shows that b got its own.
        first.Count = 7;

        Assert.Same(first, a.Services.GetOrAdd(Make));
        Assert.True(a.Services.TryGet<Counter>(out var found));
        Assert.Same(first, found);
        Assert.Equal(0, b.Services.GetOrAdd(Make).Count);
        Assert.Equal(2, made);
        Assert.NotNull(a.Services.GetOrAdd(static _ => new Other()));
        Assert.Same(first, a.Services.GetOrAdd(Make));
    }

    [Fact]
    public void Threads_asking_at_once_all_get_the_one_instance_and_the_factory_runs_once()
    {
        var host = new GameHost();
        int made = 0;
        // Holds the threads at the gate until all are started, so that their requests overlap.
        using var go = new ManualResetEventSlim();
        var seen = new Counter?[8];
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
        {
            go.Wait();
            seen[i] = host.Services.GetOrAdd(_ =>
            {
                Interlocked.Increment(ref made);
                // Keeps the factory busy for 20 ms, long enough for other threads to ask while the
                // instance is still unfinished.
                Thread.Sleep(20);
                return new Counter();
            });
        })).ToArray();
        foreach (var t in threads)
            t.Start();
        go.Set();
        foreach (var t in threads)
            t.Join();

        Assert.Equal(1, made);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }
}
