using System.Globalization;

namespace Swarmhold.Game.Flow;

/// <summary>The values shared by the level-start and level-finish reports.</summary>
internal static class LevelReport
{
    /// <summary>How many times the player has moved on to a next level (0 before the first).</summary>
    public static int GetLevelsCounter(Engine engine) => engine.Prefs.GetInt(PrefsContainer.LEVELS_COUNTER, 0);

    /// <summary>The counter, an underscore and the active scene's name.</summary>
    public static string GetLevelName(Engine engine, int counter) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", counter, engine.Scenes.ActiveSceneName);

    /// <summary>
    /// counter ÷ divisor + 1. A build list too short for the divisor (a level opened on its own)
    /// reports loop 1 rather than dividing by zero and losing the report.
    /// </summary>
    public static int GetLevelLoop(int counter, int divisor) => divisor > 0 ? counter / divisor + 1 : 1;
}
