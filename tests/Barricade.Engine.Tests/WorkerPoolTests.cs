using Barricade.Engine.Threading;

namespace Barricade.Engine.Tests;

public class WorkerPoolTests
{
    [Theory]
    [InlineData(4, 0)]
    [InlineData(4, 1)]
    [InlineData(4, 3)]
    [InlineData(4, 1000)]
    [InlineData(0, 50)]
    public void Every_index_runs_exactly_once(int workers, int count)
    {
        using var pool = new WorkerPool(workers);
        var hits = new int[count];
        pool.For(count, i => Interlocked.Increment(ref hits[i]));
        Assert.All(hits, h => Assert.Equal(1, h));
    }

    [Fact]
    public void Passes_in_a_row_each_see_their_own_body_whether_workers_spin_or_sleep()
    {
        // Zero spin time sends the workers to sleep after every pass, so each pass wakes them.
        foreach (var spin in new[] { TimeSpan.Zero, TimeSpan.FromMilliseconds(5) })
        {
            using var pool = new WorkerPool(3) { SpinTime = spin };
            for (var pass = 0; pass < 300; pass++)
            {
                var sums = new long[16];
                var p = pass;
                pool.For(sums.Length, i => sums[i] = p * 100L + i);
                for (var i = 0; i < sums.Length; i++)
                    Assert.Equal(pass * 100L + i, sums[i]);
            }
        }
    }

    [Fact]
    public void A_throwing_chunk_is_thrown_to_the_caller_after_the_others_and_the_pool_goes_on()
    {
        using var pool = new WorkerPool(3);
        var running = 0;
        var e = Assert.Throws<InvalidOperationException>(() => pool.For(64, i =>
        {
            Interlocked.Increment(ref running);
            try
            {
                if (i == 5)
                    throw new InvalidOperationException("chunk 5");
            }
            finally
            {
                Interlocked.Decrement(ref running);
            }
        }));
        Assert.Equal("chunk 5", e.Message);
        Assert.Equal(0, Volatile.Read(ref running));

        var hits = new int[64];
        pool.For(hits.Length, i => hits[i]++);
        Assert.All(hits, h => Assert.Equal(1, h));
    }

    [Fact]
    public void A_pass_started_inside_a_pass_runs_on_that_thread()
    {
        using var pool = new WorkerPool(3);
        var inner = new int[8 * 8];
        pool.For(8, outer =>
        {
            var thread = Environment.CurrentManagedThreadId;
            pool.For(8, i =>
            {
                Assert.Equal(thread, Environment.CurrentManagedThreadId);
                inner[outer * 8 + i]++;
            });
        });
        Assert.All(inner, h => Assert.Equal(1, h));
    }

    [Fact]
    public async Task Two_threads_asking_at_once_both_get_every_index()
    {
        using var pool = new WorkerPool(2);
        var a = new int[500];
        var b = new int[500];
        var token = TestContext.Current.CancellationToken;
        var t1 = Task.Run(() => { for (var k = 0; k < 20; k++) pool.For(a.Length, i => a[i]++); }, token);
        var t2 = Task.Run(() => { for (var k = 0; k < 20; k++) pool.For(b.Length, i => b[i]++); }, token);
        await Task.WhenAll(t1, t2);
        Assert.All(a, h => Assert.Equal(20, h));
        Assert.All(b, h => Assert.Equal(20, h));
    }

    [Fact]
    public void After_dispose_a_pass_still_runs_on_the_caller()
    {
        var pool = new WorkerPool(2);
        pool.Dispose();
        pool.Dispose();
        var hits = new int[10];
        pool.For(hits.Length, i => hits[i]++);
        Assert.All(hits, h => Assert.Equal(1, h));
    }

    [Fact]
    public void A_negative_worker_count_or_a_missing_body_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new WorkerPool(-1));
        using var pool = new WorkerPool(1);
        Assert.Throws<ArgumentNullException>(() => pool.For(3, null!));
    }
}
