/*
 * Checks how the editor judges a level after an edit and what it knows about the fields. Tests of
 * faults open the level shared with LevelEditorEditTests, make one bad edit and read the editor's
 * Fault: its message, its JSON path and the part that path leads to. The other tests ask
 * LevelRules directly, for the path inside a loader message or for a field's range, default,
 * choices and description. Those come from the schema in the content folder, so changing the
 * schema can change the expected values here.
 */
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.Editor;
using Swarmhold.Tests.Support;
using static Swarmhold.Tests.Game.Editor.EditorFixture;

namespace Swarmhold.Tests.Game.Editor;

/// <summary>The loader's checks after every edit: the fault, the part it names, and what the schema says of each field.</summary>
public sealed class LevelEditorCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test has its own fixture and
    /// Dispose releases it afterwards.
    /// </summary>
    private readonly EditorFixture _files = new();

    public void Dispose() => _files.Dispose();

    private LevelEditor OpenLevel()
    {
        _files.Write("edits.json", LevelEditorEditTests.Level);
        return _files.Open("edits.json");
    }

    [Fact]
    public void A_base_moved_off_the_ground_shows_the_loaders_message_on_that_base_and_cannot_be_saved_until_undone()
    {
        var editor = OpenLevel();
        var onDisk = File.ReadAllBytes(_files.PathOf("edits.json"));
        // The ground reaches z = 15 and the base's radius is 3, so a centre at z = 14 would put
        // the rim at 17. The edit is still applied; it is the save that is refused.
        editor.Move(new PartRef(PartKind.Base, 1), new(0, 14));
        Assert.False(editor.IsValid);
        Assert.Equal(new PartRef(PartKind.Base, 1), editor.Fault!.Part);
        Assert.Equal("edits.json: $.teams[1].base: the base at (0, 14) with radius 3 is not wholly on the ground (-20..20, -15..15)", editor.Fault.Message);

        var save = editor.Save();
        Assert.Equal(SaveResult.Invalid, save.Result);
        Assert.Equal("Not saved: " + editor.Fault.Message, English(save.Message));
        // A refused save must leave the file's bytes alone.
        Assert.Equal(onDisk, File.ReadAllBytes(_files.PathOf("edits.json")));

        editor.Undo();
        Assert.Null(editor.Fault);
        Assert.True(editor.Save().IsSaved);
    }

    /// <summary>
    /// Columns are a label, the edit, the expected path and the expected part. The part follows the
    /// path: a formation belongs to the team's leader, while tuning and type belong to its base,
    /// and a path to the name or to the whole team list has no part. The count of 20000 is within
    /// the schema's range for that field, so a rule other than the range must refuse it. The
    /// ground's width of 8 is below the schema's minimum of 10.
    /// </summary>
    public static TheoryData<string, Action<LevelEditor>, string, PartRef?> Faults => new()
    {
        { "an obstacle over a base", e => e.Move(new PartRef(PartKind.Obstacle, 0), new(0, -12)), "$.obstacles[0]", new PartRef(PartKind.Obstacle, 0) },
        { "a leader off the ground", e => e.Move(new PartRef(PartKind.Leader, 0), new(0, -15)), "$.teams[0].leader", new PartRef(PartKind.Leader, 0) },
        { "a formation too small", e => e.SetValue("$.teams[1].formation", Node("""{ "pattern": "rings", "count": 10 }""")), "$.teams[1].formation.count", new PartRef(PartKind.Leader, 1) },
        { "a tuning value out of range", e => e.SetValue("$.teams[0].tuning.shooting_rate", Node("0")), "$.teams[0].tuning.shooting_rate", new PartRef(PartKind.Base, 0) },
        { "a second player", e => e.SetValue("$.teams[1].type", Node("\"Player\"")), "$.teams[1].type", new PartRef(PartKind.Base, 1) },
        { "too many mobs in one area", e => e.SetValue("$.mobs[1].count", Node("20000")), "$.mobs[1].count", new PartRef(PartKind.CrowdArea, 1) },
        { "a ground too narrow", e => e.SetValue("$.ground.size", Node("[8, 30]")), "$.ground.size[0]", PartRef.Ground },
        { "an empty name", e => e.SetName("  "), "$.name", null },
        { "one team only", e => e.Delete(new PartRef(PartKind.Base, 1)), "$.teams", null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_names_the_part_its_JSON_path_points_into(string what, Action<LevelEditor> edit, string path, PartRef? part)
    {
        var editor = OpenLevel();
        edit(editor);
        // Checked with the label first, so that a missing fault says which row failed before the
        // next line reads it.
        Assert.True(editor.Fault is not null, what);
        Assert.Equal(path, editor.Fault!.Path);
        Assert.Equal(part, editor.Fault.Part);
        Assert.StartsWith("edits.json: " + path + ": ", editor.Fault.Message);
    }

    /// <summary>
    /// A path is given only for a message that starts with the named file and then a JSON path. A
    /// syntax error has a line and column instead, and a message about another file is not matched.
    /// The quoted key holds a colon and a space, so the path cannot simply be cut at the first of
    /// these.
    /// </summary>
    [Theory]
    [InlineData("level.json: $.teams[1].base: the base at (0, 14) is off", "$.teams[1].base")]
    [InlineData("level.json: $.teams: needs at least 2 teams, found 1", "$.teams")]
    [InlineData("level.json: $[\"odd: name\"]: unknown field", "$[\"odd: name\"]")]
    [InlineData("level.json: line 3, column 7: not valid JSON (x)", null)]
    [InlineData("other.json: $.name: the name is empty", null)]
    public void The_path_is_read_from_the_loaders_line(string message, string? path) =>
        Assert.Equal(path, LevelRules.PathIn(message, "level.json"));

    /// <summary>
    /// The paths need no open level: the array index is only a place in the path, and the schema
    /// gives the same answer for team 3 as for team 0. A null default means the schema offers none.
    /// </summary>
    [Theory]
    [InlineData("$.teams[3].tuning.base_hp", 1, 100000, 100.0, true)]
    [InlineData("$.teams[0].tuning.base_radius", 1, 20, 3.0, false)]
    [InlineData("$.ground.size[1]", 10, 400, null, false)]
    [InlineData("$.mobs[4].count", 0, 20000, null, true)]
    [InlineData("$.teams[0].formation.spacing", 0.3, 3, 0.75, false)]
    [InlineData("$.obstacles[2].size[1]", 0.1, 400, null, false)]
    [InlineData("$.mobs[0].center[0]", -10000, 10000, null, false)]
    public void Ranges_and_defaults_come_from_the_schema(string path, double min, double max, double? defaultValue, bool integer)
    {
        var field = Rules.Field(path);
        Assert.Equal(min, field.Minimum);
        Assert.Equal(max, field.Maximum);
        Assert.Equal(defaultValue, field.Default);
        Assert.Equal(integer, field.IsInteger);
    }

    [Fact]
    public void Choices_and_descriptions_come_from_the_schema_and_an_unknown_field_has_none()
    {
        Assert.Equal(["Player", "Enemy"], Rules.Field("$.teams[2].type").Choices);
        Assert.Equal(["rings", "block"], Rules.Field("$.teams[2].formation.pattern").Choices);
        Assert.Contains("the whole base circle", Rules.Field("$.teams[0].base").Description);
        // A list's words serve its items.
        Assert.StartsWith("[width, depth]", Rules.Field("$.ground.size[0]").Description);
        Assert.Equal(FieldInfo.Unknown, Rules.Field("$.teams[0].tuning.no_such_thing"));
    }

    [Fact]
    public void The_schema_is_read_from_the_content_folder_when_the_editor_starts_and_a_missing_one_leaves_fields_open()
    {
        // Works on a temporary content folder, so the schema can be altered and deleted without
        // touching the real one.
        using var content = new TempContentFolder();
        var schema = File.ReadAllText(Path.Combine(ContentFolder.Locate().Root, LevelRules.SCHEMA_FILE));
        // The replacement matches the schema's exact text. If that text is laid out differently,
        // nothing is replaced and the two assertions below fail with the old numbers.
        File.WriteAllText(content.PathOf(LevelRules.SCHEMA_FILE), schema.Replace("\"maximum\": 100000, \"default\": 100", "\"maximum\": 500, \"default\": 120"));
        var rules = LevelRules.For(GameContent.Load(content.Folder));
        Assert.Equal(500, rules.Field("$.teams[0].tuning.base_hp").Maximum);
        Assert.Equal(120, rules.Field("$.teams[0].tuning.base_hp").Default);

        File.Delete(content.PathOf(LevelRules.SCHEMA_FILE));
        // Without a schema the rules still load: the problem is kept as text, fields have no
        // range, and the base radius falls back to the default in TeamTuning.
        var open = LevelRules.For(GameContent.Load(content.Folder));
        Assert.Contains("level.schema.json", open.SchemaProblem);
        Assert.False(open.Field("$.teams[0].tuning.base_hp").HasRange);
        Assert.Equal(new TeamTuning().BaseRadius, open.DefaultBaseRadius);
    }
}
