using System.Text.RegularExpressions;
using Swarmhold.Game.Text;

namespace Swarmhold.Tests.Support;

/// <summary>A text is a text of the table, a table template filled with names and numbers, a name, or has no letters at all.</summary>
public sealed class WordsCheck
{
    private readonly HashSet<string> _names;
    private readonly HashSet<string> _texts;
    private readonly List<Regex> _templates = new();

    /// <param name="names">What the page shows as it stands in every language: level and team names, nicknames, key caps.</param>
    public WordsCheck(TextTable table, IEnumerable<string> names)
    {
        _names = names.ToHashSet(StringComparer.Ordinal);
        _texts = table.Texts.Values.ToHashSet(StringComparer.Ordinal);
        foreach (var text in _texts.Where(t => t.Contains('{')))
            _templates.Add(new Regex("^" + Regex.Replace(Regex.Escape(text), @"\\\{[a-z_0-9]+}", "(.+)") + "$"));
    }

    public bool Allows(string text) => IsPart(text) || _templates.Any(t => t.Match(text) is { Success: true } m && m.Groups.Values.Skip(1).All(g => IsPart(g.Value)));

    private bool IsPart(string text) => !text.Any(char.IsLetter) || _names.Contains(text) || _texts.Contains(text);
}
