namespace Swarmhold.Game.Flow;

/// <summary>
/// How far the player has come: the furthest build index opened by Play or by Next level. Levels
/// follow one another, so every level from the first up to it has been reached. Kept under a key
/// of its own; the progress keys keep their meaning.
/// </summary>
public static class LevelsReached
{
    public static readonly string FURTHEST_LEVEL = "FURTHEST_LEVEL";

    /// <summary>The furthest level reached, within the build list; the first level at least.</summary>
    public static int GetFurthest(Preferences prefs, int sceneCount)
    {
        int last = sceneCount - 1;
        if (last < SceneLoader.FIRST_LEVEL_INDEX) return SceneLoader.FIRST_LEVEL_INDEX;
        int furthest = prefs.HasKey(FURTHEST_LEVEL) ? prefs.GetInt(FURTHEST_LEVEL) : FromProgress(prefs, last);
        return Math.Clamp(furthest, SceneLoader.FIRST_LEVEL_INDEX, last);
    }

    /// <summary>A level was opened through play.</summary>
    public static void Record(Preferences prefs, int index, int sceneCount)
    {
        if (index < SceneLoader.FIRST_LEVEL_INDEX || index >= sceneCount) return;
        int known = prefs.HasKey(FURTHEST_LEVEL) ? prefs.GetInt(FURTHEST_LEVEL) : FromProgress(prefs, sceneCount - 1);
        // A build list that has shrunk keeps the record it had: the levels may come back.
        if (!prefs.HasKey(FURTHEST_LEVEL) || index > known) prefs.SetInt(FURTHEST_LEVEL, Math.Max(known, index));
    }

    /// <summary>
    /// Progress saved before this record was kept: the level to continue with was reached, and each
    /// Next level went one level further from the first (or from the one after the tutorial).
    /// </summary>
    private static int FromProgress(Preferences prefs, int last)
    {
        int furthest = SceneLoader.FIRST_LEVEL_INDEX;
        if (prefs.HasKey(PrefsContainer.LAST_LEVEL))
        {
            int stored = prefs.GetInt(PrefsContainer.LAST_LEVEL);
            if (stored >= SceneLoader.FIRST_LEVEL_INDEX && stored <= last) furthest = stored;
        }
        int nexts = prefs.GetInt(PrefsContainer.LEVELS_COUNTER);
        if (nexts > 0) furthest = Math.Max(furthest, (int)Math.Min(last, (long)SceneLoader.FIRST_LEVEL_INDEX + nexts));
        return furthest;
    }
}
