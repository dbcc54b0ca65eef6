namespace Swarmhold.Game.Common;

/// <summary>A parameterless multicast callback list; callbacks run in subscription order.</summary>
public sealed class Signal
{
    private readonly List<Action> _callbacks = new(2);
    private Action[] _snapshot = new Action[4];
    private int _depth;

    public int Count => _callbacks.Count;

    public void Subscribe(Action callback) => _callbacks.Add(callback);

    public void Unsubscribe(Action callback) => _callbacks.Remove(callback);

    /// <summary>Calls the callbacks subscribed when the raise starts; raising an empty list does nothing.</summary>
    public void Raise()
    {
        int n = _callbacks.Count;
        if (n == 0) return;
        // A nested raise gets its own copy so the outer pass is not disturbed.
        var copy = _depth == 0 ? EnsureSnapshot(n) : new Action[n];
        _callbacks.CopyTo(copy);
        _depth++;
        try
        {
            for (int i = 0; i < n; i++) copy[i]();
        }
        finally
        {
            _depth--;
            if (_depth == 0) Array.Clear(copy, 0, n);
        }
    }

    private Action[] EnsureSnapshot(int n)
    {
        if (_snapshot.Length < n) _snapshot = new Action[Math.Max(n, _snapshot.Length * 2)];
        return _snapshot;
    }
}
