using System.Numerics;

namespace Swarmhold.Platform;

/// <summary>
/// Pointer presses and releases in the order they came, handed out frame by frame: a frame takes
/// at most one press and the release after it, so quick clicks that all came within one frame
/// still click one by one on the frames that follow.
/// </summary>
internal sealed class PointerQueue
{
    // More than this between two frames is no player's clicking; the oldest are kept.
    private const int Capacity = 32;

    private readonly (Vector2 Position, bool Down)[] _events = new (Vector2, bool)[Capacity];
    private int _head, _count;
    private Vector2 _position;

    /// <summary>Held state after the last event fed, before any frame has taken it.</summary>
    public bool FedDown { get; private set; }

    public void MoveTo(Vector2 position) => _position = position;

    public void Add(Vector2 position, bool down)
    {
        _position = position;
        FedDown = down;
        if (_count == Capacity) return;
        _events[(_head + _count) % Capacity] = (position, down);
        _count++;
    }

    public (bool Pressed, bool Released, bool Held, Vector2 Position) TakeFrame(bool heldBefore)
    {
        bool pressed = false, released = false, held = heldBefore;
        var position = _position;
        while (_count > 0)
        {
            var (at, down) = _events[_head];
            // A second press waits for the next frame, and so does a release after a press that
            // one had already released: each frame clicks once.
            if (down && (pressed || released)) break;
            if (down == held) { Drop(); continue; }
            if (down) pressed = true;
            else released = true;
            held = down;
            position = at;
            Drop();
        }
        // Later events still waiting: the pointer stays where the last event taken left it.
        return (pressed, released, held, _count > 0 ? position : _position);
    }

    /// <summary>Forgets the presses and releases not taken yet.</summary>
    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    private void Drop()
    {
        _head = (_head + 1) % Capacity;
        _count--;
    }
}
