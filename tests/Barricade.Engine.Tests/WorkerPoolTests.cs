/*
 * Exercises WorkerPool.For, which runs a body for each index below a count, on the caller and on
 * workers, and returns when the pass is over. Most bodies count into arrays, so an index left out
 * or run twice shows as a wrong count. Spin time decides whether workers are still looking for
 * work or asleep when the next pass comes, so several tests set it to zero to go through the
 * wake-up. Others hold threads at chosen points with events and a barrier, whose waits end after
 * Patience so that a lost wake-up fails the test.
 */
using Barricade.Engine.Threading;

namespace Barricade.Engine.Tests;

public class WorkerPoolTests
{
    /// <summary>
    /// With 0 workers the caller must do all 50 itself. With count 0 there is nothing to check but
    /// that For returns.
    /// </summary>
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
        // Interlocked, so that two threads running the same index would leave a 2 and not lose one
        // of the counts.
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
                // A for loop has one `pass` variable for all its rounds. The copy ties each body
                // to its own pass, so a body run late would write an old value: pass 2, index 3
                // must give 203.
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
        // `running` goes up on entry and down in the finally, also for the chunk that throws. It
        // can be relied on to be 0 after the catch just because For holds the exception back until
        // the other chunks are out.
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
        // A plain increment will do: each slot belongs to one index, and the counts are read after
        // For has returned.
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
            // The inner pass must stay on the thread that runs the outer index. Slots do not
            // overlap, as outer 2 with i 3 gives 19, and a failed assert in the body leaves
            // through both For calls.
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
        // Each task makes its 20 passes one after the other on its own array, so every slot must
        // end at 20 however the two share the pool.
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
        // The second call checks that disposing twice does no harm; the pass after it has no
        // workers left to count on.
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

    // Generous bounds for a thread to show up; a lost wake-up waits forever instead.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_short_pass_wakes_no_more_workers_than_its_chunks_beside_the_callers(int count)
    {
        // Zero spin time puts the workers to sleep between passes, so passes keep waking them.
        using var pool = new WorkerPool(6) { SpinTime = TimeSpan.Zero };
        const int passes = 300;
        for (var pass = 0; pass < passes; pass++)
        {
            var hits = new int[count];
            pool.For(count, i => Interlocked.Increment(ref hits[i]));
            Assert.All(hits, h => Assert.Equal(1, h));
        }
        // The caller takes a chunk itself, so a pass needs at most count - 1 workers: 300 wakes
        // for count 2 and 600 for 3, where waking all six each time would make 1800. Fewer is
        // fine, as a worker may still be awake.
        Assert.InRange(pool.Wakes, 0, passes * (count - 1));
    }

    [Theory]
    [InlineData(0)] // still looking: the pass counts on it without waking it
    [InlineData(1)] // marked asleep: the pass wakes it
    public void A_pass_that_begins_while_the_worker_settles_down_to_sleep_still_gets_it(int moment)
    {
        var token = TestContext.Current.CancellationToken;
        using var settling = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        var armed = 0;
        // Declared after the two events and so disposed before them, because the hook below, run
        // by the worker, uses both.
        using var pool = new WorkerPool(1) { SpinTime = TimeSpan.Zero };
        pool.Settling = m =>
        {
            // The exchange lets one arrival through, so the worker is parked once and passes
            // freely afterwards. While `armed` is 0, as during start-up, the hook does nothing.
            if (m == moment && Interlocked.Exchange(ref armed, 0) == 1)
            {
                settling.Set();
                go.Wait(Patience, token);
            }
        };
        Volatile.Write(ref armed, 1);
        // A pass makes sure the worker comes by the armed moment again on its way to sleep.
        pool.For(2, _ => { });
        Assert.True(settling.Wait(Patience, token));

        // Each chunk waits for the other, so both must run at once: on the caller and the worker.
        using var both = new Barrier(2);
        var met = new bool[2];
        pool.For(2, i =>
        {
            // Frees the parked worker from inside the pass, so the pass has surely begun while the
            // worker was held at the chosen moment. The caller then blocks in its chunk and cannot
            // take the other one; if the worker never comes, the wait gives false and the test
            // fails.
            go.Set();
            met[i] = both.SignalAndWait(Patience, token);
        });
        Assert.All(met, Assert.True);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Passes_of_changing_sizes_never_run_an_index_of_another_pass(int spinMilliseconds)
    {
        // A worker late from one pass must take nothing from the next, whose body and count differ.
        using var pool = new WorkerPool(4) { SpinTime = TimeSpan.FromMilliseconds(spinMilliseconds) };
        int[] sizes = [2, 5, 3, 7, 2, 2, 9, 3];
        const int passes = 20_000;
        // The arrays of all passes are kept and checked at the end, so an increment that lands in
        // an earlier pass after its For returned is still seen.
        var hits = new int[passes][];
        for (var pass = 0; pass < passes; pass++)
        {
            // A new array for each body: a late worker with the old body would touch the old
            // array, and with an index of a larger pass, such as 6 of 7 when the next has 2, would
            // fall outside this one.
            var mine = hits[pass] = new int[sizes[pass % sizes.Length]];
            pool.For(mine.Length, i =>
            {
                // Varied lengths let a worker fall behind now and then.
                if ((i & 1) == 1)
                    Thread.SpinWait(50);
                Interlocked.Increment(ref mine[i]);
            });
        }
        for (var pass = 0; pass < passes; pass++)
            Assert.All(hits[pass], h => Assert.Equal(1, h));
    }

    /// <summary>
    /// The rows let the first or the last chunk throw, since the one that throws may run on the
    /// caller or on a worker.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void A_throwing_chunk_of_a_short_pass_is_thrown_after_the_others_finished(int count, int thrower)
    {
        using var pool = new WorkerPool(3) { SpinTime = TimeSpan.Zero };
        for (var pass = 0; pass < 50; pass++)
        {
            var running = 0;
            var e = Assert.Throws<InvalidOperationException>(() => pool.For(count, i =>
            {
                Interlocked.Increment(ref running);
                try
                {
                    if (i == thrower)
                        throw new InvalidOperationException("chunk " + i);
                    // Keeps the other chunks busy for a while, so that one is likely still running
                    // when the exception is thrown.
                    Thread.SpinWait(2_000);
                }
                finally
                {
                    Interlocked.Decrement(ref running);
                }
            }));
            Assert.Equal("chunk " + thrower, e.Message);
            Assert.Equal(0, Volatile.Read(ref running));
        }
        var hits = new int[count];
        pool.For(count, i => hits[i]++);
        Assert.All(hits, h => Assert.Equal(1, h));
    }

    [Fact]
    public void A_pass_asked_for_while_another_thread_holds_one_runs_on_its_own_caller()
    {
        using var pool = new WorkerPool(3);
        var token = TestContext.Current.CancellationToken;
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Both chunks block until `release`, so the pool stays taken by this thread while the test
        // asks for its own pass.
        var first = new Thread(() => pool.For(2, _ =>
        {
            holding.Set();
            release.Wait(Patience, token);
        }));
        first.Start();
        try
        {
            Assert.True(holding.Wait(Patience, token));
            var me = Environment.CurrentManagedThreadId;
            var threads = new int[3];
            // Must finish while the first pass is still held: waiting for the pool here would last
            // until the holders give up. One thread id in all three slots shows that no worker
            // helped.
            pool.For(threads.Length, i => threads[i] = Environment.CurrentManagedThreadId);
            Assert.All(threads, t => Assert.Equal(me, t));
        }
        finally
        {
            // Done even when an assert fails, so the thread is let go and joined before the events
            // and the pool are disposed.
            release.Set();
            first.Join();
        }
    }

    [Fact]
    public async Task Two_threads_running_short_passes_at_once_both_get_every_index()
    {
        using var pool = new WorkerPool(4) { SpinTime = TimeSpan.FromMilliseconds(1) };
        var token = TestContext.Current.CancellationToken;
        const int passes = 3_000;
        var totals = new int[2][];
        var runs = Enumerable.Range(0, 2).Select(t => Task.Run(() =>
        {
            // `t` belongs to each task's own call, so one task runs passes of 2 and the other of 3
            // on separate arrays.
            var mine = totals[t] = new int[2 + t];
            for (var k = 0; k < passes; k++)
                pool.For(mine.Length, i => Interlocked.Increment(ref mine[i]));
        }, token));
        await Task.WhenAll(runs);
        Assert.All(totals, a => Assert.All(a, h => Assert.Equal(passes, h)));
    }

    [Fact]
    public async Task Dispose_joins_workers_caught_on_their_way_to_sleep()
    {
        var token = TestContext.Current.CancellationToken;
        // Disposing right after a pass with zero spin time meets the workers at varying points on
        // their way to sleep; forty rounds give more chances to hit a bad one.
        for (var round = 0; round < 40; round++)
        {
            var pool = new WorkerPool(3) { SpinTime = TimeSpan.Zero };
            pool.For(3, _ => { });
            // Throws a timeout if a worker never comes back to be joined.
            await Task.Run(pool.Dispose, token).WaitAsync(Patience, token);
        }
    }
}
