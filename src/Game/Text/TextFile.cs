using System.Text.Json;
using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Levels;

namespace Swarmhold.Game.Text;

/// <summary>
/// Reads one string table: a JSON object of lower snake case keys, each a one-line text. Every
/// fault becomes one <see cref="LevelFileException"/> naming the file, the key and the problem.
/// </summary>
internal static class TextFile
{
    public static Dictionary<string, string> Read(string path, string displayName)
    {
        using var doc = JsonContentFile.Open(path, displayName);
        return Read(doc, displayName);
    }

    public static Dictionary<string, string> Read(ReadOnlyMemory<byte> bytes, string displayName)
    {
        using var doc = JsonContentFile.Parse(bytes, displayName);
        return Read(doc, displayName);
    }

    private static Dictionary<string, string> Read(JsonDocument doc, string displayName)
    {
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw FaultText.Fail(displayName, "$", "expected an object of keys and their texts");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            var key = property.Name;
            var at = new JsonAt(displayName, "$" + FaultText.FieldSegment(key), property.Value);
            if (!TextTemplate.IsName(key)) throw at.Fail("a key is lower case letters, digits and '_', starting with a letter");
            if (texts.ContainsKey(key)) throw at.Fail($"key {FaultText.Quote(key)} is given twice");
            // The file's reader has refused control characters already: a text is one line.
            var text = at.String(TextTemplate.MAX_LENGTH);
            TextTemplate.Placeholders(text, out var problem);
            if (problem is not null) throw at.Fail(problem);
            texts.Add(key, text);
        }
        return texts;
    }
}
