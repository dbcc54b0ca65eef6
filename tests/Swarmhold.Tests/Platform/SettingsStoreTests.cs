using Swarmhold.Platform;

namespace Swarmhold.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "swarmhold-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsStoreTests() => Directory.CreateDirectory(_dir);

    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    private SettingsStore Open(out EngineLog log)
    {
        log = new EngineLog(null, echoToStderr: false);
        return SettingsStore.Open(_dir, log);
    }

    [Fact]
    public void Settings_saved_in_one_run_are_read_back_by_the_next()
    {
        var chosen = new GameSettings
        {
            MasterVolume = 0.3f, EffectsVolume = 0.7f, Fullscreen = true, FrameRateCap = 0, VSync = true, ShowFps = true, Msaa = false,
            ColorVision = ColorVision.Deuteranopia,
        };
        var first = Open(out _);
        Assert.Equal(GameSettings.Defaults, first.Current);
        first.Set(chosen);
        Assert.True(first.IsDirty);
        first.Save();

        var second = Open(out var log);
        Assert.Equal(chosen, second.Current);
        Assert.Equal(0, log.Warnings);
        // Written whole and in place: no temporary file is left behind.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{ \"master_volume\": 0.5, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"master_volume\": \"loud\" }")]
    [InlineData("{ \"fullscreen\": 1 }")]
    [InlineData("{ \"color_vision\": 2 }")]
    [InlineData("")]
    public void A_damaged_file_gives_the_defaults_and_one_warning_and_is_moved_aside(string damaged)
    {
        File.WriteAllText(FilePath, damaged);

        var store = Open(out var log);

        Assert.Equal(GameSettings.Defaults, store.Current);
        Assert.Equal(1, log.Warnings);
        Assert.Contains("damaged", log.Recent[^1].Text);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));

        // The next save writes a sound file again, and the damaged copy stays for a look.
        store.Set(store.Current with { ShowFps = true });
        store.Save();
        Assert.True(Open(out _).Current.ShowFps);
        Assert.True(File.Exists(aside));
    }

    [Theory]
    [InlineData("{ \"master_volume\": 7, \"effects_volume\": -2, \"frame_rate_cap\": 75 }", 1f, 0f, GameSettings.DefaultFrameRateCap)]
    [InlineData("{ \"frame_rate_cap\": 120 }", 1f, 1f, 120)]
    [InlineData("{}", 1f, 1f, GameSettings.DefaultFrameRateCap)]
    [InlineData("{ \"color_vision\": \"infrared\" }", 1f, 1f, GameSettings.DefaultFrameRateCap)]
    public void Values_out_of_range_are_brought_back_and_missing_ones_keep_their_defaults(string json, float master, float effects, int cap)
    {
        File.WriteAllText(FilePath, json);

        var s = Open(out var log).Current;

        Assert.Equal(master, s.MasterVolume);
        Assert.Equal(effects, s.EffectsVolume);
        Assert.Equal(cap, s.FrameRateCap);
        Assert.True(s.Msaa);
        Assert.Equal(ColorVision.Standard, s.ColorVision);
        Assert.Equal(0, log.Warnings);
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void The_frame_rate_cap_cycles_through_the_offered_caps()
    {
        var s = GameSettings.Defaults;
        var seen = new List<int>();
        for (int i = 0; i < GameSettings.FrameRateCaps.Length + 1; i++)
        {
            seen.Add(s.FrameRateCap);
            s = s with { FrameRateCap = s.NextFrameRateCap() };
        }
        Assert.Equal([60, 120, 0, 30, 60], seen);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
