namespace Swarmhold.Platform.Routines;

/// <summary>
/// A routine written as numbered steps and kept for the next start, where a compiler-made
/// iterator would be a new object every time: a routine started for every warrior, hit or count
/// change then allocates nothing once its spares are warm. Start it with
/// <see cref="Component.StartUnkeptRoutine"/>; the runner's dispose hands it back to its spares.
/// </summary>
public abstract class ReusedRoutine<T> : IEnumerator<Wait> where T : ReusedRoutine<T>, new()
{
    private Stack<T>? _spares;
    private int _step;
    private bool _cancelled, _out;

    public Wait Current { get; private set; }
    object System.Collections.IEnumerator.Current => Current;

    /// <summary>A spare from <paramref name="spares"/>, or a new one, ready to start from its first step.</summary>
    public static T Take(Stack<T> spares)
    {
        var r = spares.Count > 0 ? spares.Pop() : new T();
        r._spares = spares;
        r._step = 0;
        r._cancelled = false;
        r._out = true;
        r.Current = default;
        return r;
    }

    /// <summary>Fills <paramref name="spares"/> up to <paramref name="count"/>, ahead of play.</summary>
    public static void Stock(Stack<T> spares, int count)
    {
        spares.EnsureCapacity(count);
        while (spares.Count < count) spares.Push(new T());
    }

    /// <summary>Ends the routine at its next resume, before its next step runs, as stopping its handle would.</summary>
    public void Cancel()
    {
        if (_out) _cancelled = true;
    }

    /// <summary>Cancelled, finished, or back among the spares: it runs no further step.</summary>
    public bool IsOver => _cancelled || !_out;

    /// <summary>Runs step <paramref name="step"/> (0 first); true with <paramref name="wait"/> to go on, false when over.</summary>
    protected abstract bool Step(int step, out Wait wait);

    /// <summary>Drops the references the run held, so a spare keeps nothing alive.</summary>
    protected abstract void Clear();

    public bool MoveNext()
    {
        if (_cancelled || !_out) return false;
        if (!Step(_step++, out var wait))
        {
            _cancelled = true;
            return false;
        }
        Current = wait;
        return true;
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        if (!_out) return;
        _out = false;
        Clear();
        _spares?.Push((T)this);
        _spares = null;
        GC.SuppressFinalize(this);
    }
}
