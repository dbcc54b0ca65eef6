/*
 * Feeds level text to LevelLoader and checks what comes back: the values of a good level, or a
 * LevelFileException that names the file, the place and the problem. Most cases start from the
 * VALID level and change one field of it through Mutate, which finds the field by a slash path.
 * The others pass text that is not JSON, a field given twice, files in the temp folder, or a build
 * list read by BuildListFile. The tests share no changing state and can run in any order; those
 * that write files use a fresh GUID name and clean up in a finally block.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;

namespace Swarmhold.Tests.Game.Content;

/// <summary>
/// The last argument of LoadText and LoadFile is the name a message begins with, so a test can pass
/// "levels/broken.json" and compare whole messages though no such file exists.
/// </summary>
public sealed class LevelValidationTests
{
    /// <summary>
    /// How many team ids the loader is told of; the shipped levels are read with content.TeamCount
    /// in the same position. Ids -1 and 9 are refused against it.
    /// </summary>
    private const int TEAM_TABLE = 8;

    /// <summary>
    /// Faults and several tests lean on these numbers, so change them together. The mobs add up to
    /// 40 + 10 = 50; raising the second group to 19990 makes 20030, just over the limit of 20000.
    /// Only team 1 has a tuning, which leaves team 0 to show the defaults.
    /// </summary>
    private const string VALID = """
        {
          "name": "Valid",
          "ground": { "size": [40, 40], "color": "#6fa356" },
          "camera": { "offset": [0, 16, -11] },
          "obstacles": [ { "center": [8, 0], "size": [2, 2, 2] } ],
          "teams": [
            { "team_id": 0, "type": "Player", "leader": [0, -12], "base": [0, -15] },
            { "team_id": 1, "type": "Enemy", "leader": [0, 12], "base": [0, 15], "tuning": { "hp": 7 } }
          ],
          "mobs": [ { "center": [0, 0], "radius": 8, "count": 40 }, { "center": [-10, 0], "rect": [4, 6], "count": 10 } ]
        }
        """;

    /// <summary>
    /// One team more than allowed. The list has other faults as well: the ninth id is 8 % 8 = 0
    /// again, and the leader of i = 6 stands at -16 + 24 = 8, where VALID has its obstacle. The
    /// expected message still names the count, at $.teams.
    /// </summary>
    private static string NineTeams()
    {
        var items = new List<string>();
        for (int i = 0; i < 9; i++)
            items.Add($$"""{ "team_id": {{i % 8}}, "type": "{{(i == 0 ? "Player" : "Enemy")}}", "leader": [{{-16 + 4 * i}}, 0], "base": [{{-16 + 4 * i}}, 10] }""");
        return "[" + string.Join(",", items) + "]";
    }

    /// <summary>
    /// Lays the points out in rows of seven so that no two are alike: i = 0 gives [0, -1], i = 7
    /// gives [0, -2] and i = 200 gives [4, -29], as the division drops the remainder.
    /// </summary>
    private static string FormationPoints(int count) =>
        $$"""{ "points": [{{string.Join(", ", Enumerable.Range(0, count).Select(i => $"[{i % 7}, {-1 - i / 7}]"))}}] }""";

    /// <summary>Each case: where to change the valid level (a slash path; no value removes the field), the new JSON, and the message it must give.</summary>
    public static TheoryData<string, string?, string, string> Faults => new()
    {
        { "teams/1/team_id", "9", "$.teams[1].team_id", "unknown team id 9" },
        { "teams/1/team_id", "-1", "$.teams[1].team_id", "unknown team id -1" },
        { "teams", NineTeams(), "$.teams", "at most 8 teams" },
        { "teams", """[{ "team_id": 0, "type": "Player", "leader": [0, -12], "base": [0, -15] }]""", "$.teams", "at least 2 teams" },
        { "teams/0/type", "\"Enemy\"", "$.teams", "no team has type \"Player\"" },
        { "teams/1/type", "\"Player\"", "$.teams[1].type", "a second Player team" },
        { "teams/1/type", "\"Boss\"", "$.teams[1].type", "unknown type \"Boss\"" },
        { "teams/1/base", "[0, 40]", "$.teams[1].base", "not wholly on the ground" },
        { "teams/1/base", "[0, 18.5]", "$.teams[1].base", "not wholly on the ground" },
        { "teams/0/leader", "[25, 0]", "$.teams[0].leader", "outside the ground" },
        { "mobs/0/count", "-5", "$.mobs[0].count", "-5 is out of range" },
        { "mobs/0/count", "2.5", "$.mobs[0].count", "expected a whole number" },
        { "mobs/0/count", "1000000", "$.mobs[0].count", "out of range (0 to 20000)" },
        { "mobs/1/count", "19990", "$.mobs[1].count", "at most 20000" },
        { "mobs/0/rect", "[3, 3]", "$.mobs[0]", "exactly one of \"radius\"" },
        { "ground/size/0", "\"wide\"", "$.ground.size[0]", "expected a number, found a string" },
        { "ground/size", "[40]", "$.ground.size", "needs at least 2 numbers" },
        { "teams/0/leader/0", "1e400", "$.teams[0].leader[0]", "out of range" },
        { "teams/0/tuning", """{ "movement_speed": 1e30 }""", "$.teams[0].tuning.movement_speed", "out of range" },
        { "teams/0/base", null, "$.teams[0]", "missing required field \"base\"" },
        { "name", null, "$", "missing required field \"name\"" },
        { "teams/0/tem_id", "0", "$.teams[0]", "unknown field \"tem_id\"" },
        { "teams/1/team_id", "0", "$.teams[1].team_id", "team id 0 is already used by $.teams[0]" },
        { "obstacles/0/center", "[0, 15]", "$.obstacles[0]", "covers the base of $.teams[1]" },
        { "obstacles/0/center", "[0, -11]", "$.obstacles[0]", "covers the leader of $.teams[0]" },
        { "teams/0/formation", """{ "points": [[0, -1], [1, -1]] }""", "$.teams[0].formation.points", "at least 49" },
        { "teams/0/formation", """{ "pattern": "rings", "count": 30 }""", "$.teams[0].formation.count", "at least 49" },
        { "teams/0/formation", """{ "pattern": "spiral" }""", "$.teams[0].formation.pattern", "unknown pattern" },
        { "ground/color", "\"green\"", "$.ground.color", "not a colour" },
        { "camera/offset", "[0, 0.5, -10]", "$.camera.offset", "look down" },
        // The schema's findings in the same words: each kind of finding once.
        { "mobs/0/radius", null, "$.mobs[0]", "give exactly one of \"radius\" or \"rect\"" },
        { "teams/0/formation", "{}", "$.teams[0].formation", "give exactly one of \"pattern\" or \"points\"" },
        { "teams/0/formation", """{ "pattern": "rings", "size": 3 }""", "$.teams[0].formation", "unknown field \"size\" (allowed: pattern, count, spacing, points)" },
        { "teams/0/formation", FormationPoints(201), "$.teams[0].formation.points", "at most 200 points allowed, found 201" },
        { "teams/0/leader", "[0, -12, 1]", "$.teams[0].leader", "at most 2 coordinates allowed, found 3" },
        { "mobs", "[]", "$.mobs", "needs at least one mob field" },
        { "name", "\"\"", "$.name", "the name is empty" },
        { "name", "\"   \"", "$.name", "the name is empty" },
        { "camera", "null", "$.camera", "expected an object, found null" },
        { "ground/color", "5", "$.ground.color", "expected a string, found a number" },
        // Of two findings at one place, the kind of value before its range, the range before a fraction.
        { "teams/1/type", "5", "$.teams[1].type", "expected a string, found a number" },
        { "mobs/0/count", "-5.5", "$.mobs[0].count", "-5.5 is out of range (0 to 20000)" },
        { "teams/1/team_id", "2.5", "$.teams[1].team_id", "expected a whole number, found 2.5" },
        // Any whole number is read as a team id, then checked against the team table; none can overflow.
        { "teams/1/team_id", "1e20", "$.teams[1].team_id", "100000000000000000000 is out of range (-2147483648 to 2147483647)" },
    };

    /// <summary>
    /// Runs once for each row of Faults. A row changes VALID in a single place, so its message can
    /// be tied to that change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_level_gives_one_line_naming_file_path_and_problem(string where, string? value, string path, string problem)
    {
        var json = Mutate(VALID, where, value);
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadText(json, TEAM_TABLE, "levels/broken.json"));
        // The colon after the path makes the match exact: with "$.teams" expected, a message about
        // "$.teams[1].type" fails here.
        Assert.StartsWith($"levels/broken.json: {path}: ", e.Message);
        // The rows hold just the telling part of a message, so this looks for it anywhere in the
        // text.
        Assert.Contains(problem, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>The bounds named in a range message are themselves allowed, for floats as for whole numbers.</summary>
    [Theory]
    [InlineData("movement_speed", "0.1")]
    [InlineData("movement_speed", "10")]
    [InlineData("start_pushing_radius", "0.1")]
    [InlineData("shooting_rate", "0.05")]
    [InlineData("shooting_rate", "60")]
    [InlineData("formation_speed", "0.01")]
    [InlineData("pushing_radius_scale_by_warrior", "0")]
    [InlineData("hp", "1")]
    [InlineData("amount_to_chase_enemy_base", "5")]
    public void A_tuning_value_at_its_bound_is_accepted(string field, string value)
    {
        // Replaces the whole tuning object, so the hp of 7 goes and the field under test is the
        // only one set. A refused value throws in LoadText; the team count merely confirms that a
        // level came back.
        var json = Mutate(VALID, "teams/1/tuning", $$"""{ "{{field}}": {{value}} }""");
        var level = LevelLoader.LoadText(json, TEAM_TABLE);
        Assert.Equal(2, level.Teams.Count);
    }

    [Fact]
    public void Of_several_faults_the_one_earliest_in_the_file_is_named()
    {
        // Both values lie one below their minimum. VALID lists its teams before its mobs, so the
        // hp has to be the one reported.
        var json = Mutate(Mutate(VALID, "teams/1/tuning/hp", "0"), "mobs/1/count", "-1");
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadText(json, TEAM_TABLE, "two.json"));
        Assert.Equal("two.json: $.teams[1].tuning.hp: 0 is out of range (1 to 1000)", e.Message);

        // The same faults in a file that lists its mobs before its teams, unlike the schema.
        var root = JsonNode.Parse(json)!.AsObject();
        // A JsonObject writes its fields in the order they were added, so filling a new one
        // decides the order in the text. The names below must cover all top-level fields of VALID,
        // or the rebuilt level would lack one.
        var mobsFirst = new JsonObject();
        foreach (var name in new[] { "mobs", "name", "ground", "camera", "obstacles", "teams" })
        {
            var value = root[name];
            // A JsonNode can have only one parent. Without this removal the assignment below would
            // throw.
            root.Remove(name);
            mobsFirst[name] = value;
        }
        e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadText(mobsFirst.ToJsonString(), TEAM_TABLE, "two.json"));
        Assert.Equal("two.json: $.mobs[1].count: -1 is out of range (0 to 20000)", e.Message);
    }

    /// <summary>
    /// A whole number is judged by its value, not its spelling: 4e1 and 400E-1 both come to 40.
    /// Mutate pastes the text in unparsed, so the loader meets these very spellings.
    /// </summary>
    [Theory]
    [InlineData("40.0")]
    [InlineData("4e1")]
    [InlineData("400E-1")]
    public void A_whole_number_written_with_a_point_or_an_exponent_reads(string written)
    {
        var level = LevelLoader.LoadText(Mutate(VALID, "mobs/0/count", written), TEAM_TABLE);
        Assert.Equal(40, level.Mobs[0].Count);
    }

    [Fact]
    public void The_valid_level_reads_with_defaults_and_overrides()
    {
        var level = LevelLoader.LoadText(VALID, TEAM_TABLE);
        Assert.Equal("Valid", level.Name);
        Assert.Equal(50, level.MobCount);
        Assert.Equal(7, level.Teams[1].Tuning.HP);
        // Team 0 has no tuning in VALID, so this is the default, while the 7 above comes from the
        // file.
        Assert.Equal(5, level.Teams[0].Tuning.HP);
        // No formation is given either; the default one makes exactly the smallest number of
        // points a level may have.
        Assert.Equal(LevelLoader.MIN_FORMATION_POINTS, level.Teams[0].Formation.MakePoints().Count);
    }

    [Theory]
    [InlineData("{ \"name\": \"x\", ", "line 1")]
    [InlineData("{\n  \"name\": NaN\n}", "line 2")]
    [InlineData("", "not valid JSON")]
    public void Text_that_is_not_json_names_the_line(string text, string expected)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadText(text, TEAM_TABLE, "bad.json"));
        Assert.StartsWith("bad.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.Contains("not valid JSON", e.Message);
    }

    [Fact]
    public void A_field_given_twice_is_a_fault()
    {
        // Done on the text because a JsonObject cannot hold one name twice, which rules out
        // Mutate. Only the first mob group matches, and 4000 is within range, so the repetition is
        // the only fault.
        var json = VALID.Replace("\"radius\": 8, \"count\": 40", "\"radius\": 8, \"count\": 40, \"count\": 4000");
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadText(json, TEAM_TABLE, "twice.json"));
        Assert.Equal("twice.json: $.mobs[0]: field \"count\" is given twice", e.Message);
    }

    [Fact]
    public void A_level_file_saved_with_a_byte_order_mark_reads_and_a_missing_one_is_named()
    {
        var path = Path.Combine(Path.GetTempPath(), "swarmhold-bom-" + Guid.NewGuid().ToString("N") + ".json");
        // This encoding puts the three-byte UTF-8 mark in front of the text, which a JSON parser
        // given the raw bytes would not take as part of the document.
        File.WriteAllText(path, VALID, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        try
        {
            Assert.Equal("Valid", LevelLoader.LoadFile(path, TEAM_TABLE, "bom.json").Name);
        }
        finally
        {
            // Cleans up and also sets the stage for the second half: the load below needs this
            // same path to be gone.
            File.Delete(path);
        }
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadFile(path, TEAM_TABLE, "gone.json"));
        Assert.Equal("gone.json: file not found", e.Message);
    }

    /// <summary>
    /// An entry is judged by where it ends, not how it starts: "sub/../../escape.json" enters a
    /// folder, then climbs one level too many. The backslash case is unescaped twice, by C# and by
    /// JSON, so the reader gets a single backslash.
    /// </summary>
    [Theory]
    [InlineData("../escape.json", "leaves the levels folder")]
    [InlineData("sub/../../escape.json", "leaves the levels folder")]
    [InlineData("/etc/passwd.json", "relative to the levels folder")]
    [InlineData("..\\\\escape.json", "relative to the levels folder")]
    [InlineData("level.txt", "not a .json level file")]
    [InlineData("", "empty path")]
    public void Build_list_paths_stay_inside_the_levels_folder(string entry, string problem)
    {
        var root = Path.Combine(Path.GetTempPath(), "swarmhold-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        try
        {
            // The entry is pasted between JSON quotes as it is, so a new case must already be
            // escaped for JSON.
            File.WriteAllText(Path.Combine(root, "levels", "build.json"), $$"""{ "levels": ["{{entry}}"] }""");
            var e = Assert.Throws<LevelFileException>(() => BuildListFile.Read(new ContentFolder(root)));
            Assert.StartsWith("levels/build.json: $.levels[0]: ", e.Message);
            Assert.Contains(problem, e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Uses the game's real content and team count instead of VALID and TEAM_TABLE. A faulty level
    /// throws from LoadFile and so fails the test with its own name in the message.
    /// </summary>
    [Fact]
    public void The_shipped_build_list_reads_and_every_level_in_it_is_valid()
    {
        var content = GameContent.Load();
        var paths = BuildListFile.Read(content.Folder);
        Assert.NotEmpty(paths);
        foreach (var path in paths)
        {
            var level = LevelLoader.LoadFile(path, content.TeamCount, content.Folder.Display(path));
            Assert.InRange(level.MobCount, 1, LevelLoader.MAX_MOBS);
        }
    }

    /// <summary>
    /// Returns the JSON text with one place changed. The value is raw JSON, so a string needs its
    /// own quotes; null removes a field. Steps before the last must exist.
    /// </summary>
    private static string Mutate(string json, string where, string? value)
    {
        var root = JsonNode.Parse(json)!;
        var parts = where.Split('/');
        JsonNode node = root;
        // Stops one step early, at the holder of the value: for "teams/1/tuning/hp" it goes
        // through teams, element 1 and tuning. A step that reads as a number is an array index.
        for (int i = 0; i < parts.Length - 1; i++)
            node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
        var last = parts[^1];
        if (node is JsonArray array)
        {
            // Array elements keep their position, and a null value leaves a JSON null there
            // instead of shortening the array.
            array[int.Parse(last, CultureInfo.InvariantCulture)] = value is null ? null : JsonNode.Parse(value);
            return root.ToJsonString();
        }
        var obj = (JsonObject)node;
        // Removing first means a field set again lands at the end of its object, which matters to
        // tests that depend on the order in the file. A field that was not there is simply added.
        obj.Remove(last);
        // 1e400 and other raw numbers are kept as written, so the reader sees exactly that text.
        if (value is null) return root.ToJsonString();
        // The quotes belong to the marker, so they vanish with it: "count":"__RAW__" becomes
        // "count":-5, and an object or array fits in just as well.
        const string marker = "\"__RAW__\"";
        obj[last] = "__RAW__";
        return root.ToJsonString().Replace(marker, value);
    }
}
