using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests;

// Component calls with a part that runs beside the others of its kind: the parts of a crowd on
// worker threads, the follow-ups on the game thread, in start order, alike with threads or without.
public class AlongsideCallsTests
{
    // Everything it does lands in one shared journal, in the order the game thread saw it.
    private sealed class Journal
    {
        public readonly List<string> Lines = new();
        public int StepsSeenByWalkersAtFirstFollowUp = -1;
    }

    private sealed class Walker : Component
    {
        public Journal? Book;
        public int Id;
        public int Beside;
        public int FrameBeside;
        public int ThreadsSeen;
        public int? ThrowAt;
        public static int GameThread;

        protected override bool OnFixedStepAlongside()
        {
            Beside++;
            if (Environment.CurrentManagedThreadId != GameThread)
                ThreadsSeen++;
            if (ThrowAt == Beside)
                throw new InvalidOperationException("walker " + Id);
            // Every third walker has something for the game thread.
            return Id % 3 == 0;
        }

        protected override void OnFixedStep() => Book!.Lines.Add($"step {Id} after {Beside}");

        protected override bool OnFrameAlongside()
        {
            FrameBeside++;
            return Id == 1;
        }

        protected override void OnFrame() => Book!.Lines.Add($"frame {Id}");
    }

    // An ordinary component started before the crowd: its step comes before the crowd's part.
    private sealed class Leader : Component
    {
        public Journal? Book;
        public List<Walker> Crowd = new();

        protected override void OnFixedStep() => Book!.Lines.Add($"leader sees {Crowd.Sum(w => w.Beside)}");
    }

    private static (GameHost host, Journal book, List<Walker> crowd) Crowd(int count, bool threads)
    {
        var host = GameHost.CreateHeadless();
        var book = new Journal();
        var crowd = new List<Walker>();
        host.RegisterScene("s", w =>
        {
            var leader = w.CreateObject("leader").AddComponent<Leader>();
            leader.Book = book;
            leader.Crowd = crowd;
            for (var i = 0; i < count; i++)
            {
                var walker = w.CreateObject("walker" + i).AddComponent<Walker>();
                (walker.Book, walker.Id) = (book, i);
                crowd.Add(walker);
            }
        });
        host.LoadScene("s");
        host.World.ConcurrentCalls = threads;
        Walker.GameThread = Environment.CurrentManagedThreadId;
        return (host, book, crowd);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(10, true)]
    [InlineData(3000, false)]
    [InlineData(3000, true)]
    public void Every_part_runs_once_a_step_and_the_follow_ups_come_after_them_all_in_start_order(int count, bool threads)
    {
        var (host, book, crowd) = Crowd(count, threads);
        using var _ = host;
        host.RunPhysicsSteps(2);
        book.Lines.Clear();
        host.RunPhysicsSteps(1);

        Assert.All(crowd, w => Assert.Equal(3, w.Beside));
        var steps = book.Lines.Where(l => !l.StartsWith("frame", StringComparison.Ordinal)).ToList();
        // The leader's ordinary step first, then the crowd's follow-ups, each after every part ran.
        Assert.Equal($"leader sees {2 * count}", steps[0]);
        Assert.Equal(crowd.Where(w => w.Id % 3 == 0).Select(w => $"step {w.Id} after 3"), steps.Skip(1));
        Assert.Contains("frame 1", book.Lines);
        Assert.DoesNotContain("frame 0", book.Lines);
        Assert.All(crowd, w => Assert.True(w.FrameBeside >= 1));
        // Without threads, or for a small crowd, nothing leaves the game thread. (With them, the
        // shared pool may be busy with another world's pass and run these on the caller too.)
        if (!threads || count < 512)
            Assert.All(crowd, w => Assert.Equal(0, w.ThreadsSeen));
    }

    [Fact]
    public void A_switched_off_or_destroyed_component_is_skipped_and_one_added_during_a_step_joins_the_next()
    {
        var (host, book, crowd) = Crowd(600, threads: true);
        using var _ = host;
        host.RunPhysicsSteps(1);
        crowd[3].Enabled = false;
        host.World.Destroy(crowd[6].Owner);
        host.RunFrame();
        var before = (crowd[3].Beside, crowd[6].Beside);
        var late = host.World.CreateObject("late").AddComponent<Walker>();
        (late.Book, late.Id) = (book, 9000);
        book.Lines.Clear();
        host.RunPhysicsSteps(2);
        Assert.Equal(before, (crowd[3].Beside, crowd[6].Beside));
        Assert.DoesNotContain(book.Lines, l => l.StartsWith("step 3 ", StringComparison.Ordinal) || l.StartsWith("step 6 ", StringComparison.Ordinal));
        Assert.Equal(2, late.Beside);
        Assert.Contains("step 9000 after 2", book.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_part_that_throws_reaches_the_frame_as_it_would_on_the_game_thread(bool threads)
    {
        var (host, _, crowd) = Crowd(1000, threads);
        using var __ = host;
        host.RunPhysicsSteps(1);
        crowd[700].ThrowAt = crowd[700].Beside + 1;
        var error = Assert.Throws<InvalidOperationException>(() => host.RunPhysicsSteps(1));
        Assert.Equal("walker 700", error.Message);
    }
}
