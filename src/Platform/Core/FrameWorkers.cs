using System.Runtime.ExceptionServices;

namespace Swarmhold.Platform.Core;

/// <summary>A pass split into runs of items: each call takes one run, on whichever thread is free.</summary>
public interface IRangeJob
{
    void Run(int from, int to);
}

/// <summary>
/// A few threads kept for the frame's big passes. <see cref="For"/> cuts the items into runs that
/// the calling thread and the helpers claim one at a time, and returns once every run is done; a
/// pass whose items touch nothing but their own gives the same result on any number of threads.
/// The caller never waits for a helper that has not woken yet: on a busy machine it simply does
/// more of the runs itself. Waking the helpers allocates nothing.
/// </summary>
public sealed class FrameWorkers : IDisposable
{
    /// <summary>
    /// Items a pass needs before it is split: below this, waking the helpers costs more than they
    /// save, so the ordinary levels run every pass on the frame's thread.
    /// </summary>
    public const int SplitFrom = 4096;

    // Claims past this find nothing: between calls the next run is parked here, so a helper that
    // wakes late cannot claim a run of a pass that is not yet laid out.
    private const int Closed = int.MaxValue / 2;

    private readonly Thread[] _threads;
    private readonly SemaphoreSlim[] _go;
    private IRangeJob? _job;
    private int _count, _run, _runs;
    private int _nextRun = Closed;
    private int _done;
    private ExceptionDispatchInfo? _failure;
    private volatile bool _stopping;

    /// <param name="helpers">Threads besides the caller's.</param>
    public FrameWorkers(int helpers, string name)
    {
        _threads = new Thread[Math.Max(0, helpers)];
        _go = new SemaphoreSlim[_threads.Length];
        for (int i = 0; i < _threads.Length; i++)
        {
            var go = _go[i] = new SemaphoreSlim(0);
            _threads[i] = new Thread(() => Loop(go)) { IsBackground = true, Name = $"{name} {i + 1}" };
            _threads[i].Start();
        }
    }

    /// <summary>Threads a pass can use, the caller's included.</summary>
    public int Threads => _threads.Length + 1;

    /// <summary>
    /// Runs <paramref name="job"/> over items 0 to <paramref name="count"/> - 1 in runs of
    /// <paramref name="run"/>, on at most <paramref name="threads"/> threads; rethrows the first failure.
    /// </summary>
    public void For(int count, int run, IRangeJob job, int threads = int.MaxValue)
    {
        if (count <= 0) return;
        run = Math.Max(1, run);
        int runs = (count + run - 1) / run;
        int helpers = Math.Clamp(Math.Min(threads, runs) - 1, 0, _threads.Length);
        if (helpers == 0)
        {
            job.Run(0, count);
            return;
        }
        _job = job;
        _count = count;
        _run = run;
        _runs = runs;
        _done = 0;
        // Opens the claims: a helper that claims from here on reads the pass laid out above.
        Interlocked.Exchange(ref _nextRun, 0);
        for (int i = 0; i < helpers; i++) _go[i].Release();
        TakeRuns();
        WaitForRuns(count);
        Interlocked.Exchange(ref _nextRun, Closed);
        _job = null;
        if (_failure is { } failure)
        {
            _failure = null;
            failure.Throw();
        }
    }

    /// <summary>
    /// The runs still out are most often a few microseconds from done: spin a little, then sleep
    /// until the last one ends, so a long wait leaves the core to others (the rasteriser's threads).
    /// </summary>
    private void WaitForRuns(int count)
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref _done) < count)
        {
            if (spin.Count < SpinsBeforeSleep)
            {
                spin.SpinOnce(sleep1Threshold: -1);
                continue;
            }
            Interlocked.Exchange(ref _sleeping, 1);
            if (Volatile.Read(ref _done) < count)
            {
                _finished.Wait();
                return;
            }
            // Done meanwhile: if the last run took the flag, its wake-up is on its way and is taken here.
            if (Interlocked.Exchange(ref _sleeping, 0) == 0) _finished.Wait();
            return;
        }
    }

    private const int SpinsBeforeSleep = 40;
    private int _sleeping;
    // A semaphore makes its lock up front; an event would make one at its first real wait, mid-game.
    private readonly SemaphoreSlim _finished = new(0);

    private void TakeRuns()
    {
        int claimed;
        while ((claimed = Interlocked.Increment(ref _nextRun) - 1) < Volatile.Read(ref _runs))
        {
            // Read after the claim: a claim below the count of runs belongs to the pass now laid out.
            int from = claimed * _run;
            int to = Math.Min(_count, from + _run);
            try
            {
                _job!.Run(from, to);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
            }
            if (Interlocked.Add(ref _done, to - from) == _count && Interlocked.Exchange(ref _sleeping, 0) == 1) _finished.Release();
        }
    }

    private void Loop(SemaphoreSlim go)
    {
        while (true)
        {
            go.Wait();
            if (_stopping) return;
            TakeRuns();
        }
    }

    public void Dispose()
    {
        _stopping = true;
        foreach (var go in _go) go.Release();
        foreach (var t in _threads) t.Join();
        foreach (var go in _go) go.Dispose();
        _finished.Dispose();
    }
}
