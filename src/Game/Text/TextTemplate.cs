namespace Swarmhold.Game.Text;

/// <summary>The placeholders of a text ({count}, {name}) and the checks a table's texts pass.</summary>
public static class TextTemplate
{
    /// <summary>A text is one line of a page; longer ones are a mistake in the file.</summary>
    public const int MAX_LENGTH = 200;

    /// <summary>The placeholder names of a text in order, or why it is malformed.</summary>
    public static List<string> Placeholders(string text, out string? problem)
    {
        problem = null;
        var names = new List<string>();
        int at = 0;
        while (at < text.Length)
        {
            char c = text[at];
            if (c == '}')
            {
                problem = $"a '}}' at character {at + 1} closes no placeholder";
                return names;
            }
            if (c != '{')
            {
                at++;
                continue;
            }
            int close = text.IndexOf('}', at + 1);
            if (close < 0)
            {
                problem = $"the placeholder at character {at + 1} is not closed with '}}'";
                return names;
            }
            var name = text[(at + 1)..close];
            if (!IsName(name))
            {
                problem = $"placeholder {{{name}}} must be a lower-case name such as {{count}}";
                return names;
            }
            names.Add(name);
            at = close + 1;
        }
        return names;
    }

    /// <summary>Lower snake case: "next_level", "count".</summary>
    public static bool IsName(string s)
    {
        if (s.Length is 0 or > 64 || !char.IsAsciiLetterLower(s[0])) return false;
        foreach (char c in s)
            if (!(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>Whether two texts take the same placeholders, whatever their order.</summary>
    public static bool SamePlaceholders(string a, string b)
    {
        var pa = Placeholders(a, out _);
        var pb = Placeholders(b, out _);
        pa.Sort(StringComparer.Ordinal);
        pb.Sort(StringComparer.Ordinal);
        return pa.SequenceEqual(pb);
    }
}
