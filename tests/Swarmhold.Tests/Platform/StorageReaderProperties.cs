/*
 * Feeds generated bytes and text to the preferences, settings, analytics and log code. Compose and
 * Text turn random integers into file contents and strings, clearing the sign bit so that a
 * remainder can index their tables. Preferences and settings are opened on such a file, saved,
 * then opened again with a second log, which therefore shows only what the saved file causes. Each
 * case works in its own folder from FreshFolder, below one folder that Dispose deletes.
 */
using System.Text;
using System.Text.Json;
using FsCheck.Xunit;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Platform;

/// <summary>
/// Whatever bytes sit in a save, the settings or the analytics file, and whatever text reaches
/// the log: nothing throws, at most one warning calls a file damaged, and what the game writes
/// afterwards reads back cleanly and stays the same when written again.
/// </summary>
public sealed class StorageReaderProperties : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "swarmhold-props-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises an IOException too, and a failed clean-up of that
        // kind does not fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    // Pieces of JSON, good and bad, and bytes that are not UTF-8 at all.
    private static readonly byte[][] Pieces =
    [
        .. new[]
        {
            "{", "}", "[", "]", ":", ",", " ", "\n", "\"", "\\", "\"LAST_LEVEL\"", "\"LEVELS_COUNTER\"", "\"master_volume\"",
            "\"frame_rate_cap\"", "\"msaa\"", "\"show_fps\"", "\"\\ud800\"", "\"\\udc00\\ud800\"", "\"\\u0000\"", "\\ud800", "\"x\"",
            "1", "7", "-0", "0.5", "60", "1e999", "-1e400", "99999999999999999999", "2147483648", "true", "false", "null",
            "[[[[[[[[[[[[[[[[", "{\"a\":{\"b\":[1,{\"c\":null}]}}", "\uFEFF", "é", "\U0001F600",
        }.Select(Encoding.UTF8.GetBytes),
        [0x00], [0xFF], [0xC3], [0xED, 0xA0, 0x80], [0xEF, 0xBB, 0xBF], [0x80, 0x80],
    ];

    private static readonly string[] Keys = ["\"LAST_LEVEL\"", "\"LEVELS_COUNTER\"", "\"master_volume\"", "\"effects_volume\"", "\"fullscreen\"",
        "\"frame_rate_cap\"", "\"vsync\"", "\"msaa\"", "\"\\ud800\"", "\"\\udfff\"", "\"a\\u0000b\"", "\"palette\""];

    /// <summary>
    /// Each is well-formed JSON by itself, so an object built from them is too, while the type or
    /// range may still be wrong for the field.
    /// </summary>
    private static readonly string[] Values = ["1", "0", "-3", "0.25", "1.5", "60", "120", "75", "1e999", "true", "false", "null", "\"\\ud800\"",
        "\"text\"", "[]", "{}", "[1,[2,[3]]]", "{\"x\":\"\\udc00\"}", "2147483648", "-2147483649"];

    /// <summary>
    /// Bytes for a file: half the time pieces in any order, half the time an object of known and
    /// unknown members, now and then with raw bytes cut in somewhere.
    /// </summary>
    private static byte[] Compose(int[]? picks, byte[]? noise)
    {
        picks ??= [];
        var bytes = new List<byte>();
        // The lowest bit of the first number picks the form; no numbers at all gives {}.
        if (picks.Length > 0 && (picks[0] & 1) == 0)
        {
            foreach (var p in picks.Take(60)) bytes.AddRange(Pieces[(p & int.MaxValue) % Pieces.Length]);
        }
        else
        {
            // One number chooses both halves by remainder and quotient: 30 with 12 keys gives key
            // 6 and value 2, "vsync": -3. The same key may come up twice.
            var members = picks.Skip(1).Take(24).Select(p => p & int.MaxValue)
                .Select(p => Keys[p % Keys.Length] + ": " + Values[p / Keys.Length % Values.Length]);
            bytes.AddRange(Encoding.UTF8.GetBytes("{" + string.Join(", ", members) + "}"));
        }
        // Needs a second number divisible by four. The extra place lets noise go at the very end:
        // 8 on a file of 5 bytes gives 8 % 6, so it goes in after 2 bytes.
        if (noise is { Length: > 0 } && picks.Length > 1 && (picks[1] & 3) == 0)
            bytes.InsertRange((picks[1] & int.MaxValue) % (bytes.Count + 1), noise.Take(16));
        return bytes.ToArray();
    }

    private string FreshFolder()
    {
        var folder = Path.Combine(_folder, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A fresh folder whose file of that name holds the composed bytes.</summary>
    private string FolderWith(string fileName, int[] picks, byte[] noise, out string path)
    {
        var folder = FreshFolder();
        path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, Compose(picks, noise));
        return folder;
    }

    private static int Damaged(EngineLog log) => log.Recent.Count(e => e.Text.Contains("damaged"));

    [Property(MaxTest = 300)]
    public void Preferences_read_any_bytes_and_what_they_save_reads_back(int[] picks, byte[] noise)
    {
        var folder = FolderWith(Preferences.FileName, picks, noise, out var path);

        var log = new EngineLog(null, echoToStderr: false);
        var prefs = Preferences.Open(folder, log);
        Assert.InRange(Damaged(log), 0, 1);
        Assert.Equal(0, log.Errors);
        // No save call follows, so SetInt has to have written the file by the time it returns.
        prefs.SetInt("LAST_LEVEL", 9);
        var saved = File.ReadAllBytes(path);

        var next = new EngineLog(null, echoToStderr: false);
        var again = Preferences.Open(folder, next);
        Assert.Equal(0, Damaged(next));
        Assert.Equal(prefs.All, again.All);
        Assert.Equal(9, again.GetInt("LAST_LEVEL"));
        // Setting the value it already holds must leave the file byte for byte the same.
        again.SetInt("LAST_LEVEL", 9);
        Assert.Equal(saved, File.ReadAllBytes(path));
    }

    [Property(MaxTest = 300)]
    public void Settings_read_any_bytes_and_what_they_save_reads_back(int[] picks, byte[] noise, bool fullscreen)
    {
        var folder = FolderWith(SettingsStore.FileName, picks, noise, out var path);

        var log = new EngineLog(null, echoToStderr: false);
        var store = SettingsStore.Open(folder, log);
        Assert.InRange(Damaged(log), 0, 1);
        // At most one line for the file and one for each field.
        Assert.InRange(log.Warnings, 0, SettingsFields.All.Count + 1);
        // Keeps full .NET type names, such as those of exceptions, out of the lines.
        Assert.All(log.Recent, e => Assert.DoesNotContain("System.", e.Text));
        store.Set(store.Current with { Fullscreen = fullscreen, FrameRateCap = 30 });
        store.Save();
        var saved = File.ReadAllBytes(path);

        var next = new EngineLog(null, echoToStderr: false);
        var again = SettingsStore.Open(folder, next);
        Assert.Equal(0, Damaged(next));
        Assert.Equal(store.Current, again.Current);
        // Saved without a change, straight from what was read back, which shows that reading and
        // writing agree.
        again.Save();
        Assert.Equal(saved, File.ReadAllBytes(path));
    }

    private static readonly string[] TextPieces = ["a", "level_start", "\ud800", "\udc00", "\0", "\n", "\r", "\"", "\\", "é", "\uFEFF", "\U0001F600", "\u2028"];

    /// <summary>
    /// Joins up to 20 pieces. Halves of a surrogate pair may land alone, or side by side and form a
    /// real character.
    /// </summary>
    private static string Text(int[]? picks) => string.Concat((picks ?? []).Take(20).Select(p => TextPieces[(p & int.MaxValue) % TextPieces.Length]));

    [Property(MaxTest = 200)]
    public void Analytics_start_each_event_on_a_line_of_its_own_after_any_bytes(byte[] before, int[] name)
    {
        var folder = FreshFolder();
        var path = Path.Combine(folder, AnalyticsClient.FileName);
        before ??= [];
        File.WriteAllBytes(path, before);

        var log = new EngineLog(null, echoToStderr: false);
        var client = new AnalyticsClient(folder, log);
        client.ReportEvent(Text(name), "{\"level_number\":1}");
        client.Flush();

        Assert.Equal(0, log.Warnings);
        var after = File.ReadAllBytes(path);
        Assert.Equal(before, after.Take(before.Length));
        var added = after.AsSpan(before.Length);
        // An unfinished last line must be closed first: ab becomes ab, newline, event, newline,
        // while an empty file or one ending in a newline gets the event directly.
        if (before.Length > 0 && before[^1] != '\n')
        {
            Assert.Equal((byte)'\n', added[0]);
            added = added[1..];
        }
        Assert.Equal((byte)'\n', added[^1]);
        // A newline in the generated name has to be escaped, or the event would span two lines.
        Assert.Equal(-1, added[..^1].IndexOf((byte)'\n'));
        using var doc = JsonDocument.Parse(added.ToArray());
        Assert.Equal(1, doc.RootElement.GetProperty("payload").GetProperty("level_number").GetInt32());
    }

    [Property(MaxTest = 200)]
    public void The_log_takes_any_text(int[][] messages)
    {
        var folder = FreshFolder();
        var texts = (messages ?? []).Select(Text).ToList();
        // The log is disposed before its file is read, so the checks see its finished output.
        using (var log = new EngineLog(folder, echoToStderr: false))
            foreach (var text in texts) log.Warning(text);

        // Without messages the file is not read, as it need not exist.
        var bytes = texts.Count == 0 ? [] : File.ReadAllBytes(Path.Combine(folder, EngineLog.FileName));
        Assert.True(System.Text.Unicode.Utf8.IsValid(bytes));
        // One newline per message plus those inside it: "a\n" and "x" give 3. Byte 0x0A never
        // occurs within a longer UTF-8 sequence, so counting bytes is exact.
        Assert.Equal(texts.Count + texts.Sum(t => t.Count(c => c == '\n')), bytes.Count(b => b == '\n'));
    }
}
