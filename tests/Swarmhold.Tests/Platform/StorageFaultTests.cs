using Swarmhold.Platform;
using Xunit.Abstractions;

namespace Swarmhold.Tests.Platform;

/// <summary>
/// A save that cannot be written: a full disk or a folder that refuses files. The game goes on,
/// keeps the value for this run, says so once in the log, and the last good file stays whole.
/// </summary>
public sealed class StorageFaultTests : IDisposable
{
    private const int ENOSPC = 28;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "swarmhold-storage-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new(null, echoToStderr: false);
    private readonly ITestOutputHelper _output;

    public StorageFaultTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
            try { File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); } catch (IOException) { }
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A disk that takes <paramref name="room"/> bytes and then is full.</summary>
    private sealed class FullDisk(Stream inner, int room) : Stream
    {
        private int _written;
        public override void Write(byte[] buffer, int offset, int count)
        {
            int fits = Math.Min(count, room - _written);
            if (fits > 0) inner.Write(buffer, offset, fits);
            _written += Math.Max(fits, 0);
            if (fits < count) throw new IOException("No space left on device", ENOSPC);
        }
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>Makes the data folder refuse new files; true when done by the system, false when simulated.</summary>
    private bool MakeReadOnly(Action<Func<Stream, Stream>> inject)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var probe = Path.Combine(_folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        // Root writes through a read-only mode bit; the refusal the system would give is simulated.
        inject(_ => throw new UnauthorizedAccessException($"Access to the path '{_folder}' is denied."));
        return false;
    }

    public static TheoryData<string, string> Cases => new()
    {
        { "preferences", "disk full at the first byte" },
        { "preferences", "disk full half-way" },
        { "preferences", "read-only data folder" },
        { "settings", "disk full at the first byte" },
        { "settings", "disk full half-way" },
        { "settings", "read-only data folder" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_save_that_cannot_be_written_keeps_the_last_good_file_and_the_game_going(string store, string fault)
    {
        bool prefs = store == "preferences";
        var path = Path.Combine(_folder, prefs ? Preferences.FileName : SettingsStore.FileName);
        var p = Preferences.Open(_folder, _log);
        var s = SettingsStore.Open(_folder, _log);
        if (prefs) p.SetInt("LAST_LEVEL", 4);
        else
        {
            s.Set(GameSettings.Defaults with { MasterVolume = 0.3f });
            s.Save();
        }
        var good = File.ReadAllText(path);
        Action<Func<Stream, Stream>> inject = w => { (prefs ? p.File : s.File)!.WriteThrough = w; };

        switch (fault)
        {
            case "disk full at the first byte": inject(f => new FullDisk(f, 0)); break;
            case "disk full half-way": inject(f => new FullDisk(f, good.Length / 2)); break;
            case "read-only data folder": _output.WriteLine(MakeReadOnly(inject) ? "read-only by chmod" : "read-only simulated (running as root)"); break;
        }

        if (prefs) p.SetInt("LAST_LEVEL", 5);
        else
        {
            s.Set(GameSettings.Defaults with { MasterVolume = 0.9f });
            s.Save();
        }

        // This run goes on with the new value; the file on disk is the last good one, whole.
        if (prefs) Assert.Equal(5, p.GetInt("LAST_LEVEL"));
        else Assert.Equal(0.9f, s.Current.MasterVolume);
        Assert.Equal(good, File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_folder).Where(f => !f.EndsWith(prefs ? SettingsStore.FileName : Preferences.FileName)));
        Assert.Contains(_log.Recent, e => e.Level == LogLevel.Warning && e.Text.Contains("could not be saved"));
        Assert.Equal(0, _log.Errors);

        // The next run reads the last good value.
        if (prefs) Assert.Equal(4, Preferences.Open(_folder, _log).GetInt("LAST_LEVEL"));
        else Assert.Equal(0.3f, SettingsStore.Open(_folder, _log).Current.MasterVolume);
    }

    [Fact]
    public void A_data_folder_that_cannot_exist_leaves_saves_in_memory()
    {
        // A file where a folder of the path should be: nothing below it can ever be created.
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "x");
        var data = Path.Combine(blocker, "swarmhold");
        var log = new EngineLog(data, echoToStderr: false);
        var prefs = Preferences.Open(data, log);
        var settings = SettingsStore.Open(data, log);

        prefs.SetInt("LAST_LEVEL", 3);
        settings.Set(GameSettings.Defaults with { MasterVolume = 0.5f });
        settings.Save();
        log.Info("still logging");

        Assert.Equal(3, prefs.GetInt("LAST_LEVEL"));
        Assert.Equal(0.5f, settings.Current.MasterVolume);
        Assert.Equal("x", File.ReadAllText(blocker));
        Assert.True(log.Contains("could not be saved"));
    }

    [Theory]
    [InlineData("preferences")]
    [InlineData("settings")]
    public void A_file_that_cannot_be_read_at_start_is_never_overwritten(string store)
    {
        bool prefs = store == "preferences";
        var path = Path.Combine(_folder, prefs ? Preferences.FileName : SettingsStore.FileName);
        var text = prefs ? """{"LAST_LEVEL":7}""" : """{"master_volume":0.25}""";
        File.WriteAllText(path, text);
        Preferences? p = null;
        SettingsStore? s = null;
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            if (prefs) p = Preferences.Open(_folder, _log);
            else s = SettingsStore.Open(_folder, _log);
        }

        for (int i = 1; i <= 2; i++)
        {
            p?.SetInt("LAST_LEVEL", i);
            s?.Set(GameSettings.Defaults with { MasterVolume = i / 4f + 0.5f });
            s?.Save();
        }

        // The run goes on with its values in memory; the file keeps the ones it could not show us.
        if (prefs) Assert.Equal(2, p!.GetInt("LAST_LEVEL"));
        else Assert.Equal(1f, s!.Current.MasterVolume);
        Assert.Equal(text, File.ReadAllText(path));
        // One line says so, at the start; the refused saves add none.
        var said = Assert.Single(_log.Recent);
        Assert.Equal(LogLevel.Warning, said.Level);
        Assert.Contains($"{path}: cannot read the file", said.Text);
        Assert.Contains("left as it is", said.Text);
    }
}
