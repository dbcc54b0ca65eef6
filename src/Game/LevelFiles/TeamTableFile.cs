namespace Swarmhold.Game.LevelFiles;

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
            var item = items[i].AsObject("name", "color", "body_color");
            teamNames[i] = item.Field("name").String(40);
            var color = item.Field("color").Color();
            var body = item.OptionalField("body_color")?.Color() ?? color;
            table.Materials[i] = Entry(teamNames[i], color, body);
        }
        return table;
    }

    /// <summary>The shipped colours, for a window whose teams.json is broken: the lobby shows the fault and levels still play.</summary>
    public static TeamMaterialsContainer BuiltInTeams(out string[] teamNames)
    {
        (string Name, string Color)[] teams =
        [
            ("Blue", "#2f7cf6"), ("Red", "#e8413c"), ("Green", "#34b84a"), ("Yellow", "#f2c318"),
            ("Purple", "#9b4fe0"), ("Orange", "#f5831f"), ("Cyan", "#1fc7c9"), ("Pink", "#f052a8"),
        ];
        var table = new TeamMaterialsContainer { Materials = new TeamMaterialsContainer.TeamData[teams.Length] };
        teamNames = new string[teams.Length];
        for (int i = 0; i < teams.Length; i++)
        {
            if (!ColorRgba.TryParseHex(teams[i].Color, out var color)) throw new InvalidOperationException($"built-in team colour {teams[i].Color}");
            teamNames[i] = teams[i].Name;
            table.Materials[i] = Entry(teams[i].Name, color, color);
        }
        return table;
    }

    private static TeamMaterialsContainer.TeamData Entry(string name, ColorRgba color, ColorRgba body) => new()
    {
        TeamColor = color,
        Material = new Material("Team " + name, body),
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
            if (names[i].Length == 0) throw items[i].Fail("empty nickname");
        }
        return new Nicknames { _nicks = names };
    }
}
