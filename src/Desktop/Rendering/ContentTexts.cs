using System.Text.Json;

namespace Swarmhold.Desktop.Rendering;

/// <summary>Every string in the content's JSON files (level names, nicknames, team names), so the text atlas holds their characters.</summary>
internal static class ContentTexts
{
    public static List<string> Read(string contentDir, string? levelFile)
    {
        var texts = new List<string>();
        if (Directory.Exists(contentDir))
            foreach (var file in Directory.EnumerateFiles(contentDir, "*.json", SearchOption.AllDirectories)) Collect(file, texts);
        if (levelFile is not null) Collect(levelFile, texts);
        return texts;
    }

    // A file that cannot be read gives no texts: the loader names its fault elsewhere.
    private static void Collect(string path, List<string> texts)
    {
        try
        {
            if (new FileInfo(path).Length > 4 << 20) return;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 64 });
            Walk(doc.RootElement, texts);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
        }
    }

    private static void Walk(JsonElement e, List<string> texts)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: texts.Add(e.GetString()!); break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) Walk(item, texts);
                break;
            case JsonValueKind.Object:
                foreach (var member in e.EnumerateObject()) Walk(member.Value, texts);
                break;
        }
    }
}
