using System.Numerics;

namespace Swarmhold.Platform;

/// <summary>The game's sound effects; the host decides how each one sounds.</summary>
public enum SoundId
{
    Shot,
    Recruit,
    WarriorDeath,
    BaseHit,
    Explosion,
    Win,
    Lose,
    Click,
}

/// <summary>Which music a scene calls for.</summary>
public enum MusicScene
{
    None,
    Lobby,
    Play,
}

/// <summary>One request to play a sound; world sounds carry where they happened.</summary>
public readonly record struct SoundEvent(SoundId Id, Vector3 Position, bool HasPosition);

/// <summary>
/// Sounds the game asks for during a frame. Every request is counted; requests are queued
/// only while a host listens (a window with audio), which drains the queue once per frame.
/// Headless nobody listens, so nothing piles up.
/// </summary>
public sealed class SoundEvents
{
    public const int Capacity = 256;
    public static readonly int KindCount = Enum.GetValues<SoundId>().Length;

    private readonly SoundEvent[] _queue = new SoundEvent[Capacity];
    private readonly int[] _played = new int[KindCount];
    private int _head;
    private int _count;

    /// <summary>Set by a host that drains the queue every frame.</summary>
    public bool Listening { get; set; }

    /// <summary>While set, sounds that happen somewhere in the world are counted but not played; screen sounds still are.</summary>
    public bool WorldMuted { get; set; }

    /// <summary>Requests so far, of every kind.</summary>
    public int Total { get; private set; }

    /// <summary>Queued requests lost because the host did not drain in time.</summary>
    public int Dropped { get; private set; }

    public int Pending => _count;

    public int Played(SoundId id) => _played[(int)id];

    /// <summary>The music the current scene calls for.</summary>
    public MusicScene Scene { get; private set; }

    /// <summary>Goes up each time a scene starts, so the music starts over even when the same scene opens again.</summary>
    public int SceneSerial { get; private set; }

    /// <summary>The player's base has been hit and the attack has not yet died down.</summary>
    public bool PlayerBaseUnderFire { get; private set; }

    /// <summary>Called by a scene as it starts; nothing of the last scene's alarm carries over.</summary>
    public void EnterScene(MusicScene scene)
    {
        Scene = scene;
        SceneSerial++;
        PlayerBaseUnderFire = false;
    }

    public void SetPlayerBaseUnderFire(bool underFire) => PlayerBaseUnderFire = underFire;

    public void Play(SoundId id, Vector3? at = null)
    {
        _played[(int)id]++;
        Total++;
        if (!Listening || (WorldMuted && at.HasValue)) return;
        if (_count == Capacity)
        {
            // The oldest request is the least worth playing late.
            _head = (_head + 1) % Capacity;
            _count--;
            Dropped++;
        }
        _queue[(_head + _count) % Capacity] = new SoundEvent(id, at ?? Vector3.Zero, at.HasValue);
        _count++;
    }

    public bool TryTake(out SoundEvent sound)
    {
        if (_count == 0)
        {
            sound = default;
            return false;
        }
        sound = _queue[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return true;
    }

    public void ClearQueue()
    {
        _head = 0;
        _count = 0;
    }
}
