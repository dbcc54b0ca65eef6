using System.Globalization;
using System.Text.Json;

namespace Swarmhold.Game.Content.Levels;

/// <summary>
/// Every string and field name of a parsed file must be text the game can show: an escape such as
/// "\ud800" is valid JSON syntax but no character, and the JSON reader only throws on it once the
/// string is read. A control character would break the one-line messages and the lobby's text.
/// A field given twice in one object is refused too: which copy a reader takes is not obvious to
/// whoever wrote them, and neither the JSON reader nor a schema notices.
/// </summary>
internal static class JsonTextCheck
{
    /// <summary>Throws a <see cref="LevelFileException"/> at the first string or field name that is not text, or field given twice.</summary>
    public static void Check(ReadOnlySpan<byte> json, string displayName)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions
        {
            AllowTrailingCommas = JsonContentFile.Options.AllowTrailingCommas,
            CommentHandling = JsonContentFile.Options.CommentHandling,
            MaxDepth = JsonContentFile.Options.MaxDepth,
        });
        // Where the reader is, kept as the segments of the JSON path; built into text only for a fault.
        var segments = new List<string>();
        var indices = new List<int>(); // per open container: the next array index, or -1 in an object
        var names = new List<HashSet<string>?>(); // per open container: the field names seen, in an object
        string? name = null;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    name = Text(ref reader, displayName, segments, "a field name");
                    if (!names[^1]!.Add(name)) throw Fail(displayName, segments, $"field {FaultText.Quote(name)} is given twice");
                    break;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    segments.Add(Segment(indices, name));
                    bool array = reader.TokenType == JsonTokenType.StartArray;
                    indices.Add(array ? 0 : -1);
                    names.Add(array ? null : new HashSet<string>(StringComparer.Ordinal));
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    indices.RemoveAt(indices.Count - 1);
                    names.RemoveAt(names.Count - 1);
                    segments.RemoveAt(segments.Count - 1);
                    Advance(indices);
                    break;
                case JsonTokenType.String:
                    segments.Add(Segment(indices, name));
                    Text(ref reader, displayName, segments, "the text");
                    segments.RemoveAt(segments.Count - 1);
                    Advance(indices);
                    break;
                default:
                    Advance(indices);
                    break;
            }
        }
    }

    private static string Text(ref Utf8JsonReader reader, string displayName, List<string> segments, string what)
    {
        if (reader.ValueIsEscaped && LoneSurrogate(reader.ValueSpan) is { } escape)
            throw Fail(displayName, segments, $"{what} holds {escape}, half of a surrogate pair without its other half; that is not a character");
        var text = reader.GetString() ?? "";
        foreach (var c in text)
            if (char.IsControl(c))
                throw Fail(displayName, segments, $"{what} holds the control character U+{(int)c:X4}");
        return text;
    }

    private static LevelFileException Fail(string displayName, List<string> segments, string problem) =>
        FaultText.Fail(displayName, "$" + string.Concat(segments), problem);

    private static string Segment(List<int> indices, string? name)
    {
        if (indices.Count == 0) return "";
        int index = indices[^1];
        return index >= 0 ? $"[{index}]" : FaultText.FieldSegment(name ?? "");
    }

    private static void Advance(List<int> indices)
    {
        if (indices.Count > 0 && indices[^1] >= 0) indices[^1]++;
    }

    /// <summary>The first \uXXXX escape of a surrogate that is not one half of a pair, as written; none when all pair up.</summary>
    private static string? LoneSurrogate(ReadOnlySpan<byte> raw)
    {
        int pendingHigh = -1; // position of an escaped high surrogate still waiting for its low half
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] != (byte)'\\') continue;
            if (raw[i + 1] != (byte)'u')
            {
                if (pendingHigh >= 0) return Escape(raw, pendingHigh);
                i++; // a two-character escape such as \n or \\
                continue;
            }
            int code = int.Parse(raw.Slice(i + 2, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            bool high = code is >= 0xD800 and <= 0xDBFF, low = code is >= 0xDC00 and <= 0xDFFF;
            if (pendingHigh >= 0)
            {
                if (!low || pendingHigh + 6 != i) return Escape(raw, pendingHigh);
                pendingHigh = -1;
            }
            else if (low) return Escape(raw, i);
            else if (high) pendingHigh = i;
            i += 5;
        }
        return pendingHigh >= 0 ? Escape(raw, pendingHigh) : null;
    }

    private static string Escape(ReadOnlySpan<byte> raw, int at) => System.Text.Encoding.ASCII.GetString(raw.Slice(at, 6));
}
