/*
 * Checks that text the game can show has glyphs in the font atlas, and that a character without
 * one is replaced and reported. The shipped font is read once into a static set of code points;
 * TextCharacters.ForAtlas combines it with the content texts, and AtlasLookup answers for the
 * result. Two tests boot the real game on a private data directory and step it, so that pages
 * exist before their texts are gathered and log warnings have time to appear.
 */
using System.Text;
using Swarmhold.Desktop.Rendering;
using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Levels;
using Swarmhold.Game.Content.Scenes;
using Swarmhold.Game.Hud;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Desktop;

public sealed class GlyphCoverageTests : IDisposable
{
    private static readonly string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// Static initialisers run in textual order, so this must stay below ContentDir, which it
    /// reads.
    /// </summary>
    private static readonly IReadOnlySet<int> Font = FontCharacters.Read(Path.Combine(ContentDir, "fonts", MissingGlyphs.FONT_FILE));
    private readonly string _data = Path.Combine(Path.GetTempPath(), "swarmhold-glyphs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The directory exists only if a test started the game or wrote a level, so its absence is
        // no failure.
        try { Directory.Delete(_data, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void The_shipped_font_is_read_for_Latin_Greek_and_Cyrillic_and_says_what_it_lacks()
    {
        foreach (char c in "Aż–…ΩλЖщЁ€\uFFFD") Assert.True(Font.Contains(c), $"the font lacks {c}");
        Assert.False(Font.Contains('中'));
        // Not a font: nothing, and no error.
        Assert.Empty(FontCharacters.Read(Encoding.UTF8.GetBytes("not a font at all")));
        // The first 600 bytes begin like a real font but break off early; that too must read as
        // empty, not throw.
        Assert.Empty(FontCharacters.Read(File.ReadAllBytes(Path.Combine(ContentDir, "fonts", MissingGlyphs.FONT_FILE)).AsSpan(0, 600).ToArray()));
    }

    [Fact]
    public void Every_shipped_level_name_nickname_and_text_of_every_page_is_in_the_atlas()
    {
        var content = ContentTexts.Read(ContentDir, null);
        var engine = GameBoot.Start(new GameStartOptions { Seed = 4, FromStart = true, DataDir = _data, EchoLogToStderr = false });
        var texts = new List<string>(content);
        // The lobby with its level choice and settings, then a level with its pause menu, settings and controls pages.
        for (int i = 0; i < 120; i++) engine.Step(1f / 60f);
        // The strings are taken before the next scene is loaded, and inactive objects are included
        // so that closed pages count.
        texts.AddRange(engine.FindObjectsOfType<UiText>(includeInactive: true).Select(t => t.Text));
        engine.Scenes.LoadScene(SceneList.FIRST_LEVEL_INDEX);
        for (int i = 0; i < 120; i++) engine.Step(1f / 60f);
        var controls = engine.FindObjectOfType<ControlsPanel>(includeInactive: true)!;
        texts.AddRange(engine.FindObjectsOfType<UiText>(includeInactive: true).Select(t => t.Text));
        // Every text of every language, also those no page shows at this moment.
        texts.AddRange(GameContent.Load().Texts.Languages.SelectMany(t => t.Texts.Values));
        texts.AddRange(Enum.GetValues<KeyCode>().Select(DeviceNames.Shown));
        texts.AddRange(Enum.GetValues<PadButton>().Select(DeviceNames.Shown));
        Assert.NotNull(controls);
        // These two known texts prove the gathering worked; with an empty list the atlas check
        // below would pass without testing anything.
        Assert.Contains(texts, t => t.Contains("Sweep"));
        Assert.Contains(texts, t => t == "Restore defaults");

        var atlas = new AtlasLookup(TextCharacters.ForAtlas(Font, content));
        // Goes by runes, so a surrogate pair is looked up as one code point. Control characters
        // such as line breaks need no glyph.
        var outside = texts.SelectMany(t => t.EnumerateRunes()).Where(r => !Rune.IsControl(r) && !atlas.Has(r.Value)).Distinct().ToList();
        Assert.True(outside.Count == 0, "not in the atlas: " + string.Join(", ", outside.Select(TextCharacters.Named)));
        Assert.Equal(0, engine.Log.Warnings);
    }

    public static TheoryData<string, string> Drawn => new()
    {
        { "Łódź – Москва", "Łódź – Москва" },
        // Greek Extended: not a block of its own, but held because the content has it and the font does.
        { "Ἀθῆναι", "Ἀθῆναι" },
        { "Base 北京", "Base \uFFFD\uFFFD" },
        { "flag 🏳", "flag \uFFFD" },
        { "a\ud800b", "a\uFFFDb" },
    };

    [Theory]
    [MemberData(nameof(Drawn))]
    public void A_character_the_atlas_lacks_draws_as_the_placeholder(string text, string drawn)
    {
        // Both words are offered as content, but only the Greek gets in: the font lacks the
        // Chinese characters, so they still draw as placeholders.
        var atlas = new AtlasLookup(TextCharacters.ForAtlas(Font, ["Ἀθῆναι", "北京"]));
        // Sized for the worst case, since a placeholder takes three UTF-8 bytes even where it
        // replaces a single lone surrogate.
        var utf8 = new byte[Encoding.UTF8.GetMaxByteCount(text.Length)];

        int n = atlas.Encode(text, utf8);

        Assert.Equal(drawn, Encoding.UTF8.GetString(utf8, 0, n));
    }

    [Fact]
    public void A_level_named_in_characters_no_font_has_is_named_once_with_them()
    {
        var dir = Directory.CreateDirectory(Path.Combine(_data, "levels"));
        var path = Path.Combine(dir.FullName, "cjk.json");
        File.WriteAllText(path, """
            { "name": "Крепость 长城长城",
              "ground": { "size": [40, 40] },
              "teams": [ { "team_id": 0, "type": "Player", "leader": [0, -12], "base": [0, -15] },
                         { "team_id": 1, "type": "Enemy", "leader": [0, 12], "base": [0, 15] } ],
              "mobs": [ { "center": [0, 0], "radius": 8, "count": 20 } ] }
            """);
        var engine = GameBoot.Start(new GameStartOptions { Seed = 1, LevelFile = path, DataDir = _data, EchoLogToStderr = false });
        for (int i = 0; i < 60; i++) engine.Step(1f / 60f);

        // Exactly one warning may appear, although the name holds each missing character twice and
        // 60 frames are stepped.
        var warning = Assert.Single(engine.Log.Recent, e => e.Level == LogLevel.Warning);
        Assert.Contains("Крепость 长城长城", warning.Text);
        Assert.Contains("'长' (U+957F), '城' (U+57CE), which no shipped font has", warning.Text);
    }
}
