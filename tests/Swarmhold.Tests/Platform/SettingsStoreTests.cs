/*
 * Checks that settings survive a save and reopen, and that bad input costs as little as possible.
 * Open builds a store over a private folder, so opening again in the same test stands for the next
 * run of the game. A file that cannot be read as a whole is moved aside and gives the defaults,
 * whereas one bad field falls back alone and keeps its text in the file until that setting
 * changes. The last tests need no file: they cover a string setting's reader and the cycling of
 * frame rate caps.
 */
namespace Swarmhold.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and cases
    /// cannot see one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "swarmhold-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsStoreTests() => Directory.CreateDirectory(_dir);

    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    /// <summary>
    /// Hands out a fresh log with each store, so warning counts cover that one opening and not
    /// earlier ones.
    /// </summary>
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
            MasterVolume = 0.3f,
            EffectsVolume = 0.7f,
            MusicVolume = 0.4f,
            Fullscreen = true,
            FrameRateCap = 0,
            VSync = true,
            ShowFps = true,
            Msaa = false,
            ReduceMotion = true,
            UiScale = 125,
            Window = new WindowRect(-1900, 40, 1600, 900),
            ColorVision = ColorVision.Deuteranopia,
            Bindings = Bindings.Defaults.WithKey(InputAction.SteerUp, 0, KeyCode.I, out _).WithPad(InputAction.Confirm, PadButton.X, out _),
        };
        var first = Open(out _);
        Assert.Equal(GameSettings.Defaults, first.Current);
        first.Set(chosen);
        // Set changes Current but leaves the change unsaved; Save has to follow before another
        // store can see it.
        Assert.True(first.IsDirty);
        first.Save();

        var second = Open(out var log);
        // The second store builds its own objects from the file, so this relies on GameSettings,
        // with its window and bindings, comparing by value. The window's negative x must survive
        // too.
        Assert.Equal(chosen, second.Current);
        Assert.Equal(0, log.Warnings);
        // Written whole and in place: no temporary file is left behind.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Four kinds of damage to the whole file: an object cut short, valid JSON whose root is an
    /// array, an empty file, and a long run of arrays never closed.
    /// </summary>
    [Theory]
    [InlineData("{ \"master_volume\": 0.5, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{ \"a\": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[ }")]
    public void A_damaged_file_gives_the_defaults_and_one_warning_and_is_moved_aside(string damaged)
    {
        File.WriteAllText(FilePath, damaged);

        var store = Open(out var log);

        Assert.Equal(GameSettings.Defaults, store.Current);
        Assert.Equal(1, log.Warnings);
        Assert.Contains("damaged", log.Recent[^1].Text);
        Assert.False(File.Exists(FilePath));
        // The suffix after the prefix varies, so the copy is found by pattern. Its text must equal
        // the input exactly, since it is the only record of what the player had.
        var aside = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));

        // The next save writes a sound file again, and the damaged copy stays for a look.
        store.Set(store.Current with { ShowFps = true });
        store.Save();
        Assert.True(Open(out _).Current.ShowFps);
        Assert.True(File.Exists(aside));
    }

    // The other fields in the file hold values apart from the defaults, so a reset of all of them shows.
    private const string GoodFields = "\"effects_volume\": 0.25, \"show_fps\": true, \"msaa\": false";

    public static TheoryData<string, string> BadFields => new()
    {
        { "\"master_volume\": \"loud\"", "master_volume" },
        { "\"master_volume\": 7", "master_volume" },
        { "\"master_volume\": -0.5", "master_volume" },
        { "\"master_volume\": 1e999", "master_volume" },
        { "\"music_volume\": 2", "music_volume" },
        { "\"fullscreen\": 1", "fullscreen" },
        { "\"vsync\": null", "vsync" },
        { "\"frame_rate_cap\": 75", "frame_rate_cap" },
        { "\"frame_rate_cap\": 60.5", "frame_rate_cap" },
        { "\"frame_rate_cap\": 1e40", "frame_rate_cap" },
        { "\"frame_rate_cap\": \"\\ud800\"", "frame_rate_cap" },
        { "\"fullscreen\": {\"on\": [true]}", "fullscreen" },
        { "\"ui_scale\": 110", "ui_scale" },
        // Two moves on one key, an action or a key the game does not know, a key twice, a number for a key, the wrong kind.
        { "\"bindings\": {\"steer_up\": {\"keys\": [\"W\"], \"pad\": null}, \"steer_down\": {\"keys\": [\"W\"]}}", "bindings" },
        { "\"bindings\": {\"confirm\": {\"pad\": \"B\"}}", "bindings" },
        { "\"bindings\": {\"jump\": {\"keys\": [\"Space\"]}}", "bindings" },
        { "\"bindings\": {\"steer_up\": {\"keys\": [\"Hyper\"]}}", "bindings" },
        { "\"bindings\": {\"steer_up\": {\"keys\": [\"I\", \"I\"]}}", "bindings" },
        { "\"bindings\": {\"steer_up\": {\"keys\": [\"87\"]}}", "bindings" },
        { "\"bindings\": {\"steer_up\": {\"keys\": [\"I\", \"J\", \"K\"]}}", "bindings" },
        { "\"bindings\": {\"steer_up\": {\"keys\": [\"\\ud800\"]}}", "bindings" },
        { "\"bindings\": [\"W\"]", "bindings" },
        { "\"window\": {\"x\": 10, \"y\": 10, \"width\": 50, \"height\": 600}", "window" },
        { "\"window\": {\"x\": 10, \"y\": 10, \"width\": 800}", "window" },
        { "\"window\": {\"x\": 0.5, \"y\": 10, \"width\": 800, \"height\": 600}", "window" },
        { "\"window\": \"big\"", "window" },
        // A palette this game does not have (a later one's), a number for a name, the name in other case.
        { "\"color_vision\": \"infrared\"", "color_vision" },
        { "\"color_vision\": 2", "color_vision" },
        { "\"color_vision\": \"Protanopia\"", "color_vision" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_bad_field_takes_its_default_alone_and_stays_in_the_file_until_changed(string bad, string field)
    {
        // The bad field goes first so that the check on the saved file can look for it at the very
        // start.
        var text = "{ " + bad + ", " + GoodFields + " }";
        File.WriteAllText(FilePath, text);

        var store = Open(out var log);

        var expected = GameSettings.Defaults with { EffectsVolume = 0.25f, ShowFps = true, Msaa = false };
        Assert.Equal(expected, store.Current);
        // Exactly one entry proves that the good fields beside it raised nothing.
        var warning = Assert.Single(log.Recent);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"'{field}' is ", warning.Text);
        // The message is for a player to read, so no .NET type or exception name may leak into it.
        Assert.DoesNotContain("System.", warning.Text);
        Assert.Equal(text, File.ReadAllText(FilePath)); // not set aside: it is not damaged

        // Another change is saved; the value the game could not read goes back as it was, in its place.
        store.Set(store.Current with { Msaa = true });
        store.Save();
        var saved = File.ReadAllText(FilePath);
        // The unread value is written back character for character, in the saved layout of one
        // field per line with two spaces of indent. For the cap of 60.5 the file starts with a
        // brace, a newline, then "frame_rate_cap": 60.5 and a comma.
        Assert.StartsWith("{\n  " + bad + ",\n", saved);
        Assert.Equal(store.Current, Open(out _).Current);

        // Once the player sets that field, the new value replaces it.
        var changed = field switch
        {
            "master_volume" => store.Current with { MasterVolume = 0.5f },
            "music_volume" => store.Current with { MusicVolume = 0.5f },
            "frame_rate_cap" => store.Current with { FrameRateCap = 30 },
            "fullscreen" => store.Current with { Fullscreen = true },
            "ui_scale" => store.Current with { UiScale = 150 },
            "bindings" => store.Current with { Bindings = Bindings.Defaults.WithKey(InputAction.Pause, 1, KeyCode.Pause, out _) },
            "window" => store.Current with { Window = new WindowRect(5, 6, 700, 500) },
            "color_vision" => store.Current with { ColorVision = ColorVision.Tritanopia },
            _ => store.Current with { VSync = true },
        };
        // The value chosen above must differ from the field's default, or nothing would count as
        // changed and the bad text would stay. A new field name in BadFields needs its own branch
        // there: the fallback changes only VSync, so the old value would warn again on reopening.
        store.Set(changed);
        store.Save();
        var again = Open(out var quiet);
        Assert.Equal(changed, again.Current);
        Assert.Equal(0, quiet.Warnings);
    }

    [Fact]
    public void A_file_written_today_loads_unchanged_and_unknown_fields_are_kept_in_place()
    {
        // As the game writes the file, with fields a later version of the game may add.
        string written = "{\n  \"master_volume\": 0.3,\n  \"effects_volume\": 0.7,\n  \"music_volume\": 0.5,\n  \"fullscreen\": true,\n  \"frame_rate_cap\": 120,\n"
            + "  \"palette\": \"deuteranopia\",\n  \"vsync\": false,\n  \"show_fps\": true,\n  \"msaa\": false,\n  \"reduce_motion\": false,\n"
            + "  \"\\ud800\": {\"nested\": [1, 2, {\"deep\": null}]},\n  \"camera_wobble\": 1e999,\n  \"ui_scale\": 100,\n"
            + "  \"bindings\": " + SettingsFields.All.Single(f => f.Name == "bindings").Write(GameSettings.Defaults) + ",\n  \"window\": null,\n  \"language\": \"en\",\n  \"color_vision\": \"protanopia\"\n}";
        File.WriteAllText(FilePath, written);

        var store = Open(out var log);

        // A null window reads as the default without a warning, unlike the null vsync among the
        // bad fields. The unknown fields, even the one named by half a surrogate pair, raise none
        // either.
        Assert.Equal(new GameSettings { MasterVolume = 0.3f, EffectsVolume = 0.7f, MusicVolume = 0.5f, Fullscreen = true, FrameRateCap = 120, ShowFps = true, Msaa = false, ColorVision = ColorVision.Protanopia },
            store.Current);
        Assert.Equal(0, log.Warnings);
        store.Save();
        // With nothing changed, a save must leave the text identical, including 1e999, which could
        // not pass through a number and come back the same.
        Assert.Equal(written, File.ReadAllText(FilePath));

        store.Set(store.Current with { Fullscreen = false });
        store.Save();
        // Only the changed value's text may differ; order, spacing and unknown fields stay as they
        // were.
        Assert.Equal(written.Replace("\"fullscreen\": true", "\"fullscreen\": false"), File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_string_setting_reads_only_the_names_it_offers()
    {
        // Uses Fullscreen merely as a place to hold the result: true means "deuteranopia" was
        // read, false that the default stayed.
        var palette = SettingsKinds.OneOf("palette", ["normal", "deuteranopia"],
            s => s.Fullscreen ? "deuteranopia" : "normal", (s, v) => s with { Fullscreen = v == "deuteranopia" });
        // The raw literal leaves the escapes for the JSON parser: b is a lone high surrogate and c
        // a pair in the wrong order. The parser must accept both, so that refusing them falls to
        // the setting's reader and costs one field, not the whole file.
        var content = JsonObjectText.Parse("""{"a": "deuteranopia", "b": "\ud800", "c": "\udc00\ud800", "d": 3, "e": "Normal"}"""u8, out var problem);
        Assert.Null(problem);

        // Tuple elements are evaluated left to right, so Read has filled why before it is stored.
        // ToList runs each read once.
        var read = content.Members.Select(m => (palette.Read(GameSettings.Defaults, m.Value, out var why).Fullscreen, why)).ToList();

        Assert.Equal((true, (string?)null), read[0]);
        Assert.All(read.Skip(1), r =>
        {
            Assert.False(r.Fullscreen);
            Assert.StartsWith("'palette' is ", r.why);
            Assert.EndsWith(", not one of \"normal\", \"deuteranopia\"", r.why);
        });
        Assert.Equal("\"normal\"", palette.ShownDefault);
        Assert.Equal("\"deuteranopia\"", palette.Write(GameSettings.Defaults with { Fullscreen = true }).ToString());
    }

    [Fact]
    public void The_frame_rate_cap_cycles_through_the_offered_caps()
    {
        var s = GameSettings.Defaults;
        var seen = new List<int>();
        // One step more than there are caps, so the wrap shows: four caps give five values, with
        // 60 at both ends.
        for (int i = 0; i < GameSettings.FrameRateCaps.Length + 1; i++)
        {
            seen.Add(s.FrameRateCap);
            s = s with { FrameRateCap = s.NextFrameRateCap() };
        }
        Assert.Equal([60, 120, 0, 30, 60], seen);
    }

    public void Dispose()
    {
        // A file still held open must not turn a passing test into a failure, so an IOException
        // during cleanup is ignored.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
