namespace Swarmhold.Game.Flow;

/// <summary>
/// Present, across scene loads, while the levels come from a file outside the build list: trying
/// a level file is no step on the player's road through the game, so it moves no progress key.
/// </summary>
public sealed class ProgressLock : Component
{
    public static void Apply(Engine engine)
    {
        if (IsOn(engine)) return;
        var holder = engine.CreateObject(nameof(ProgressLock));
        holder.AddComponent<ProgressLock>();
        engine.KeepAcrossLoads(holder);
    }

    public static bool IsOn(Engine engine) => engine.FindObjectOfType<ProgressLock>(includeInactive: true) is not null;
}
