using System.Runtime.ExceptionServices;

namespace Swarmhold.Platform.Core;

/// <summary>A pass split into runs of items: each call takes one run, on whichever thread is free.</summary>
public interface IRangeJob
{
    void Run(int from, int to);
}

/// <summary>
/// A few threads kept for the frame's big passes. <see cref="For"/> cuts the items into runs the
/// calling thread and the helpers take in turn, and returns when every run is done; a pass whose
/// items touch nothing but their own gives the same result on any number of threads. Waking the
/// helpers allocates nothing.
/// </summary>
public sealed class FrameWorkers : IDisposable
{
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim[] _go;
    // A semaphore makes its lock up front; an event would make one at its first real wait, mid-game.
    private readonly SemaphoreSlim _finished = new(0);
    private int _pending;
    private IRangeJob? _job;
    private int _count, _run, _next;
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

    /// <summary>
    /// Items a pass needs before it is split: below this, waking the helpers costs more than they
    /// save, so the ordinary levels run every pass on the frame's thread.
    /// </summary>
    public const int SplitFrom = 4096;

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
        _next = 0;
        Volatile.Write(ref _pending, helpers);
        for (int i = 0; i < helpers; i++) _go[i].Release();
        try
        {
            TakeRuns();
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
        }
        _finished.Wait();
        _job = null;
        if (_failure is { } failure)
        {
            _failure = null;
            failure.Throw();
        }
    }

    private void TakeRuns()
    {
        var job = _job!;
        int count = _count, run = _run, from;
        while ((from = Interlocked.Add(ref _next, run) - run) < count)
            job.Run(from, Math.Min(count, from + run));
    }

    private void Loop(SemaphoreSlim go)
    {
        while (true)
        {
            go.Wait();
            if (_stopping) return;
            try
            {
                TakeRuns();
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
            }
            finally
            {
                if (Interlocked.Decrement(ref _pending) == 0) _finished.Release();
            }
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
