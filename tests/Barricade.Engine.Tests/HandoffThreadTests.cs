/*
 * Pins down how a HandoffThread passes jobs from an owner thread to its own thread. Run returns
 * while the job is still going, and the next Run or Wait first waits for that job, which is also
 * when the owner may touch the job's data again. A job's exception is kept and thrown from the
 * owner's next call. The tests use events and plain shared locals to force the moments when the
 * two threads could get out of step.
 */
using Barricade.Engine.Threading;

namespace Barricade.Engine.Tests;

public class HandoffThreadTests
{
    // Without spinning every hand-over wakes a sleeping thread; with it, most are taken awake.
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_job_runs_on_the_thread_while_the_owner_goes_on_and_the_next_hand_over_waits_for_it(int spinMs)
    {
        using var handoff = new HandoffThread("test drawing") { SpinTime = TimeSpan.FromMilliseconds(spinMs) };
        // Keeps the first job unfinished until the owner sets it, so Busy can be checked without a
        // race.
        using var release = new ManualResetEventSlim();
        var owner = Environment.CurrentManagedThreadId;
        var ranOn = 0;
        var firstDone = false;
        handoff.Run(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            release.Wait();
            firstDone = true;
        });
        // Run came back while the job still waits for the owner
        Assert.True(handoff.Busy);
        // Must come before the second Run, which waits for the first job and would otherwise never
        // return.
        release.Set();
        var secondSawFirstDone = false;
        handoff.Run(() => secondSawFirstDone = firstDone);
        // the state the first job used is the owner's again once the next hand-over returns
        Assert.True(firstDone);
        handoff.Wait();
        Assert.False(handoff.Busy);
        Assert.True(secondSawFirstDone);
        Assert.NotEqual(owner, ranOn);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.01)]
    [InlineData(2.0)]
    public void Hand_overs_in_a_row_each_run_once_in_order_whether_the_thread_sleeps_or_looks(double spinMs)
    {
        // a spin that ends about when the next job comes is where a wake-up could be lost
        using var handoff = new HandoffThread("test drawing") { SpinTime = TimeSpan.FromMilliseconds(spinMs) };
        // A plain list without a lock is enough: jobs run one at a time on the one thread, and the
        // owner reads it only after Wait.
        var ran = new List<int>();
        for (var i = 0; i < 2000; i++)
        {
            // A for loop has a single variable shared by its lambdas, so without this copy a job
            // could add a number the owner has already moved on to.
            var n = i;
            handoff.Run(() => ran.Add(n));
            // The pause varies from 0 to 1995 spins, so jobs arrive both before and after the
            // thread has stopped looking for work.
            if (i % 7 == 0)
                Thread.SpinWait(i % 3000);
        }
        handoff.Wait();
        Assert.Equal(Enumerable.Range(0, 2000), ran);
    }

    [Fact]
    public void What_a_job_throws_comes_out_once_on_the_owners_next_call_and_the_thread_goes_on()
    {
        using var handoff = new HandoffThread("test drawing");
        var failure = new InvalidOperationException("the GL went away");
        handoff.Run(() => throw failure);
        Assert.Same(failure, Assert.Throws<InvalidOperationException>(handoff.Wait));
        // The exception was cleared when it was thrown, so a second Wait returns normally.
        handoff.Wait();

        handoff.Run(() => throw failure);
        // thrown by the next hand-over, which then does not hand its own job over
        var ran = false;
        Assert.Same(failure, Assert.Throws<InvalidOperationException>(() => handoff.Run(() => ran = true)));
        handoff.Wait();
        Assert.False(ran);
        handoff.Run(() => ran = true);
        handoff.Wait();
        Assert.True(ran);
    }

    [Fact]
    public void A_job_that_waits_for_its_own_thread_fails_instead_of_hanging()
    {
        using var handoff = new HandoffThread("test drawing");
        HandoffThread? self = handoff;
        // The job's own call throws on the handoff thread, and that exception then reaches the
        // owner through its Wait.
        handoff.Run(() => self.Wait());
        Assert.Throws<InvalidOperationException>(handoff.Wait);
        handoff.Run(() => self.Run(() => { }));
        Assert.Throws<InvalidOperationException>(handoff.Wait);
        handoff.Run(() => self.Dispose());
        Assert.Throws<InvalidOperationException>(handoff.Wait);
    }

    [Fact]
    public void Dispose_waits_for_the_last_job_and_later_hand_overs_are_refused()
    {
        var handoff = new HandoffThread("test drawing");
        using var release = new ManualResetEventSlim();
        var done = false;
        handoff.Run(() =>
        {
            release.Wait();
            done = true;
        });
        // Dispose blocks the owner until the job ends, so another thread has to let the job go.
        var releaser = new Thread(release.Set);
        releaser.Start();
        handoff.Dispose();
        Assert.True(done);
        // A second Dispose has to be harmless.
        handoff.Dispose();
        Assert.Throws<ObjectDisposedException>(() => handoff.Run(() => { }));
        // Joined before the event is disposed at the end of the method, so Set is not still using
        // it.
        releaser.Join();
    }
}
