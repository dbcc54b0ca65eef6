/*
 * Builds the team table and the nickname list from the content folder's JSON files, with a
 * built-in replacement for each. The readers open the document, walk it through `JsonAt`, which
 * carries the file name and JSON path for fault messages, and copy the values into plain arrays.
 * Both team methods build their rows through `Entry` and fill `teamNames` in step with
 * `Materials`, so one index addresses the same team in both. The built-in nicknames are cloned
 * from such a name array, so the team table has to come first.
 */
namespace Swarmhold.Game.LevelFiles;

/// <summary>teams.json (colour and name per team id) and nicknames.json (names for AI leaders).</summary>
public static class TeamTableFile
{
    public static TeamMaterialsContainer ReadTeams(ContentFolder content, out string[] teamNames)
    {
        string display = content.Display(content.TeamsFile);
        // The JSON elements below are valid only until this document is disposed on return, so
        // nothing that is kept may hold one.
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
            // Without a body colour the team's main colour serves for both.
            var body = item.OptionalField("body_color")?.Color() ?? color;
            // Without one, teams take the symbols in turn.
            var symbol = item.OptionalField("symbol") is { } named ? Symbol(named) : (TeamSymbol)(i % SymbolCount);
            table.Materials[i] = Entry(teamNames[i], color, body, symbol);
        }
        return table;
    }

    /// <summary>
    /// Wraps a team index onto a symbol: with n symbols, team n gets the same one as team 0. The
    /// cast from index to symbol relies on the enum's values running from 0 without gaps.
    /// </summary>
    private static readonly int SymbolCount = Enum.GetValues<TeamSymbol>().Length;

    /// <summary>
    /// Compares against the names alone, ignoring case, so a numeral such as "3" fails here
    /// although `Enum.Parse` would accept it.
    /// </summary>
    private static TeamSymbol Symbol(JsonAt at)
    {
        string name = at.String(20);
        foreach (var s in Enum.GetValues<TeamSymbol>())
            if (string.Equals(s.ToString(), name, StringComparison.OrdinalIgnoreCase)) return s;
        throw at.Fail($"\"{name}\" is not a symbol ({string.Join(", ", Array.ConvertAll(Enum.GetNames<TeamSymbol>(), n => n.ToLowerInvariant()))})");
    }

    /// <summary>The shipped colours, for a window whose teams.json is broken: the lobby shows the fault and levels still play.</summary>
    public static TeamMaterialsContainer BuiltInTeams(out string[] teamNames)
    {
        (string Name, string Color)[] teams =
        [
            ("Blue", "#2f7cf6"), ("Red", "#e8413c"), ("Green", "#34b84a"), ("Yellow", "#f2c318"),
            ("Purple", "#9b4fe0"), ("Orange", "#f5831f"), ("Cyan", "#1fc7c9"), ("Pink", "#f052a8"),
        ];
        // The eight rows above match `LevelLoader.MAX_TEAMS`; raising that limit needs more rows
        // here.
        var table = new TeamMaterialsContainer { Materials = new TeamMaterialsContainer.TeamData[teams.Length] };
        teamNames = new string[teams.Length];
        for (int i = 0; i < teams.Length; i++)
        {
            if (!ColorRgba.TryParseHex(teams[i].Color, out var color)) throw new InvalidOperationException($"built-in team colour {teams[i].Color}");
            teamNames[i] = teams[i].Name;
            table.Materials[i] = Entry(teams[i].Name, color, color, (TeamSymbol)(i % SymbolCount));
        }
        return table;
    }

    /// <summary>
    /// Only the material takes the body colour; `TeamColor` and `StandardColor` both start as the
    /// main one.
    /// </summary>
    private static TeamMaterialsContainer.TeamData Entry(string name, ColorRgba color, ColorRgba body, TeamSymbol symbol) => new()
    {
        TeamColor = color,
        Material = new Material("Team " + name, body),
        StandardColor = color,
        StandardBody = body,
        Symbol = symbol,
    };

    /// <summary>For a window whose nicknames.json is broken: the team names, which are distinct, so leaders still get one each.</summary>
    public static Nicknames BuiltInNicknames(string[] teamNames) => new() { _nicks = (string[])teamNames.Clone() };

    public static Nicknames ReadNicknames(ContentFolder content)
    {
        string display = content.Display(content.NicknamesFile);
        using var doc = JsonContentFile.Open(content.NicknamesFile, display);
        var root = new JsonAt(display, "$", doc.RootElement).AsObject("$schema", "nicknames");
        var items = root.Field("nicknames").Items(1, 1000, "nickname");
        var names = new string[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            names[i] = items[i].String(24).Trim();
            // Checked after trimming, so a nickname of nothing but spaces is refused too.
            if (names[i].Length == 0) throw items[i].Fail("empty nickname");
        }
        return new Nicknames { _nicks = names };
    }
}
