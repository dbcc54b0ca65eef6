namespace Swarmhold.Game.Hud;

/// <summary>A HUD part that hears the level's happenings from its first frame until it is removed.</summary>
public abstract class LevelListenerComponent : Component, ILevelListener
{
    private LevelFeed? _feed;

    /// <summary>The level's clock and outcome; none in a scene without one.</summary>
    protected LevelEvents? Level { get; private set; }

    protected override void OnFirstFrame()
    {
        // The level events object is made before the HUD, so it is there whatever the order of first frames.
        Level = Engine.FindObjectOfType<LevelEvents>(includeInactive: true);
        _feed = Level?.Feed;
        _feed?.Listen(this, Engine.Log);
    }

    protected override void OnRemoved() => _feed?.StopListening(this);

    public abstract void OnHappening(in Happening happening);
}
