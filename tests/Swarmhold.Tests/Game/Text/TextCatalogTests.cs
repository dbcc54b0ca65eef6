/*
 * Loads text tables that were spoiled on purpose, boots the game with odd language settings and
 * switches language inside a paused level, checking the words shown and the warnings raised. The
 * first two tests work on a private copy of the shipped text folder, which the constructor adds to
 * a temporary content folder before the test body runs. Files there must be written before the
 * catalog is loaded or the engine is booted, since both are handed the folder and not the text.
 * The last test plays a level through LevelFixture instead and makes no use of the copy.
 */
using System.Text.Json;
using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Levels;
using Swarmhold.Game.Content.Scenes;
using Swarmhold.Game.Hud;
using Swarmhold.Game.Text;
using Swarmhold.Platform;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Text;

/// <summary>Reading the tables: a damaged translation or English file, and a language setting the game cannot use.</summary>
public sealed class TextCatalogTests : IDisposable
{
    private readonly TempContentFolder _content = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so a row that overwrites a table cannot
    /// spoil the next one. TempContentFolder makes no text folder, hence the directory is created
    /// here before the copying.
    /// </summary>
    public TextCatalogTests()
    {
        var shipped = Path.Combine(ContentFolder.Locate().Root, TextCatalog.FOLDER);
        Directory.CreateDirectory(Path.Combine(_content.Root, TextCatalog.FOLDER));
        foreach (var file in Directory.GetFiles(shipped)) File.Copy(file, TextFile(Path.GetFileName(file)));
    }

    public void Dispose() => _content.Dispose();

    private string TextFile(string name) => Path.Combine(_content.Root, TextCatalog.FOLDER, name);

    /// <summary>The shipped German table with one key changed (a null value leaves it out).</summary>
    private string GermanWith(string key, object? value)
    {
        // The values come back as JsonElement and are written out unchanged, so only the chosen
        // key differs from the shipped table. The copy must still be intact at this point, because
        // the caller overwrites it afterwards.
        var texts = JsonSerializer.Deserialize<Dictionary<string, object?>>(File.ReadAllText(TextFile("de.json")))!;
        if (value is null) texts.Remove(key);
        else texts[key] = value;
        // Serializing escapes the line break in the "Spie\nlen" row, so the file stays valid JSON
        // and the fault lies in the text itself.
        return JsonSerializer.Serialize(texts);
    }

    /// <summary>
    /// The warning is matched as a prefix, so a row may stop early, as the one ending in "the text
    /// holds the " does. The last column is English where the German key or the whole table is
    /// refused, and German where en.json is the broken file.
    /// </summary>
    public static TheoryData<string, string, string, string, string> DamagedFiles => new()
    {
        // file, what it holds (GERMAN:key=value edits the shipped German), the warning, the key looked at, what German shows for it
        { "de.json", "not a table", "text/de.json: line 1, column 2: not valid JSON", TextKeys.PLAY, "Play" },
        { "de.json", "GERMAN:play=", "text/de.json: 1 key missing (play); those show in English", TextKeys.PLAY, "Play" },
        { "de.json", "GERMAN:levels_reached={reached} erreicht", "text/de.json: 1 text with other placeholders than the English (levels_reached)", TextKeys.LEVELS_REACHED, "{reached} of {total} reached" },
        { "de.json", "GERMAN:plya=Spielen", "text/de.json: 1 key the game does not know (plya)", TextKeys.PLAY, "Spielen" },
        { "de.json", "GERMAN:Play=Spielen", "text/de.json: $.Play: a key is lower case letters, digits and '_', starting with a letter; the language is not offered", TextKeys.PLAY, "Play" },
        { "de.json", "GERMAN:play=5", "text/de.json: $.play: expected a string, found a number", TextKeys.PLAY, "Play" },
        { "de.json", "GERMAN:levels_reached={Reached} erreicht", "text/de.json: $.levels_reached: placeholder {Reached} must be a lower-case name", TextKeys.PLAY, "Play" },
        { "de.json", "GERMAN:play=Spie\nlen", "text/de.json: $.play: the text holds the ", TextKeys.PLAY, "Play" },
        { "en.json", "{ \"play\": ", "text/en.json: line 1, column 11: not valid JSON (the file ends before every object and array is closed; is it cut off?); the built-in English is shown instead", TextKeys.PLAY, "Spielen" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_table_gives_one_warning_and_every_text_still_reads(string file, string text, string warning, string key, string german)
    {
        if (text.StartsWith("GERMAN:", StringComparison.Ordinal))
        {
            // 7 is the length of "GERMAN:", and the split is at the first '=': "GERMAN:play=5"
            // gives k "play" and v "5".
            var (k, v) = (text[7..text.IndexOf('=')], text[(text.IndexOf('=') + 1)..]);
            // An empty value becomes null, which removes the key. A value that parses as an
            // integer stays an int and is written as a JSON number, which the "found a number" row
            // depends on.
            text = GermanWith(k, v.Length == 0 ? null : int.TryParse(v, out int n) ? n : v);
        }
        File.WriteAllText(TextFile(file), text);
        var warnings = new List<string>();

        var catalog = TextCatalog.Load(_content.Folder, warnings);

        // Single fails on a second warning as well as on none, so one fault must not be reported
        // twice.
        Assert.StartsWith(warning, Assert.Single(warnings));
        Assert.Equal(german, catalog.For("de")[key]);
        // Whatever was wrong, every key of the game reads in every language offered.
        Assert.All(catalog.Languages, t => Assert.All(TextCatalog.BuiltIn.English.Texts.Keys, k => Assert.True(t.Has(k), $"{t.Language} lacks {k}")));
        // This has to hold for the cut-off en.json too, where the built-in English stands in for
        // the file.
        Assert.Equal("Play", catalog.English[TextKeys.PLAY]);
    }

    /// <summary>
    /// The first column is raw JSON, so strings bring their own quotes and 7 arrives as a number. A
    /// null warning also tells the test to expect German on the button.
    /// </summary>
    public static TheoryData<string, string?> Settings => new()
    {
        // what settings.json says, the warning (none for a language it has)
        { "\"de\"", null },
        { "\"fr\"", "The settings ask for the language \"fr\", which has no table" },
        { "\"../../../etc/passwd\"", "'language' is \"../../../etc/passwd\", not a language code such as \"en\"" },
        { "\"DE\"", "'language' is \"DE\", not a language code" },
        { "7", "'language' is 7, not a language code" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_language_the_game_cannot_show_is_named_once_and_the_pages_are_in_English(string value, string? warning)
    {
        // TempContentFolder only names the data folder, so it must be created before the settings
        // are written, and the settings must be there before the engine starts.
        Directory.CreateDirectory(_content.DataDir);
        File.WriteAllText(Path.Combine(_content.DataDir, "settings.json"), $"{{\"language\": {value}}}");

        using var engine = GameBoot.Start(new GameStartOptions { Seed = 1, FromStart = true, ContentDir = _content.Root, DataDir = _content.DataDir, EchoLogToStderr = false });
        for (int i = 0; i < 10; i++) engine.Step(1f / 60f);

        var play = engine.FindObjectByName("PlayButton")!.GetComponentInChildren<UiText>()!;
        Assert.Equal(warning is null ? "Spielen" : "Play", play.Text);
        // The whole log is filtered by level, so an unrelated warning during the boot or the ten
        // frames fails the test too.
        var warnings = engine.Log.Recent.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        if (warning is null) Assert.Empty(warnings);
        else Assert.Contains(warning, Assert.Single(warnings));
    }

    [Fact]
    public void The_language_row_switches_every_page_of_a_paused_level_at_once_and_is_kept()
    {
        using var level = LevelFixture.FromBuildList(SceneList.FIRST_LEVEL_INDEX.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var engine = level.Engine;
        var menu = engine.FindObjectOfType<PauseMenu>()!;
        var prompt = engine.FindObjectOfType<Swarmhold.Game.Hud.Onboarding.OnboardingPrompt>()!;
        // The prompt has to be up before the pause; otherwise its English title could not be
        // checked, nor its return in German after Resume.
        level.RunUntil(() => prompt.IsOnScreen, 5f, "the first prompt shows");
        Assert.Equal("Drag anywhere to run", prompt.Title);
        menu.Pause();
        menu.OpenSettings();
        level.RunFrames(2);

        Click(level, "Language Button");

        Assert.Equal("de", engine.Settings.Current.Language);
        // The fixture gives the engine a data folder of its own, so the choice is saved there. The
        // match is on literal text and needs the space after the colon.
        Assert.Contains("\"language\": \"de\"", File.ReadAllText(engine.Settings.Path!));
        // Looks the widget up afresh on each call, and includeInactive lets it read a label that
        // is switched off.
        string Said(string name) => engine.FindObjectByName(name)!.GetComponentInChildren<UiText>(includeInactive: true)!.Text;
        Assert.Equal(["Deutsch", "Weiter", "Neustart", "Zurück", "An"],
            [Said("Language Button"), Said("ResumeButton"), Said("RestartButton"), Said("BackButton"), Said("Anti-aliasing (MSAA) Button")]);
        var board = engine.FindObjectOfType<Leaderboard>()!;
        Assert.Contains(board._createdPoints, p => p?.Nickname?.Text == "Du");
        // The controls panel has not been opened here, so it is searched for among inactive
        // objects; its note must have changed language all the same.
        var controls = engine.FindObjectOfType<ControlsPanel>(includeInactive: true)!;
        Assert.Equal("Der linke Stick steuert immer; klick auf eine Taste, um sie zu ändern", controls._note!.Text);

        menu.Resume();
        level.RunUntil(() => prompt.Title == "Zieh irgendwo, um zu laufen" && prompt.IsOnScreen, 3f, "the prompt comes back in German");
        menu.Pause();
        menu.OpenSettings();
        level.RunFrames(2);
        // From German the next click must land on English, so this step counts on the row offering
        // nothing after German.
        Click(level, "Language Button");
        Assert.Equal(("en", "English", "Resume"), (engine.Settings.Current.Language, Said("Language Button"), Said("ResumeButton")));
        Assert.Equal(0, engine.Log.Warnings);
    }

    /// <summary>
    /// Goes through pointer input at the middle of the button's rectangle rather than calling a
    /// handler, so the button must be laid out and reachable there. Press and release are both
    /// given before the two frames that let the engine act on them.
    /// </summary>
    private static void Click(LevelFixture level, string name)
    {
        var at = level.Engine.FindObjectByName(name)!.GetComponent<UiRect>()!.ScreenRect.Center;
        level.Engine.Input.PressPointer(at);
        level.Engine.Input.ReleasePointer(at);
        level.RunFrames(2);
    }
}
