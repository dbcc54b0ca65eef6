/*
 * Writes content files with broken UTF-8, lone surrogate halves, control characters, duplicate
 * fields and oversized values, and compares the whole fault message with the expected one. Level
 * cases go through LevelWith, which edits the small fixture level, and table cases hold a full
 * file text; both end in Bytes, which puts raw bytes into otherwise normal text. The readers are
 * called directly, except in the test of a file name with a line break, which starts the game. The
 * temporary content folder is made for each test and disposed after it.
 */
using System.Text;
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Content;

/// <summary>
/// Bytes that are not text, and escapes that are valid JSON but no character, in every content
/// file: each gives the one line naming the file, the place and the problem, never another exception.
/// </summary>
public sealed class ContentTextFaultTests : IDisposable
{
    private readonly TempContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    private static string Level => LevelFixture.SmallLevelJson();

    /// <summary>The small level with <paramref name="from"/> replaced; "\xNN" in the new text stands for that raw byte.</summary>
    private static byte[] LevelWith(string from, string to)
    {
        // Replace would silently change nothing if the fixture no longer held this text, and the
        // case would then test a good level. When the text is found, every occurrence is replaced.
        Assert.Contains(from, Level);
        return Bytes(Level.Replace(from, to));
    }

    private static byte[] Bytes(string text)
    {
        // Splits at each backslash and x, so the first piece is plain text and each later one must
        // begin with two hex digits. Fi\xC3(x gives "Fi" and "C3(x", which become the bytes 46 69
        // C3 28 78. Text without the mark is encoded as plain UTF-8. JSON has no \x escape, so the
        // mark cannot clash with one.
        var parts = text.Split("\\x");
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(parts[0]));
        foreach (var part in parts.Skip(1))
        {
            bytes.Add(Convert.ToByte(part[..2], 16));
            bytes.AddRange(Encoding.UTF8.GetBytes(part[2..]));
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// The message quotes the escape as the file spells it, upper or lower case, and this ending
    /// follows it.
    /// </summary>
    private const string HALF = ", half of a surrogate pair without its other half; that is not a character";

    /// <summary>
    /// Each row is the text to replace, the new text and the message after the file name. Faults in
    /// parsed text give a JSON path, while bytes that cannot be parsed give a line and column
    /// counted from 1. On the line that begins with two spaces and "name": "Fi, the opening quote
    /// of the value is column 11, so the byte after Fi is column 14. A fault in a field name is
    /// placed at the object that holds it, since the name itself cannot be shown. Very long numbers
    /// and names are cut short with an ellipsis.
    /// </summary>
    public static TheoryData<string, string, string> LevelCases => new()
    {
        { "\"Fixture\"", "\"\\ud800\"", "$.name: the text holds \\ud800" + HALF },
        // A low half alone.
        { "\"Fixture\"", "\"Fix\\uDC00ture\"", "$.name: the text holds \\uDC00" + HALF },
        // A high half before a whole pair.
        { "\"Fixture\"", "\"\\ud83d\\ud83d\\ude00\"", "$.name: the text holds \\ud83d" + HALF },
        // Halves apart.
        { "\"Fixture\"", "\"\\ud83d x \\ude00\"", "$.name: the text holds \\ud83d" + HALF },
        { "\"Enemy\"", "\"Ene\\udfffmy\"", "$.teams[1].type: the text holds \\udfff" + HALF },
        { "\"name\"", "\"\\ud800\"", "$: a field name holds \\ud800" + HALF },
        { "\"radius\"", "\"rad\\ud800\\n\"", "$.mobs[0]: a field name holds \\ud800" + HALF },
        { "\"Fixture\"", "\"Two\\nlines\"", "$.name: the text holds the control character U+000A" },
        { "\"Fixture\"", "\"\\u0000\"", "$.name: the text holds the control character U+0000" },
        { "\"name\"", "\"na\\tme\"", "$: a field name holds the control character U+0009" },
        // Broken UTF-8 in a string.
        { "\"Fixture\"", "\"Fi\\xC3(xture\"", "line 2, column 14: not UTF-8 text (byte 0xC3 does not begin a valid character)" },
        // Broken UTF-8 in a field name.
        { "\"name\"", "\"\\xFFname\"", "line 2, column 4: not UTF-8 text (byte 0xFF does not begin a valid character)" },
        // A surrogate written as UTF-8, in a comment.
        { "\"name\"", "/* \\xED\\xA0\\x80 */ \"name\"", "line 2, column 6: not UTF-8 text (byte 0xED does not begin a valid character)" },
        // A raw NUL.
        { "\"Fixture\"", "\"Fi\\x00xture\"", "line 2, column 14: not valid JSON ('0x00' is invalid within a JSON string. The string should be correctly escaped)" },
        // A number too big for a double.
        { "[40, 40]", "[1" + new string('0', 5000) + ", 40]", "$.ground.size[0]: number 1000000000000000000000000000000000000000… is out of range (10 to 400)" },
        // A huge field name.
        { "\"name\"", "\"" + new string('n', 10000) + "\": 1, \"name\"", "$: unknown field \"nnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnnn…\" (allowed: $schema, name, ground, camera, obstacles, teams, mobs)" },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void A_level_that_is_not_text_names_the_place_and_the_problem(string from, string to, string message)
    {
        var path = _content.PathOf("levels/text.json");
        File.WriteAllBytes(path, LevelWith(from, to));
        // The third argument is the name used in messages, so the temporary path does not appear
        // in them.
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadFile(path, 8, "levels/text.json"));
        Assert.Equal("levels/text.json: " + message, e.Message);
    }

    [Theory]
    [InlineData("\"Fixture\"", "\"\\ud83d\\ude00 Meadow\"", "\U0001F600 Meadow")]
    [InlineData("\"Fixture\"", "\"Caf\\u00e9 \\\"One\\\"\"", "Caf\u00e9 \"One\"")]
    public void Whole_characters_written_as_escapes_read(string from, string to, string name)
    {
        // The counterpart of the fault cases: a high half followed by its low half is one
        // character, and escaped quotes belong to the name, so neither may be refused.
        var path = _content.PathOf("levels/text.json");
        File.WriteAllBytes(path, LevelWith(from, to));
        Assert.Equal(name, LevelLoader.LoadFile(path, 8, "levels/text.json").Name);
    }

    [Fact]
    public void A_level_saved_as_utf16_is_named_as_such()
    {
        var path = _content.PathOf("levels/text.json");
        // Encoding.Unicode is little-endian UTF-16, and WriteAllText puts its byte order mark
        // first. The reader has to name the encoding here instead of complaining about a single
        // byte.
        File.WriteAllText(path, Level, Encoding.Unicode);
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadFile(path, 8, "levels/text.json"));
        Assert.Equal("levels/text.json: line 1, column 1: not UTF-8 text (the file is saved as UTF-16; save it as UTF-8)", e.Message);
    }

    [Fact]
    public void A_level_file_whose_name_holds_a_line_break_is_named_on_one_line()
    {
        var path = _content.PathOf("levels/two\nlines.json");
        // The bad count is there to provoke a message, because the file name is shown only when
        // something is wrong.
        File.WriteAllText(path, Level.Replace("\"count\": 40", "\"count\": -1"));
        // In a window the lobby shows it, where a line break would split it.
        var engine = GameBoot.Start(new GameStartOptions
        {
            Seed = 1,
            LevelFile = path,
            ContentDir = _content.Root,
            DataDir = _content.DataDir,
            EchoLogToStderr = false,
            LobbyOnBadLevel = true,
        });
        // The line break in the name is shown as a question mark, which keeps the message on one
        // line.
        Assert.Equal("levels/two?lines.json: $.mobs[0].count: -1 is out of range (0 to 20000)", engine.Log.FirstError);
    }

    public static TheoryData<string, string, string> TableCases => new()
    {
        { "teams.json", File.ReadAllText(ContentFolder.Locate().TeamsFile).Replace("\"Green\"", "\"Gr\\ud800een\""), "teams.json: $.teams[2].name: the text holds \\ud800" + HALF },
        { "teams.json", File.ReadAllText(ContentFolder.Locate().TeamsFile).Replace("\"color\": \"#2f7cf6\"", "\"\\udc00\": 1"), "teams.json: $.teams[0]: a field name holds \\udc00" + HALF },
        // Which of two copies a reader takes is not obvious, in a table as in a level.
        { "teams.json", File.ReadAllText(ContentFolder.Locate().TeamsFile).Replace("\"name\": \"Blue\",", "\"name\": \"Blue\", \"name\": \"Navy\","), "teams.json: $.teams[0]: field \"name\" is given twice" },
        { "nicknames.json", """{ "nicknames": ["Bramble", "Cin\udbff"] }""", "nicknames.json: $.nicknames[1]: the text holds \\udbff" + HALF },
        { "nicknames.json", "{ \"nicknames\": [\"Bramble\", \"Ci\\xC0\\xAFnder\"] }", "nicknames.json: line 1, column 31: not UTF-8 text (byte 0xC0 does not begin a valid character)" },
        { "nicknames.json", """{ "nicknames": ["Bramble", "Bell\u0007"] }""", "nicknames.json: $.nicknames[1]: the text holds the control character U+0007" },
        { "levels/build.json", """{ "levels": ["good\u0000.json"] }""", "levels/build.json: $.levels[0]: the text holds the control character U+0000" },
        { "levels/build.json", """{ "levels": ["\ud800.json"] }""", "levels/build.json: $.levels[0]: the text holds \\ud800" + HALF },
    };

    [Theory]
    [MemberData(nameof(TableCases))]
    public void A_content_table_that_is_not_text_names_the_place_and_the_problem(string file, string text, string message)
    {
        File.WriteAllBytes(_content.PathOf(file), Bytes(text));
        var folder = _content.Folder;
        // Picks the reader without running it, so that the exception is thrown inside
        // Assert.Throws.
        Action read = file switch
        {
            "teams.json" => () => TeamTableFile.ReadTeams(folder, out _),
            "nicknames.json" => () => TeamTableFile.ReadNicknames(folder),
            _ => () => BuildListFile.Read(folder),
        };
        var e = Assert.Throws<LevelFileException>(read);
        Assert.Equal(message, e.Message);
    }
}
