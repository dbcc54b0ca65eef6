/*
 * Checks how Preferences loads, repairs and saves its JSON file, using real files in a temporary
 * folder. Most tests write a file, open it through Preferences, then look at the values, the log
 * and the folder. Opening a second time stands for a restart, since it has just the disk to go by.
 * SetInt is expected to write at once, so no test calls a separate save.
 */
using System.Text.Json;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the random name gives each case a folder
    /// of its own and cases cannot see each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "swarmhold-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log;

    public PreferencesTests()
    {
        Directory.CreateDirectory(_folder);
        _log = new EngineLog(null, echoToStderr: false);
    }

    private string PrefsPath => Path.Combine(_folder, Preferences.FileName);

    public void Dispose()
    {
        // A folder that cannot be removed is left behind, so that a cleanup problem does not turn
        // a passing test into a failing one.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void Values_read_with_a_default_of_zero_and_survive_a_restart()
    {
        var prefs = Preferences.Open(_folder, _log);
        Assert.False(prefs.HasKey("LAST_LEVEL"));
        Assert.Equal(0, prefs.GetInt("LAST_LEVEL"));

        prefs.SetInt("LAST_LEVEL", 4);
        prefs.SetInt("LEVELS_COUNTER", -2);

        // The first object is still alive and was never told to save, so these values can have
        // come from the file alone.
        var again = Preferences.Open(_folder, _log);
        Assert.True(again.HasKey("LAST_LEVEL"));
        Assert.Equal(4, again.GetInt("LAST_LEVEL"));
        Assert.Equal(-2, again.GetInt("LEVELS_COUNTER"));
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(4, doc.RootElement.GetProperty("LAST_LEVEL").GetInt32());
    }

    /// <summary>
    /// All five cases must give no values. In the first, nothing follows the 3 to show that the
    /// number is complete, and it is dropped. The third is valid JSON but not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"LAST_LEVEL\": 3")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    public void A_damaged_file_is_moved_aside_and_the_game_starts_with_empty_preferences(string damaged)
    {
        File.WriteAllText(PrefsPath, damaged);

        var prefs = Preferences.Open(_folder, _log);

        Assert.Empty(prefs.All);
        var aside = Assert.Single(Directory.GetFiles(_folder, Preferences.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(_log.Recent, e => e.Level == LogLevel.Warning && e.Text.Contains("damaged"));

        // Setting the damaged file aside frees the name, so saving has to work again straight
        // away.
        prefs.SetInt("LAST_LEVEL", 2);
        Assert.Equal(2, Preferences.Open(_folder, _log).GetInt("LAST_LEVEL"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_set_aside()
    {
        File.WriteAllText(PrefsPath, "first");
        Preferences.Open(_folder, _log);
        File.WriteAllText(PrefsPath, "second");
        Preferences.Open(_folder, _log);

        // Contents are sorted because GetFiles promises no order. Finding both texts shows that
        // the second file got a name of its own.
        var asides = Directory.GetFiles(_folder, Preferences.FileName + ".damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], asides);
    }

    [Fact]
    public void Values_that_are_not_integers_are_kept_in_the_file_as_they_are()
    {
        // The doubled backslashes put JSON escapes into the file, each naming half of a surrogate
        // pair, which is not valid text. One such escape is a key, the other a value.
        const string text = "{\n  \"LAST_LEVEL\": 5,\n  \"NAME\": \"x\",\n  \"BIG\": 1e40,\n  \"HALF\": 0.5,\n"
            + "  \"\\ud800\": [1, {\"a\": null}],\n  \"TEXT\": \"\\udc00\"\n}";
        File.WriteAllText(PrefsPath, text);

        var prefs = Preferences.Open(_folder, _log);

        Assert.Equal(5, prefs.GetInt("LAST_LEVEL"));
        Assert.Single(prefs.All);
        // One warning each for NAME, BIG, HALF, the broken key and TEXT.
        Assert.Equal(5, _log.Warnings);
        Assert.Contains(_log.Recent, e => e.Text.EndsWith(": the key '\\ud800' is not valid text; kept in the file as it is."));
        Assert.Contains(_log.Recent, e => e.Text.EndsWith(": 'BIG' is 1e40, not an integer; kept in the file as it is."));
        prefs.SetInt("LAST_LEVEL", 6);
        prefs.SetInt("LEVELS_COUNTER", 2);
        // The save must leave foreign entries as they were written, down to 1e40 and the spacing.
        // The known key changes in place and the new one goes last, in the same indentation.
        Assert.Equal(text.Replace("\"LAST_LEVEL\": 5", "\"LAST_LEVEL\": 6").Replace("\n}", ",\n  \"LEVELS_COUNTER\": 2\n}"), File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void Thousands_of_keys_the_game_cannot_read_get_a_few_lines_and_stay_in_the_file()
    {
        var keys = Enumerable.Range(0, 20000).Select(i => $"\"K{i}\": \"v\"");
        File.WriteAllText(PrefsPath, "{" + string.Join(", ", keys) + ", \"LAST_LEVEL\": 3}");

        var prefs = Preferences.Open(_folder, _log);

        Assert.Equal(3, prefs.GetInt("LAST_LEVEL"));
        // Eight keys get a line each and one line sums up the rest: 20000 - 8 = 19992, and 8 + 1 =
        // 9 warnings.
        Assert.Equal(9, _log.Warnings);
        Assert.EndsWith(": 19992 more keys the game cannot read; kept in the file as they are.", _log.Recent[^1].Text);
        prefs.SetInt("LAST_LEVEL", 4);
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        // The 20000 unread keys plus LAST_LEVEL, so a save drops none of them.
        Assert.Equal(20001, doc.RootElement.EnumerateObject().Count());
    }

    /// <summary>
    /// Given as bytes because some cases are not valid UTF-8 and could not pass through a string.
    /// Odd but well-formed JSON, such as half a surrogate pair, a leading byte order mark or a huge
    /// number, is not damage. Where the syntax breaks, values completed before the break are kept:
    /// the file cut off inside "TUT" still gives 7. The last case is a lone string with no object
    /// to read, so it gives 0.
    /// </summary>
    public static TheoryData<byte[], int, bool> Readings => new()
    {
        // bytes, LAST_LEVEL read from them, whether the file is set aside
        { "{\"\\ud800\": 1, \"LAST_LEVEL\": 4}"u8.ToArray(), 4, false },
        { "{\"LAST_LEVEL\": 4, \"\\udfff\\ud800\": \"\\ud800\"}"u8.ToArray(), 4, false },
        { "\uFEFF{\"LAST_LEVEL\": 4}"u8.ToArray(), 4, false },
        { "{\"LAST_LEVEL\": 4, \"N\": 99999999999999999999999999}"u8.ToArray(), 4, false },
        { [.. "{\"LAST_LEVEL\": 4, \""u8, 0xC3, 0x28, 0xFF, .. "\": 1}"u8], 4, true },
        { [.. "{\"LAST_LEVEL\": 4, \"N\": \""u8, 0x00, .. "\"}"u8], 4, true },
        { [.. "{\"LAST_LEVEL\": 4, \"N\": "u8, .. Enumerable.Repeat((byte)'[', 100), .. Enumerable.Repeat((byte)']', 100), .. "}"u8], 4, true },
        { "{\"LAST_LEVEL\": 7, \"LEVELS_COUNTER\": 5, \"TUT"u8.ToArray(), 7, true },
        { "{\"LAST_LEVEL\": 4} trailing"u8.ToArray(), 4, true },
        { "\"LAST_LEVEL\""u8.ToArray(), 0, true },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Any_bytes_give_what_could_be_read_and_the_next_start_reads_cleanly(byte[] bytes, int lastLevel, bool setAside)
    {
        File.WriteAllBytes(PrefsPath, bytes);

        var prefs = Preferences.Open(_folder, _log);

        Assert.Equal(lastLevel, prefs.GetInt("LAST_LEVEL"));
        var asides = Directory.GetFiles(_folder, Preferences.FileName + ".damaged-*");
        Assert.Equal(setAside ? 1 : 0, asides.Length);
        Assert.Equal(setAside ? 1 : 0, _log.Recent.Count(e => e.Text.Contains("damaged")));
        // The copy set aside must match byte for byte, so nothing is lost even where the repair
        // kept just a part.
        if (setAside) Assert.Equal(bytes, File.ReadAllBytes(asides[0]));

        // Whatever was kept is in place already: the next start reads it and finds nothing damaged.
        var log = new EngineLog(null, echoToStderr: false);
        var again = Preferences.Open(_folder, log);
        Assert.Equal(prefs.All, again.All);
        Assert.DoesNotContain(log.Recent, e => e.Text.Contains("damaged"));
        again.SetInt("TUTORIAL_COMPLETED", 1);
        Assert.Equal(1, Preferences.Open(_folder, log).GetInt("TUTORIAL_COMPLETED"));
    }

    [Fact]
    public void A_file_past_the_size_limit_is_set_aside_without_being_read_whole()
    {
        // The block closes the file before Preferences opens it. SetLength stretches it past the
        // limit without writing a megabyte, while the readable LAST_LEVEL at the start would show
        // up in All if the content were parsed.
        using (var file = File.Create(PrefsPath))
        {
            file.Write("{\"LAST_LEVEL\": 3, \"PAD\": \""u8);
            file.SetLength(JsonObjectFile.MaxBytes + 2);
        }

        var prefs = Preferences.Open(_folder, _log);

        Assert.Empty(prefs.All);
        Assert.Contains(_log.Recent, e => e.Text.Contains("damaged (it is larger than 1 MB)"));
        Assert.Single(Directory.GetFiles(_folder, Preferences.FileName + ".damaged-*"));
    }

    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var prefs = Preferences.Open(_folder, _log);
        for (int i = 0; i < 20; i++) prefs.SetInt("KEY" + i, i);

        // Twenty saves must leave a single file, so each temporary file has been renamed or
        // removed.
        Assert.Equal([PrefsPath], Directory.GetFiles(_folder));
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(20, doc.RootElement.EnumerateObject().Count());
    }

    [Theory]
    [InlineData("folder", false)]
    [InlineData("named pipe", false)]
    [InlineData("file left by a run that died mid-write", true)]
    public async Task Something_where_the_new_content_goes_first_never_loses_the_good_file(string inTheWay, bool saves)
    {
        var prefs = Preferences.Open(_folder, _log);
        prefs.SetInt("LAST_LEVEL", 1);
        var good = File.ReadAllText(PrefsPath);
        // Must match the name Preferences writes to before renaming. With another name the
        // obstacle would be missed, and the two cases that expect a failed save would break.
        var temp = Path.Combine(_folder, "." + Preferences.FileName + "." + Environment.ProcessId + ".tmp");
        switch (inTheWay)
        {
            case "folder": Directory.CreateDirectory(temp); break;
            case "named pipe":
                // mkfifo is run on Linux alone; elsewhere this case ends here and passes.
                if (!OperatingSystem.IsLinux()) return;
                using (var mk = System.Diagnostics.Process.Start("mkfifo", temp)) mk.WaitForExit();
                break;
            default: File.WriteAllText(temp, "{\"LAST_LE"); break;
        }

        // Opening a pipe to write would wait for a reader for ever.
        await Task.Run(() => prefs.SetInt("LAST_LEVEL", 2)).WaitAsync(TimeSpan.FromSeconds(10));

        // The running game sees the new value even when saving failed; the next check reads what
        // reached the disk.
        Assert.Equal(2, prefs.GetInt("LAST_LEVEL"));
        Assert.Equal(saves ? 2 : 1, Preferences.Open(_folder, new EngineLog(null, false)).GetInt("LAST_LEVEL"));
        if (!saves) Assert.Equal(good, File.ReadAllText(PrefsPath));
        Assert.Equal(saves ? 0 : 1, _log.Recent.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("could not be saved")));
        // A folder or pipe in the way stays as it was; a left-over file is replaced, then renamed into place.
        var expected = inTheWay switch { "folder" => FileKind.Directory, "named pipe" => FileKind.NamedPipe, _ => FileKind.Missing };
        Assert.Equal(expected, RegularFile.KindOf(temp));
    }

    [Fact]
    public void A_missing_data_folder_is_created_on_the_first_write()
    {
        var nested = Path.Combine(_folder, "deeper", "still");
        // Opening works without the folder, and the write has to create both missing levels.
        var prefs = Preferences.Open(nested, _log);
        prefs.SetInt("TUTORIAL_COMPLETED", 1);
        Assert.Equal(1, Preferences.Open(nested, _log).GetInt("TUTORIAL_COMPLETED"));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_never_crashes_the_game()
    {
        // A folder holding the file's own name defeats both reading and saving, so the value lives
        // in memory and the folder must stay.
        Directory.CreateDirectory(PrefsPath);
        var prefs = Preferences.Open(_folder, _log);
        prefs.SetInt("LAST_LEVEL", 3);
        Assert.Equal(3, prefs.GetInt("LAST_LEVEL"));
        Assert.True(Directory.Exists(PrefsPath));
    }
}
