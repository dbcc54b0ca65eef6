/*
 * Turns the content folder's two JSON name files into the tables used for teams and AI leaders.
 * Both readers take the same path: open the file, check the root's fields, read the list and fill
 * arrays of its length in file order. For teams that order carries meaning, because a team's
 * position is its index in both the material table and the names array.
 */
namespace Swarmhold.Game.Content.Levels;

/// <summary>teams.json (colour and name per team id) and nicknames.json (names for AI leaders).</summary>
public static class TeamTableFile
{
    public static TeamMaterialsContainer ReadTeams(ContentFolder content, out string[] teamNames)
    {
        string display = content.Display(content.TeamsFile);
        using var doc = JsonContentFile.Open(content.TeamsFile, display);
        var root = new JsonAt(display, "$", doc.RootElement).AsObject("$schema", "teams");
        var items = root.Field("teams").Items(LevelLoader.MAX_TEAMS, 32, "team");
        var table = new TeamMaterialsContainer { Materials = new TeamMaterialsContainer.TeamData[items.Count] };
        teamNames = new string[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i].AsObject("name", "color", "body_color", "symbol");
            teamNames[i] = item.Field("name").String(40);
            var color = item.Field("color").Color();
            // Without body_color the body takes the team colour, so Material and StandardBody then
            // match TeamColor.
            var body = item.OptionalField("body_color")?.Color() ?? color;
            table.Materials[i] = new TeamMaterialsContainer.TeamData
            {
                TeamColor = color,
                Material = new Material("Team " + teamNames[i], body),
                StandardColor = color,
                StandardBody = body,
                // Without one, teams take the symbols in turn.
                Symbol = item.OptionalField("symbol") is { } symbol ? Symbol(symbol) : (TeamSymbol)(i % SymbolCount),
            };
        }
        return table;
    }

    private static readonly int SymbolCount = Enum.GetValues<TeamSymbol>().Length;

    /// <summary>
    /// Compares with the declared names instead of parsing, so a number such as "2" is refused
    /// although Enum.Parse would take it. Case is ignored, and the failure lists the accepted names
    /// in lower case.
    /// </summary>
    private static TeamSymbol Symbol(JsonAt at)
    {
        string name = at.String(20);
        foreach (var s in Enum.GetValues<TeamSymbol>())
            if (string.Equals(s.ToString(), name, StringComparison.OrdinalIgnoreCase)) return s;
        throw at.Fail($"\"{name}\" is not a symbol ({string.Join(", ", Array.ConvertAll(Enum.GetNames<TeamSymbol>(), n => n.ToLowerInvariant()))})");
    }

    public static Nicknames ReadNicknames(ContentFolder content)
    {
        string display = content.Display(content.NicknamesFile);
        using var doc = JsonContentFile.Open(content.NicknamesFile, display);
        var root = new JsonAt(display, "$", doc.RootElement).AsObject("$schema", "nicknames");
        var items = root.Field("nicknames").Items(1, 1000, "nickname");
        var names = new string[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            // Trimming comes before the length check, so a nickname of spaces alone counts as
            // empty and is refused.
            names[i] = items[i].String(24).Trim();
            if (names[i].Length == 0) throw items[i].Fail("empty nickname");
        }
        return new Nicknames { _nicks = names };
    }
}
