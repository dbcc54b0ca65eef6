/*
 * Names the saved entries through which SceneLoader hands level progress to Lobby and LevelReport.
 */
namespace Swarmhold.Game.Flow;

/// <summary>The preference keys of level progress.</summary>
public static class PrefsContainer
{
    public static readonly string LAST_LEVEL = "LAST_LEVEL";
    public static readonly string LEVELS_COUNTER = "LEVELS_COUNTER";
    /// <summary>
    /// Lobby tests only whether this key exists, not its value.
    /// </summary>
    public static readonly string TUTORIAL_COMPLETED = "TUTORIAL_COMPLETED";
}
