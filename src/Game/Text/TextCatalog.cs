using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Levels;

namespace Swarmhold.Game.Text;

/// <summary>
/// Every language the game can show: English, built into the game and also read from
/// content/text/en.json, and each translation beside it (content/text/de.json is German). A
/// translation is one file: a key it lacks, or whose placeholders differ from the English, shows
/// in English; a file that cannot be read is left out with one warning. Read once, at start.
/// </summary>
public sealed class TextCatalog
{
    public const string ENGLISH = "en";
    public const string FOLDER = "text";
    private const string BUILT_IN = "Swarmhold.Game.Text.en.json";
    private const int NAMED_KEYS = 4;

    private readonly List<TextTable> _tables;

    private TextCatalog(List<TextTable> tables) => _tables = tables;

    /// <summary>The built-in English alone: for a run without content, and for tests that build pages by hand.</summary>
    public static TextCatalog BuiltIn { get; } = new([new TextTable(ENGLISH, ReadBuiltIn())]);

    public TextTable English => _tables[0];

    /// <summary>English first, then the translations by code.</summary>
    public IReadOnlyList<TextTable> Languages => _tables;

    public bool Has(string? language) => Find(language) is not null;

    /// <summary>The table of a language; English for one the game has no table of.</summary>
    public TextTable For(string? language) => Find(language) ?? English;

    /// <summary>The language after this one, round again after the last: what the settings row offers next.</summary>
    public string After(string? language)
    {
        int i = _tables.IndexOf(For(language));
        return _tables[(i + 1) % _tables.Count].Language;
    }

    private TextTable? Find(string? language)
    {
        foreach (var t in _tables)
            if (t.Language == language) return t;
        return null;
    }

    /// <summary>The tables of the content folder's text/; each fault is one line in <paramref name="warnings"/>.</summary>
    public static TextCatalog Load(ContentFolder content, List<string> warnings)
    {
        var dir = Path.Combine(content.Root, FOLDER);
        var builtIn = BuiltIn.English;
        var english = builtIn;
        var englishFile = Path.Combine(dir, ENGLISH + ".json");
        if (File.Exists(englishFile) && Read(content, englishFile, builtIn, warnings) is { } read) english = read;
        var tables = new List<TextTable> { english };
        if (!Directory.Exists(dir)) return new TextCatalog(tables);

        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var code = Path.GetFileNameWithoutExtension(file);
            if (code == ENGLISH || !GameSettings.IsLanguageCode(code)) continue;
            if (Read(content, file, english, warnings) is { } table) tables.Add(table);
        }
        return new TextCatalog(tables);
    }

    /// <summary>A table over <paramref name="reference"/>: its keys, each in the file's words where the file has them right.</summary>
    private static TextTable? Read(ContentFolder content, string path, TextTable reference, List<string> warnings)
    {
        string display = content.Display(path);
        Dictionary<string, string> file;
        try
        {
            file = TextFile.Read(path, display);
        }
        catch (LevelFileException e)
        {
            var code = Path.GetFileNameWithoutExtension(path);
            warnings.Add(code == ENGLISH ? e.Message + "; the built-in English is shown instead" : e.Message + "; the language is not offered");
            return null;
        }

        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var missing = new List<string>();
        var mismatched = new List<string>();
        foreach (var (key, english) in reference.Texts)
        {
            if (!file.TryGetValue(key, out var text)) missing.Add(key);
            else if (!TextTemplate.SamePlaceholders(text, english)) mismatched.Add(key);
            else
            {
                texts[key] = text;
                continue;
            }
            texts[key] = english;
        }
        var unknown = file.Keys.Where(k => !reference.Has(k)).ToList();
        var faults = new List<string>();
        if (missing.Count > 0) faults.Add($"{Count(missing.Count, "key")} missing ({Named(missing)})");
        if (mismatched.Count > 0) faults.Add($"{Count(mismatched.Count, "text")} with other placeholders than the English ({Named(mismatched)})");
        if (unknown.Count > 0) faults.Add($"{Count(unknown.Count, "key")} the game does not know ({Named(unknown)})");
        if (faults.Count > 0) warnings.Add($"{display}: {string.Join("; ", faults)}; those show in English");
        return new TextTable(Path.GetFileNameWithoutExtension(path), texts);
    }

    private static string Count(int n, string what) => n == 1 ? "1 " + what : $"{n} {what}s";

    private static string Named(List<string> keys)
    {
        var shown = string.Join(", ", keys.Take(NAMED_KEYS));
        return keys.Count > NAMED_KEYS ? $"{shown} and {keys.Count - NAMED_KEYS} more" : shown;
    }

    private static Dictionary<string, string> ReadBuiltIn()
    {
        using var stream = typeof(TextCatalog).Assembly.GetManifestResourceStream(BUILT_IN)
                           ?? throw new InvalidOperationException($"The game is built without its English table ({BUILT_IN}).");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return TextFile.Read(bytes, "the built-in " + ENGLISH + ".json");
    }
}
