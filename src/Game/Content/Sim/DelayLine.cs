namespace Swarmhold.Game.Content.Sim;

/// <summary>
/// Hands on a stick direction a fixed time after it went in: a player's reaction time. Until the
/// first direction is that old, the stick rests. Entries are kept at least a short spacing apart
/// (a newer value within it replaces the last), so the fixed store spans the delay at any frame
/// rate and nothing is allocated per frame.
/// </summary>
internal sealed class DelayLine
{
    private const int CAPACITY = 256;
    private const float SPACING = 1f / 240f;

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
        if (_count > 0 && _clock - _times[Slot(_count - 1)] < SPACING)
            _values[Slot(_count - 1)] = value;
        else
        {
            if (_count == CAPACITY) Drop();
            _times[Slot(_count)] = _clock;
            _values[Slot(_count)] = value;
            _count++;
        }

        // The newest entry that is old enough is handed on; older ones are done with.
        float due = _clock - _delay + 1e-5f;
        while (_count > 1 && _times[Slot(1)] <= due) Drop();
        return _times[_head] <= due ? _values[_head] : Vec2.Zero;
    }

    private int Slot(int i) => (_head + i) % CAPACITY;

    private void Drop()
    {
        _head = (_head + 1) % CAPACITY;
        _count--;
    }
}
