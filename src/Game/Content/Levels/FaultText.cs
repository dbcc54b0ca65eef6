using System.Globalization;
using System.Text.Json;

namespace Swarmhold.Game.Content.Levels;

/// <summary>
/// The words of a content fault, shared by every reader: one line, `file: $.path: problem`, with
/// text from the file quoted short and without control characters.
/// </summary>
internal static class FaultText
{
    public static LevelFileException Fail(string file, string path, string problem) => new($"{file}: {path}: {problem}");

    public static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    public static string Expected(string what, JsonValueKind found) => $"expected {what}, found {KindName(found)}";

    public static string TooFew(int min, int found, string noun) =>
        min == 1 ? $"needs at least one {noun}" : $"needs at least {min} {noun}s, found {found}";

    public static string TooMany(int max, int found, string noun) => $"at most {max} {noun}s allowed, found {found}";

    public static string UnknownField(string name, IEnumerable<string> allowed) =>
        $"unknown field {Quote(name)} (allowed: {string.Join(", ", allowed)})";

    public static string TextTooLong(int maxLength) => $"text longer than {maxLength} characters";

    public static string NotAColour(string text) => $"{Quote(text)} is not a colour (use \"#rrggbb\")";

    public static string MissingField(string name) => $"missing required field \"{name}\"";

    /// <summary>A number outside its bounds, as written when it is too big even for a double.</summary>
    public static string OutOfRange(JsonElement number, double min, double max)
    {
        string range = $"({Number(min)} to {Number(max)})";
        return number.TryGetDouble(out double v) && double.IsFinite(v)
            ? $"{Number(v)} is out of range {range}"
            : $"number {Shorten(number.GetRawText())} is out of range {range}";
    }

    public static string Number(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A field name as a JSON path shows it: ".name" when plain, else ["…"].</summary>
    public static string FieldSegment(string name)
    {
        bool plain = name.Length is > 0 and <= 40;
        foreach (var c in name)
            plain &= char.IsAsciiLetterOrDigit(c) || c is '_' or '$' or '-';
        return plain ? "." + name : "[" + Quote(name) + "]";
    }

    /// <summary>Text from a file as a message quotes it: in quotes, on one line, and short.</summary>
    public static string Quote(string text) => "\"" + Shorten(text) + "\"";

    public static string Shorten(string text, int max = 40)
    {
        if (text.Length > max)
        {
            // Never cut between the two halves of a character.
            int cut = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
            text = text[..cut] + "…";
        }
        foreach (var c in text)
            if (char.IsControl(c)) return string.Create(text.Length, text, (span, t) =>
            {
                for (int i = 0; i < t.Length; i++) span[i] = char.IsControl(t[i]) ? '?' : t[i];
            });
        return text;
    }
}
