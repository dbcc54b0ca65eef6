using System.Globalization;
using System.Text;

namespace Swarmhold.Game.Text;

/// <summary>
/// One language's texts by key. A translation that lacks a key holds the English text for it
/// (the catalog fills it in when it reads the file), so every key of the English table reads.
/// </summary>
public sealed class TextTable
{
    private readonly Dictionary<string, string> _texts;

    internal TextTable(string language, Dictionary<string, string> texts)
    {
        Language = language;
        _texts = texts;
    }

    /// <summary>The language's code, the table's file name: "en", "de".</summary>
    public string Language { get; }

    /// <summary>The language's own name, as the settings page offers it.</summary>
    public string Name => this[TextKeys.LANGUAGE_NAME];

    public IReadOnlyDictionary<string, string> Texts => _texts;

    public bool Has(string key) => _texts.ContainsKey(key);

    /// <summary>The text of a key; an unknown key shows as itself, never as a blank.</summary>
    public string this[string key] => _texts.TryGetValue(key, out var text) ? text : key;

    public string Format(string key, string name, string value) => Fill(this[key], [(name, value)]);

    public string Format(string key, string name, int value) => Format(key, name, Number(value));

    public string Format(string key, string name1, string value1, string name2, string value2) =>
        Fill(this[key], [(name1, value1), (name2, value2)]);

    public string Format(string key, string name1, string value1, string name2, string value2, string name3, string value3) =>
        Fill(this[key], [(name1, value1), (name2, value2), (name3, value3)]);

    public string Format(string key, string name1, int value1, string name2, int value2) =>
        Format(key, name1, Number(value1), name2, Number(value2));

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The template with each {name} replaced by its value; a placeholder without a value stays as written.</summary>
    public static string Fill(string template, ReadOnlySpan<(string Name, string Value)> values)
    {
        if (template.IndexOf('{') < 0) return template;
        var sb = new StringBuilder(template.Length + 16);
        int at = 0;
        while (at < template.Length)
        {
            int open = template.IndexOf('{', at);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0)
            {
                sb.Append(template, at, template.Length - at);
                break;
            }
            sb.Append(template, at, open - at);
            var name = template.AsSpan(open + 1, close - open - 1);
            string? value = null;
            foreach (var (n, v) in values)
                if (name.SequenceEqual(n)) value = v;
            if (value is null) sb.Append(template, open, close - open + 1);
            else sb.Append(value);
            at = close + 1;
        }
        return sb.ToString();
    }
}
