namespace Swarmhold.Tests.Platform;

public class FrameWorkersTests
{
    private sealed class Tally(int size) : IRangeJob
    {
        public readonly int[] Hits = new int[size];
        public int FailAt = -1;

        public void Run(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                if (i == FailAt) throw new InvalidOperationException("item " + i);
                Interlocked.Increment(ref Hits[i]);
            }
        }
    }

    [Fact]
    public void Every_item_runs_exactly_once_call_after_call_whatever_the_sizes()
    {
        using var workers = new FrameWorkers(3, "test");
        var random = new Random(4);
        // Calls of changing sizes and run lengths back to back: a helper waking late from one call
        // must never claim a run of the next one twice or with the wrong length.
        for (int call = 0; call < 2000; call++)
        {
            int count = random.Next(0, 3000);
            int run = random.Next(1, 300);
            var tally = new Tally(count);
            workers.For(count, run, tally, threads: random.Next(1, 5));
            for (int i = 0; i < count; i++) Assert.True(tally.Hits[i] == 1, $"call {call}: item {i} of {count} ran {tally.Hits[i]} times (runs of {run})");
        }
    }

    [Fact]
    public void A_failure_on_any_thread_comes_back_to_the_caller_and_the_next_pass_runs_whole()
    {
        using var workers = new FrameWorkers(3, "test");
        var failing = new Tally(10_000) { FailAt = 7_777 };
        var error = Assert.Throws<InvalidOperationException>(() => workers.For(10_000, 100, failing));
        Assert.Equal("item 7777", error.Message);
        // Every other run was still done, each once.
        for (int i = 0; i < 10_000; i++)
            if (i < 7_700 || i >= 7_800) Assert.Equal(1, failing.Hits[i]);

        var next = new Tally(10_000);
        workers.For(10_000, 100, next);
        Assert.All(next.Hits, h => Assert.Equal(1, h));
    }
}
