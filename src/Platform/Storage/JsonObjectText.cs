using System.Text;
using System.Text.Json;

namespace Swarmhold.Platform;

/// <summary>
/// A JSON object read member by member, each name and value kept as the bytes the file had, in
/// the file's order. The game reads the members it knows and changes them in place; everything
/// else is written back untouched.
/// </summary>
public sealed class JsonObjectText
{
    private readonly List<Member> _members = new();
    // A file may hold many thousands of members; each is found by name without a walk of the list.
    private readonly Dictionary<string, Member> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Member> _byRawName = new(StringComparer.Ordinal);

    private sealed class Member(byte[] rawName, string? name, JsonValueText value)
    {
        /// <summary>The name between its quotes, escapes and all, exactly as read.</summary>
        public readonly byte[] RawName = rawName;

        /// <summary>The name as text; none when it holds an unpaired surrogate escape.</summary>
        public readonly string? Name = name;

        /// <summary>The raw name as a dictionary key.</summary>
        public readonly string RawKey = Encoding.UTF8.GetString(rawName);

        public JsonValueText Value = value;
    }

    public int Count => _members.Count;

    /// <summary>The members in order: the name as text (none when it cannot be text), the name as a message shows it, the value.</summary>
    public IEnumerable<(string? Name, string ShownName, JsonValueText Value)> Members
    {
        get
        {
            foreach (var m in _members) yield return (m.Name, JsonText.Shown(m.RawName), m.Value);
        }
    }

    public bool TryGet(string name, out JsonValueText value)
    {
        bool found = _byName.TryGetValue(name, out var member);
        value = found ? member!.Value : default;
        return found;
    }

    /// <summary>Changes a member where it stands, or adds it at the end.</summary>
    public void Set(string name, JsonValueText value)
    {
        if (_byName.TryGetValue(name, out var member)) member.Value = value;
        else Add(new Member(JsonEncodedText.Encode(name).EncodedUtf8Bytes.ToArray(), name, value));
    }

    public bool Remove(string name)
    {
        if (!_byName.Remove(name, out var member)) return false;
        _byRawName.Remove(member.RawKey);
        _members.Remove(member);
        return true;
    }

    // A repeated name keeps the last value, as JSON readers do, in the place of the first.
    private void Add(Member member)
    {
        if (_byRawName.TryGetValue(member.RawKey, out var same) || (member.Name is not null && _byName.TryGetValue(member.Name, out same)))
        {
            same.Value = member.Value;
            return;
        }
        _members.Add(member);
        _byRawName[member.RawKey] = member;
        if (member.Name is not null) _byName[member.Name] = member;
    }

    /// <summary>The object as indented UTF-8 JSON, one member a line, laid out as the JSON library indents.</summary>
    public byte[] ToUtf8()
    {
        if (_members.Count == 0) return "{}"u8.ToArray();
        var buffer = new MemoryStream();
        buffer.Write("{\n"u8);
        for (int i = 0; i < _members.Count; i++)
        {
            buffer.Write("  \""u8);
            buffer.Write(_members[i].RawName);
            buffer.Write("\": "u8);
            buffer.Write(_members[i].Value.Utf8);
            buffer.Write(i + 1 < _members.Count ? ",\n"u8 : "\n"u8);
        }
        buffer.Write("}"u8);
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads any bytes at all. A file that is not one clean object gives a <paramref name="problem"/>
    /// in words, and the object holds what came before the fault: every member followed by a
    /// comma or the closing brace. Bytes that are not UTF-8 are read as U+FFFD.
    /// </summary>
    public static JsonObjectText Parse(ReadOnlySpan<byte> utf8, out string? problem)
    {
        problem = null;
        var result = new JsonObjectText();
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..]; // editors add it; the file is fine
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            problem = "it is not UTF-8 text";
            utf8 = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(utf8));
        }

        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = JsonText.MaxDepth });
        try
        {
            if (!reader.Read()) return Fault(result, ref problem, "it is empty");
            if (reader.TokenType != JsonTokenType.StartObject) return Fault(result, ref problem, "the top level is not an object");
            Member? pending = null;
            while (true)
            {
                if (!reader.Read()) return Fault(result, ref problem, "it ends inside the object");
                // The token after a value read cleanly, so that value is whole.
                if (pending is not null) result.Add(pending);
                pending = null;
                if (reader.TokenType == JsonTokenType.EndObject) break;

                var rawName = reader.ValueSpan.ToArray();
                string? name;
                try { name = reader.GetString(); }
                catch (InvalidOperationException) { name = null; }

                if (!reader.Read()) return Fault(result, ref problem, "it ends inside the object");
                long start = reader.TokenStartIndex;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                pending = new Member(rawName, name, JsonValueText.FromChecked(utf8[(int)start..(int)reader.BytesConsumed].ToArray()));
            }
            if (reader.Read()) return Fault(result, ref problem, "there is more after the object");
        }
        catch (JsonException e)
        {
            return Fault(result, ref problem, Where(e));
        }
        return result;
    }

    private static JsonObjectText Fault(JsonObjectText kept, ref string? problem, string what)
    {
        problem ??= what;
        return kept;
    }

    // The reader's first sentence says what is wrong; its own position note is replaced by a plainer one.
    private static string Where(JsonException e)
    {
        var text = e.Message;
        int cut = text.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) text = text[..cut];
        return $"line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {text.Trim()}";
    }
}
