using System.Runtime.ExceptionServices;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// A few threads kept for the frame's gathering: the calling thread takes share 0 and each worker
/// one more, and <see cref="Run"/> returns when all are done. Waking them allocates nothing.
/// </summary>
internal sealed class GatherWorkers : IDisposable
{
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim[] _go;
    // A semaphore makes its lock up front; an event would make one at its first real wait, mid-game.
    private readonly SemaphoreSlim _finished = new(0);
    private int _pending;
    private readonly Action<int> _work;
    private ExceptionDispatchInfo? _failure;
    private volatile bool _stopping;

    /// <param name="helpers">Threads besides the caller.</param>
    /// <param name="work">Runs one share, by its number.</param>
    public GatherWorkers(int helpers, Action<int> work)
    {
        _work = work;
        _threads = new Thread[helpers];
        _go = new SemaphoreSlim[helpers];
        for (int i = 0; i < helpers; i++)
        {
            _go[i] = new SemaphoreSlim(0);
            int share = i + 1;
            _threads[i] = new Thread(() => Loop(share)) { IsBackground = true, Name = $"gather {share}" };
            _threads[i].Start();
        }
    }

    public int Shares => _threads.Length + 1;

    /// <summary>Runs shares 0 to <paramref name="shares"/> - 1 at once and waits for all of them.</summary>
    public void Run(int shares)
    {
        int helpers = Math.Clamp(shares - 1, 0, _threads.Length);
        if (helpers > 0)
        {
            Volatile.Write(ref _pending, helpers);
            for (int i = 0; i < helpers; i++) _go[i].Release();
        }
        try
        {
            _work(0);
        }
        finally
        {
            if (helpers > 0) _finished.Wait();
        }
        if (_failure is { } failure)
        {
            _failure = null;
            failure.Throw();
        }
    }

    private void Loop(int share)
    {
        var go = _go[share - 1];
        while (true)
        {
            go.Wait();
            if (_stopping) return;
            try
            {
                _work(share);
            }
            catch (Exception e)
            {
                _failure ??= ExceptionDispatchInfo.Capture(e);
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
