namespace Swarmhold.Game.Content.Sim;

/// <summary>
/// Hands on a stick direction a fixed time after it went in: a player's reaction time. Until the
/// first direction is that old, the stick rests. It keeps a fixed number of entries and allocates
/// nothing per frame; at very short frames the oldest entry it still holds stands in.
/// </summary>
internal sealed class DelayLine
{
    private const int CAPACITY = 256;

    private readonly float _delay;
    private readonly float[] _times = new float[CAPACITY];
    private readonly Vec2[] _values = new Vec2[CAPACITY];
    private int _head, _count;
    private float _clock;

    public DelayLine(float delaySeconds) => _delay = delaySeconds;

    public void Clear()
    {
        _head = _count = 0;
        _clock = 0f;
    }

    /// <summary>Takes this frame's direction and gives the one from the delay ago.</summary>
    public Vec2 Pass(Vec2 value, float dt)
    {
        _clock += dt;
        int slot = (_head + _count) % CAPACITY;
        if (_count == CAPACITY) _head = (_head + 1) % CAPACITY;
        else _count++;
        _times[slot] = _clock;
        _values[slot] = value;

        // Drop what a newer entry old enough replaces; the newest of the old enough ones is handed on.
        float due = _clock - _delay;
        while (_count > 1 && _times[(_head + 1) % CAPACITY] <= due + 1e-5f)
        {
            _head = (_head + 1) % CAPACITY;
            _count--;
        }
        if (_times[_head] <= due + 1e-5f || _count == CAPACITY) return _values[_head];
        return Vec2.Zero;
    }
}
