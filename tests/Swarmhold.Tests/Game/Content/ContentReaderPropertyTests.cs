/*
 * Feeds generated bytes and text to the four content readers and checks that each input is either
 * read or refused with one well-formed line. The properties build their input from nothing, by
 * splicing bytes into a shipped file, or by replacing one of its strings, and then hand it to
 * ReadsOrFailsInOneLine. That method writes the file into a temporary folder, runs the matching
 * reader under a time limit and checks the message. Damaged copies of shipped files matter because
 * plain random bytes seldom get past the JSON parser to the checks behind it.
 */
using System.Text;
using System.Text.RegularExpressions;
using FsCheck;
using FsCheck.Xunit;
using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Levels;

namespace Swarmhold.Tests.Game.Content;

/// <summary>
/// Arbitrary bytes and arbitrary text, unpaired surrogates and control characters included, in
/// each content file: the reader either reads it or gives one line naming the file; nothing else.
/// </summary>
public sealed class ContentReaderPropertyTests : IDisposable
{
    public enum Reader { Level, Teams, Nicknames, BuildList }

    private readonly string _root = Path.Combine(Path.GetTempPath(), "swarmhold-fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly ContentFolder _folder;

    public ContentReaderPropertyTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "levels"));
        // Teams, nicknames and the build list are read through this folder, so the paths from
        // Display have to be the ones it looks in.
        _folder = new ContentFolder(_root);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Read once and shared, since the properties ask for a level text over and over.
    /// </summary>
    private static readonly Lazy<string[]> ShippedLevels = new(() =>
        BuildListFile.Read(ContentFolder.Locate()).Select(File.ReadAllText).ToArray());

    /// <summary>
    /// For levels, pick wraps round the number of shipped levels; the other readers have one file
    /// each and ignore it.
    /// </summary>
    private static string Shipped(Reader reader, int pick)
    {
        var shipped = ContentFolder.Locate();
        return reader switch
        {
            Reader.Level => ShippedLevels.Value[pick % ShippedLevels.Value.Length],
            Reader.Teams => File.ReadAllText(shipped.TeamsFile),
            Reader.Nicknames => File.ReadAllText(shipped.NicknamesFile),
            _ => File.ReadAllText(shipped.BuildFile),
        };
    }

    /// <summary>
    /// Serves both as the path below the root and as the name the message must begin with, so the
    /// two cannot drift apart.
    /// </summary>
    private static string Display(Reader reader) => reader switch
    {
        Reader.Level => "levels/fuzz.json",
        Reader.Teams => "teams.json",
        Reader.Nicknames => "nicknames.json",
        _ => "levels/build.json",
    };

    [Property(MaxTest = 200)]
    public void Arbitrary_bytes_read_or_give_one_line(Reader reader, byte[] bytes) => ReadsOrFailsInOneLine(reader, bytes ?? []);

    [Property(MaxTest = 300)]
    public void Arbitrary_bytes_inside_a_shipped_file_read_or_give_one_line(Reader reader, byte[] bytes, NonNegativeInt at, bool overwrite)
    {
        var file = Encoding.UTF8.GetBytes(Shipped(reader, at.Get)).ToList();
        // The extra one allows a place just past the last byte, where the bytes are appended.
        int place = at.Get % (file.Count + 1);
        bytes ??= [];
        // Stops at the end of the file: with 100 bytes, place 98 and 5 new bytes, 2 are removed
        // and 5 put in, which leaves 103.
        if (overwrite) file.RemoveRange(place, Math.Min(bytes.Length, file.Count - place));
        file.InsertRange(place, bytes);
        ReadsOrFailsInOneLine(reader, file.ToArray());
    }

    /// <summary>One string or field name of a shipped file replaced by arbitrary text, written as JSON escapes or as raw UTF-8.</summary>
    [Property(MaxTest = 400)]
    public void Arbitrary_text_in_a_string_or_a_field_name_reads_or_gives_one_line(Reader reader, int[] units, NonNegativeInt at, bool escaped)
    {
        var text = Shipped(reader, at.Get);
        // Matches a quoted string and steps over escaped quotes inside it, so field names and
        // values are both found whole.
        var strings = Regex.Matches(text, "\"(?:[^\"\\\\]|\\\\.)*\"");
        var target = strings[at.Get % strings.Count];
        var replaced = string.Concat((units ?? []).Select(Unit));
        var literal = escaped ? Escaped(replaced) : Raw(replaced);
        // The match includes its quotes, so new ones are written round the literal.
        var json = text[..target.Index] + "\"" + literal + "\"" + text[(target.Index + target.Length)..];
        ReadsOrFailsInOneLine(reader, Encoding.UTF8.GetBytes(json));
    }

    /// <summary>Mostly the characters that break readers: surrogate halves, controls, quotes, backslashes; then any.</summary>
    private static char Unit(int draw)
    {
        // As unsigned, a negative draw cannot give a negative remainder, which would make a
        // negative index or character. The remainder by 6 picks the kind and the bits above the
        // lowest three pick the character: a draw of 8 gives kind 2 and index 1, a backslash.
        // Remainders 4 and 5 both take any UTF-16 unit.
        uint u = (uint)draw;
        return (u % 6) switch
        {
            0 => (char)(0xD800 + (u >> 3) % 0x800),
            1 => (char)((u >> 3) % 0x20),
            2 => "\"\\/\u007f\u0085\ufeff\ufffe"[(int)((u >> 3) % 7)],
            3 => (char)(0x20 + (u >> 3) % 0x5F),
            _ => (char)((u >> 3) % 0x10000),
        };
    }

    private static string Escaped(string text)
    {
        // Writes each UTF-16 unit on its own, so a lone surrogate half reaches the reader as an
        // escape; encoded directly it would be lost.
        var sb = new StringBuilder();
        foreach (var c in text)
            sb.Append(c is >= ' ' and < (char)0x7F and not '"' and not '\\' ? c.ToString() : $"\\u{(int)c:x4}");
        return sb.ToString();
    }

    /// <summary>As an editor would save it: UTF-8, a lone half becoming U+FFFD; quotes, backslashes and controls still escaped so the file stays JSON.</summary>
    private static string Raw(string text)
    {
        // Lone halves are still in the string returned here; they become U+FFFD when the caller
        // encodes the JSON as UTF-8.
        var sb = new StringBuilder();
        foreach (var c in text)
            sb.Append(c is '"' or '\\' || c < ' ' ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.ToString();
    }

    private void ReadsOrFailsInOneLine(Reader reader, byte[] bytes)
    {
        string display = Display(reader);
        var path = Path.Combine(_root, display);
        File.WriteAllBytes(path, bytes);
        // Runs on another thread so that a reader that never returns fails the test after ten
        // seconds. The result is null for a file that was read, otherwise the message to check.
        var read = Task.Run(() =>
        {
            try
            {
                switch (reader)
                {
                    case Reader.Level: LevelLoader.LoadFile(path, 8, display); break;
                    case Reader.Teams: TeamTableFile.ReadTeams(_folder, out _); break;
                    case Reader.Nicknames: TeamTableFile.ReadNicknames(_folder); break;
                    default: BuildListFile.Read(_folder); break;
                }
                return null;
            }
            catch (LevelFileException e)
            {
                return e.Message;
            }
            catch (Exception e)
            {
                // This prefix cannot match the pattern below, so any other exception type fails
                // the test and shows what it was.
                return $"ESCAPED {e.GetType().Name}: {e.Message}";
            }
        });
        Assert.True(read.Wait(TimeSpan.FromSeconds(10)), $"{reader}: reading hung");
        if (read.Result is not { } message) return;
        // After the file name comes either a path beginning with $ or a line and column, then a
        // problem that is not blank.
        Assert.Matches($"^{Regex.Escape(display)}: (\\$.*?|line \\d+, column \\d+): \\S", message);
        Assert.DoesNotContain(message, char.IsControl);
        for (int i = 0; i < message.Length; i++)
        {
            // A high half followed by a low half is one character, so both are stepped over; a
            // half met in any other place fails. D83D DE00 passes, D83D alone does not.
            if (char.IsHighSurrogate(message[i]) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1])) i++;
            else Assert.False(char.IsSurrogate(message[i]), $"half a character in: {message}");
        }
    }
}
