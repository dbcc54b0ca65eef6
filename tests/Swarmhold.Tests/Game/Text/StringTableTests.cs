using System.Reflection;
using System.Text.RegularExpressions;
using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Levels;
using Swarmhold.Game.Text;
using Swarmhold.Platform;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Text;

/// <summary>The string table: every page says only its words, every language has them all, and a broken table never costs a text.</summary>
public sealed class StringTableTests
{
    /// <summary>Every key the code names: the written-out ones, and those made from an action, a key or a pad button.</summary>
    private static IEnumerable<string> CodeKeys() =>
        typeof(TextKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && !f.Name.EndsWith("_PREFIX", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Concat(InputActions.All.Select(a => TextKeys.Action(a.Action)))
            .Concat(InputNames.TableKeys);

    [Fact]
    public void Every_key_the_code_names_is_in_every_shipped_language_with_the_English_placeholders_and_no_other()
    {
        var warnings = new List<string>();
        var catalog = TextCatalog.Load(ContentFolder.Locate(), warnings);

        // The catalog says when a translation lacks a key, has other placeholders or keys the game does not know.
        Assert.Empty(warnings);
        Assert.True(catalog.Languages.Count >= 2, "English and one more language ship");
        var english = catalog.English;
        var named = CodeKeys().ToHashSet();
        Assert.Equal([], named.Where(k => !english.Has(k)).Order());
        // And the other way round: no text of the table is left over from a page that is gone.
        Assert.Equal([], english.Texts.Keys.Where(k => !named.Contains(k)).Order());
        // The file on disk is the one built in.
        Assert.Equal(TextCatalog.BuiltIn.English.Texts, english.Texts);
        foreach (var language in catalog.Languages.Skip(1))
        {
            Assert.Equal(english.Texts.Keys.Order(), language.Texts.Keys.Order());
            Assert.All(english.Texts, e => Assert.True(TextTemplate.SamePlaceholders(e.Value, language[e.Key]), $"{language.Language}: {e.Key}"));
            Assert.NotEqual(english.Name, language.Name);
        }
    }

    [Theory]
    [MemberData(nameof(PageTour.Languages), MemberType = typeof(PageTour))]
    public void Every_text_a_page_shows_is_a_text_of_its_language_or_made_only_of_names_and_numbers(string language)
    {
        using var tour = new PageTour(language);
        var table = UiTexts.For(tour.Engine);
        Assert.Equal(language, table.Language);
        var check = new WordsCheck(table, tour);

        var strays = tour.Seen.Where(s => !check.Allows(s.Shown)).Select(s => $"{s.Page}: \"{s.Shown}\"").Distinct().ToList();

        Assert.True(strays.Count == 0, "not from the table:\n" + string.Join("\n", strays));
        // The tour did see the pages: the prompt, the board's player, both cards and the controls.
        foreach (var key in new[] { TextKeys.ONBOARDING_STEER_TITLE, TextKeys.PLAYER_NAME, TextKeys.VICTORY, TextKeys.DEFEAT, TextKeys.CONTROLS_STICK_NOTE, TextKeys.LEVELS })
            Assert.Contains(tour.Seen, s => s.Shown == table[key]);
        Assert.Equal(0, tour.Engine.Log.Warnings);
    }

    [Fact]
    public void No_page_of_the_source_hands_a_widget_words_of_its_own()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Swarmhold.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        // A literal with a letter in it, given to a widget's text, to a name-or-number, or drawn by the window itself.
        var written = new Regex(@"(\.Text\s*=|Words\.Shown\(|Centered\([^,]*,|\.Draw\(|ShowMessage\([^,]*,)\s*\$?""[^""]*\p{L}");
        var files = Directory.GetFiles(Path.Combine(root.FullName, "src", "Game"), "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(root.FullName, "src", "Desktop", "Host"), "*.cs"))
            .Concat(Directory.GetFiles(Path.Combine(root.FullName, "src", "Desktop", "Cli"), "*.cs"))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

        var found = files.SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(l => written.IsMatch(l.line) && !l.line.TrimStart().StartsWith("//", StringComparison.Ordinal))
            .Select(l => $"{Path.GetRelativePath(root.FullName, l.f)}:{l.i + 1}: {l.line.Trim()}").ToList();

        Assert.True(found.Count == 0, string.Join("\n", found));
        Assert.True(written.IsMatch("label.Text = \"Back in\";") && written.IsMatch("Centered(text, \"Escape to go back\", y)"), "the scan finds what it looks for");
    }

    /// <summary>A text is a text of the table, a table template filled with names and numbers, a name, or has no letters at all.</summary>
    private sealed class WordsCheck
    {
        private readonly HashSet<string> _names = new(StringComparer.Ordinal);
        private readonly HashSet<string> _texts;
        private readonly List<Regex> _templates = new();

        public WordsCheck(TextTable table, PageTour tour)
        {
            _texts = table.Texts.Values.ToHashSet(StringComparer.Ordinal);
            foreach (var scene in tour.Engine.Scenes.BuildList) _names.Add(scene.Name);
            foreach (var nick in tour.Content.Nicknames._nicks) _names.Add(nick);
            foreach (var team in tour.Content.TeamNames) _names.Add(team);
            foreach (var key in Enum.GetValues<KeyCode>()) _names.Add(InputNames.Shown(table, key));
            foreach (var pad in Enum.GetValues<PadButton>()) _names.Add(InputNames.Shown(table, pad));
            foreach (var text in _texts.Where(t => t.Contains('{')))
                _templates.Add(new Regex("^" + Regex.Replace(Regex.Escape(text), @"\\\{[a-z_0-9]+}", "(.+)") + "$"));
        }

        public bool Allows(string text) => IsPart(text) || _templates.Any(t => t.Match(text) is { Success: true } m && m.Groups.Values.Skip(1).All(g => IsPart(g.Value)));

        private bool IsPart(string text) => !text.Any(char.IsLetter) || _names.Contains(text) || _texts.Contains(text);
    }
}
