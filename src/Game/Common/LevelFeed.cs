namespace Swarmhold.Game.Common;

public enum HappeningKind
{
    /// <summary>A mob has been handed to a base for a leader; the army counts it at once.</summary>
    Delivered,
    /// <summary>A warrior has just been made at a base; it joins its leader a moment later.</summary>
    WarriorCreated,
    /// <summary>A shot has hit a warrior that stays standing.</summary>
    WarriorHit,
    /// <summary>A warrior of the leader has died at the place given.</summary>
    WarriorDied,
    /// <summary>A shot has cost a leader without warriors a hit point; it still stands.</summary>
    LeaderHit,
    /// <summary>A leader has fallen at the place given; it comes back at its base later.</summary>
    LeaderFell,
    /// <summary>A shot has cost a base a hit point; it still stands.</summary>
    BaseHit,
    /// <summary>A base has lost its last hit point; its team is out.</summary>
    BaseFell,
}

/// <summary>One thing that happened in a level, with whoever it concerns (absent where it does not apply).</summary>
public readonly record struct Happening(HappeningKind Kind, Vec3 At, Character? Leader = null, Base? Base = null, WarriorMob? Warrior = null);

/// <summary>
/// Hears what happens in a level, for the HUD, the effects and the level's figures. Nothing in
/// play may depend on a listener: it must not change game state, game time or the shared random
/// generator.
/// </summary>
public interface ILevelListener
{
    void OnHappening(in Happening happening);
}

/// <summary>
/// The level's listeners, told by the game classes as things happen. A listener that throws is
/// logged and the game goes on as if nobody had listened.
/// </summary>
public sealed class LevelFeed
{
    private readonly List<ILevelListener> _listeners = new(4);
    private EngineLog? _log;

    public void Listen(ILevelListener listener, EngineLog log)
    {
        _log = log;
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void StopListening(ILevelListener listener) => _listeners.Remove(listener);

    public int ListenerCount => _listeners.Count;

    internal void Tell(in Happening happening)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try { _listeners[i].OnHappening(happening); }
            catch (Exception e) { _log?.Error($"{_listeners[i].GetType().Name} failed on {happening.Kind}: {e}"); }
        }
    }
}
