using Swarmhold.Game.Content.Levels;
using Swarmhold.Game.Content.Scenes;

namespace Swarmhold.Game.Content;

/// <summary>
/// Names, once a run, each level whose name holds a character that no shipped font has: it will
/// show as a placeholder mark, so the designer hears of it before a player sees it.
/// </summary>
public static class MissingGlyphs
{
    public const string FONT_FILE = "DejaVuSans-Bold.ttf";

    public static string FontPath(ContentFolder folder) => Path.Combine(folder.Root, "fonts", FONT_FILE);

    public static void Warn(EngineLog log, ContentFolder folder, IEnumerable<LevelEntry> levels)
    {
        var font = FontCharacters.Read(FontPath(folder));
        // Without a font the window draws its own; there is nothing useful to say per level.
        if (font.Count == 0) return;
        foreach (var level in levels)
            if (Message(font, level) is { } message) log.Warning(message);
    }

    public static string? Message(IReadOnlySet<int> font, LevelEntry level)
    {
        if (level.Level is null) return null;
        var missing = TextCharacters.Missing(font, level.Level.Name);
        if (missing.Count == 0) return null;
        const int shown = 5;
        var names = string.Join(", ", missing.Take(shown).Select(TextCharacters.Named));
        if (missing.Count > shown) names += $" and {missing.Count - shown} more";
        return $"{level.DisplayName}: the level name \"{level.Level.Name}\" has {names}, which no shipped font has; "
             + "it shows as a placeholder mark";
    }
}
