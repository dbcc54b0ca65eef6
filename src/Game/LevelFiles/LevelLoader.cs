using System.Text.Json;

namespace Swarmhold.Game.LevelFiles;

/// <summary>
/// Reads a level file into its <see cref="Level"/> record: text first (UTF-8, JSON, no broken
/// characters, no field given twice), then the schema, then the checks that span several fields.
/// Every fault becomes one <see cref="LevelFileException"/> whose message names the file, the JSON
/// path and the problem; nothing else escapes.
/// </summary>
public static class LevelLoader
{
    public const int MAX_TEAMS = 8;
    /// <summary>One point per warrior an army can hold.</summary>
    public const int MIN_FORMATION_POINTS = 49;
    /// <summary>About the most figures a frame can draw and simulate smoothly.</summary>
    public const int MAX_MOBS = 20000;

    /// <summary>
    /// Readies the schema library and the record reader on worker threads. Their first use costs
    /// a few hundred milliseconds of the game's start, most of it the library setting itself up;
    /// begun at once, the two overlap each other and the reading of the team table and templates.
    /// A level read meanwhile waits only for what it needs.
    /// </summary>
    public static void WarmUp()
    {
        ThreadPool.QueueUserWorkItem(_ => Quietly(() => LevelSchema.WarmUp(WarmUpLevel)));
        ThreadPool.QueueUserWorkItem(_ => Quietly(() => LevelJson.WarmUp(WarmUpLevel)));
    }

    /// <summary>A small level that uses every kind of field, so the warm-up meets every path a real one takes.</summary>
    internal const string WarmUpLevel = """
        {
          "name": "Warm-up", "ground": { "size": [20, 20], "color": "#000000" }, "camera": { "offset": [0, 2, 0] },
          "obstacles": [ { "center": [8, 8], "size": [1, 1, 1], "color": "#000000" } ],
          "teams": [
            { "team_id": 0, "type": "Player", "leader": [0, -5], "base": [0, -6], "formation": { "pattern": "block", "count": 49, "spacing": 1 } },
            { "team_id": 1, "type": "Enemy", "leader": [0, 5], "base": [0, 6], "tuning": { "hp": 1, "base_radius": 2 } }
          ],
          "mobs": [ { "center": [0, 0], "radius": 1, "count": 1 }, { "center": [0, 0], "rect": [1, 1], "count": 1 } ]
        }
        """;

    private static void Quietly(Action warmUp)
    {
        try
        {
            warmUp();
        }
        catch (Exception)
        {
            // The first real read meets the same fault and reports it where it can be shown.
        }
    }

    public static Level LoadFile(string path, int teamTableSize, string? displayName = null)
    {
        displayName ??= path;
        using var doc = JsonContentFile.Open(path, displayName);
        return Read(doc.RootElement, teamTableSize, displayName);
    }

    public static Level LoadText(string json, int teamTableSize, string displayName = "level.json")
    {
        using var doc = JsonContentFile.Parse(System.Text.Encoding.UTF8.GetBytes(json), displayName);
        return Read(doc.RootElement, teamTableSize, displayName);
    }

    private static Level Read(JsonElement root, int teamTableSize, string file)
    {
        LevelSchema.Check(root, file);
        Level level;
        try
        {
            level = root.Deserialize<Level>(LevelJson.Options)!;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or OverflowException)
        {
            // The schema lets through only what the records can hold; this is a schema that says too little.
            throw FaultText.Fail(file, "$", $"does not fit the level records ({FaultText.Shorten(e.Message, 80)})");
        }
        // Spaces round a name are a slip; the lobby shows it without them.
        level = level with { Name = level.Name.Trim() };
        LevelChecks.Check(level, teamTableSize, file);
        return level;
    }
}
