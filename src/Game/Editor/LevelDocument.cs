using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Swarmhold.Game.Editor;

/// <summary>
/// The level being edited: its JSON as a tree that the edits change, read leniently, so a level
/// with faults still shows and can be mended. Parts that do not read (a point that is a string)
/// are simply not there for the drawing and the picking.
/// </summary>
public sealed class LevelDocument
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    public LevelDocument(JsonObject root) => Root = root;

    public JsonObject Root { get; }

    /// <summary>The tree of a level file's bytes, or null when they are not one JSON object.</summary>
    public static LevelDocument? TryParse(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        try
        {
            if (JsonNode.Parse(span, documentOptions: ReadOptions) is not JsonObject root) return null;
            // Two fields of one name only come to light when the object is walked.
            _ = LevelJsonWriter.Compact(root);
            return new LevelDocument(root);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    public static LevelDocument FromText(string compact) =>
        new((JsonObject)(JsonNode.Parse(compact) ?? throw new ArgumentException("not a level", nameof(compact))));

    public string Compact() => LevelJsonWriter.Compact(Root);

    public byte[] ToBytes() => LevelJsonWriter.WriteBytes(Root);

    // ------------------------------------------------------------------ lenient reads

    public JsonArray? List(string name) => Root[name] as JsonArray;

    public int Count(string name) => List(name)?.Count ?? 0;

    public JsonObject? Item(string list, int index) => List(list) is { } a && index >= 0 && index < a.Count ? a[index] as JsonObject : null;

    /// <summary>
    /// A number, whatever it was made from: one read from a file sits on its JSON text, one an edit
    /// put there on the integer or double it was made of, and each converts only to its own type.
    /// </summary>
    public static double? Number(JsonNode? node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return null;
        double d = v.TryGetValue(out JsonElement e) ? (e.TryGetDouble(out var x) ? x : double.NaN)
            : double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var y) ? y : double.NaN;
        return double.IsFinite(d) ? d : null;
    }

    public static string? Text(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>[x, z] as a point; null when it is not two numbers.</summary>
    public static Vec2? Point(JsonNode? node) =>
        node is JsonArray { Count: 2 } a && Number(a[0]) is { } x && Number(a[1]) is { } z ? new Vec2((float)x, (float)z) : null;

    public static Vec3? Triple(JsonNode? node) =>
        node is JsonArray { Count: 3 } a && Number(a[0]) is { } x && Number(a[1]) is { } y && Number(a[2]) is { } z
            ? new Vec3((float)x, (float)y, (float)z) : null;

    /// <summary>The number as JSON, by default to two places: a drag gives no thousandths worth keeping.</summary>
    public static JsonNode Value(double v, int decimals = 2)
    {
        double r = Math.Round(v, decimals);
        if (r == 0) r = 0; // never "-0"
        return r == Math.Floor(r) && Math.Abs(r) < 1e15 ? JsonValue.Create((long)r) : JsonValue.Create(r);
    }

    public static JsonArray Pair(Vec2 p) => [Value(p.X), Value(p.Y)];
}
