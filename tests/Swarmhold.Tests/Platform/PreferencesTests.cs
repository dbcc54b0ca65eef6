/*
 * Exercises Preferences against real files: integers that outlive the instance that wrote them,
 * and recovery when the file is damaged, locked or blocked. Opening the same folder again plays
 * the part of a restart, so whatever the second instance returns must have come from disk.
 * Failures are expected to surface as entries in the shared log and not as exceptions, so several
 * tests check the log as well as the values.
 */
using System.Text.Json;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random name gives each test a
    /// folder, and therefore a file, of its own.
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
        // Cleanup is best effort: a folder that is still in use must not turn a passing test into
        // a failing one.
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

        var again = Preferences.Open(_folder, _log);
        Assert.True(again.HasKey("LAST_LEVEL"));
        Assert.Equal(4, again.GetInt("LAST_LEVEL"));
        Assert.Equal(-2, again.GetInt("LEVELS_COUNTER"));
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(4, doc.RootElement.GetProperty("LAST_LEVEL").GetInt32());
    }

    [Theory]
    [InlineData("{\"LAST_LEVEL\": 3")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    public void A_damaged_file_is_moved_aside_and_the_game_starts_with_empty_preferences(string damaged)
    {
        // The cases cover cut-off JSON, plain text, valid JSON whose root is an array, an empty
        // file and NUL characters. Each must take the same path, with the content kept unchanged
        // under the new name.
        File.WriteAllText(PrefsPath, damaged);

        var prefs = Preferences.Open(_folder, _log);

        Assert.Empty(prefs.All);
        var aside = Assert.Single(Directory.GetFiles(_folder, Preferences.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(_log.Recent, e => e.Level == LogLevel.Warning && e.Text.Contains("damaged"));

        // Moving the damaged file frees its name, so saving has to work again straight away.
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

        // The files are sorted by content because the directory listing promises no order.
        var asides = Directory.GetFiles(_folder, Preferences.FileName + ".damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first", "second"], asides);
    }

    [Fact]
    public void Values_that_are_not_integers_are_skipped_and_the_rest_kept()
    {
        File.WriteAllText(PrefsPath, """{"LAST_LEVEL": 5, "NAME": "x", "BIG": 1e40, "HALF": 0.5}""");
        var prefs = Preferences.Open(_folder, _log);
        // A string, a number beyond the int range and a fraction are dropped one by one with a
        // warning each, which makes the 3 below; only LAST_LEVEL remains.
        Assert.Equal(5, prefs.GetInt("LAST_LEVEL"));
        Assert.Single(prefs.All);
        Assert.Equal(3, _log.Warnings);
    }

    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var prefs = Preferences.Open(_folder, _log);
        for (int i = 0; i < 20; i++) prefs.SetInt("KEY" + i, i);

        // Comparing the whole listing means any leftover temporary file fails the test, whatever
        // its name.
        Assert.Equal([PrefsPath], Directory.GetFiles(_folder));
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(20, doc.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void A_write_that_fails_keeps_the_previous_good_file_and_the_value_for_this_run()
    {
        var prefs = Preferences.Open(_folder, _log);
        prefs.SetInt("LAST_LEVEL", 1);
        var good = File.ReadAllText(PrefsPath);
        // Something is in the way where the new content would be written first.
        var blocker = Path.Combine(_folder, "." + Preferences.FileName + "." + Environment.ProcessId + ".tmp");
        // The path must match the temporary name Preferences builds, process id included. A
        // directory there makes creating the file fail before the real one is touched.
        Directory.CreateDirectory(blocker);

        prefs.SetInt("LAST_LEVEL", 2);

        Assert.Equal(good, File.ReadAllText(PrefsPath));
        Assert.Equal(2, prefs.GetInt("LAST_LEVEL"));
        Assert.Contains(_log.Recent, e => e.Level == LogLevel.Warning && e.Text.Contains("could not be saved"));
    }

    [Fact]
    public void A_missing_data_folder_is_created_on_the_first_write()
    {
        var nested = Path.Combine(_folder, "deeper", "still");
        var prefs = Preferences.Open(nested, _log);
        prefs.SetInt("TUTORIAL_COMPLETED", 1);
        Assert.Equal(1, Preferences.Open(nested, _log).GetInt("TUTORIAL_COMPLETED"));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_never_crashes_the_game()
    {
        Directory.CreateDirectory(PrefsPath);
        var prefs = Preferences.Open(_folder, _log);
        prefs.SetInt("LAST_LEVEL", 3);
        Assert.Equal(3, prefs.GetInt("LAST_LEVEL"));
        Assert.True(Directory.Exists(PrefsPath));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_overwritten()
    {
        File.WriteAllText(PrefsPath, """{"LAST_LEVEL":7}""");
        Preferences prefs;
        // FileShare.None makes the read inside Open fail. The lock is gone before SetInt runs, so
        // a write would be possible by then; reading 7 back shows that the instance holds off
        // because its load failed.
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            prefs = Preferences.Open(_folder, _log);

        prefs.SetInt("LAST_LEVEL", 1);

        Assert.Equal(1, prefs.GetInt("LAST_LEVEL"));
        Assert.Equal(7, Preferences.Open(_folder, _log).GetInt("LAST_LEVEL"));
        Assert.Equal(1, _log.Errors);
    }
}
