using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Swarmhold.Game.Editor;

/// <summary>
/// Writes a level the way the shipped levels are laid out: two-space indents, a list of numbers
/// on one line, a small plain object in a list on one line ({ "center": [0, 6], "count": 40 }),
/// everything else one field a line. Numbers keep the text they were read with.
/// </summary>
public static class LevelJsonWriter
{
    /// <summary>Past this a line is broken up even where it could stay whole.</summary>
    public const int MaxLine = 100;
    /// <summary>A list item with more fields than this takes a line per field.</summary>
    private const int MaxInlineFields = 3;

    private static readonly JsonSerializerOptions Scalars = new()
    {
        // Names in any language stay readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(JsonNode root)
    {
        var sb = new StringBuilder(4096);
        WriteValue(sb, root, 0, inList: false);
        sb.Append('\n');
        return sb.ToString();
    }

    public static byte[] WriteBytes(JsonNode root) => new UTF8Encoding(false).GetBytes(Write(root));

    /// <summary>The one-line form, for comparing two documents and for undo snapshots.</summary>
    public static string Compact(JsonNode root) => root.ToJsonString(Scalars);

    private static void WriteValue(StringBuilder sb, JsonNode? node, int indent, bool inList)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj.Count == 0) sb.Append("{}");
                else if (inList && obj.Count <= MaxInlineFields && IsFlat(obj) && indent + InlineLength(obj) <= MaxLine) WriteInline(sb, obj);
                else WriteObject(sb, obj, indent);
                break;
            case JsonArray array:
                if (array.Count == 0) sb.Append("[]");
                else if (AllScalars(array) || (AllScalarLists(array) && indent + InlineLength(array) <= MaxLine)) WriteInline(sb, array);
                else WriteList(sb, array, indent);
                break;
            default:
                sb.Append(Scalar(node));
                break;
        }
    }

    private static void WriteObject(StringBuilder sb, JsonObject obj, int indent)
    {
        sb.Append("{\n");
        int i = 0;
        foreach (var (name, value) in obj)
        {
            sb.Append(' ', indent + 2).Append(Name(name)).Append(": ");
            WriteValue(sb, value, indent + 2, inList: false);
            sb.Append(++i < obj.Count ? ",\n" : "\n");
        }
        sb.Append(' ', indent).Append('}');
    }

    private static void WriteList(StringBuilder sb, JsonArray array, int indent)
    {
        sb.Append("[\n");
        for (int i = 0; i < array.Count; i++)
        {
            sb.Append(' ', indent + 2);
            WriteValue(sb, array[i], indent + 2, inList: true);
            sb.Append(i + 1 < array.Count ? ",\n" : "\n");
        }
        sb.Append(' ', indent).Append(']');
    }

    private static void WriteInline(StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                sb.Append("{ ");
                int i = 0;
                foreach (var (name, value) in obj)
                {
                    if (i++ > 0) sb.Append(", ");
                    sb.Append(Name(name)).Append(": ");
                    WriteInline(sb, value);
                }
                sb.Append(" }");
                break;
            case JsonArray array:
                sb.Append('[');
                for (int k = 0; k < array.Count; k++)
                {
                    if (k > 0) sb.Append(", ");
                    WriteInline(sb, array[k]);
                }
                sb.Append(']');
                break;
            default:
                sb.Append(Scalar(node));
                break;
        }
    }

    private static int InlineLength(JsonNode node)
    {
        var sb = new StringBuilder();
        WriteInline(sb, node);
        // The comma after an item counts against the line too.
        return sb.Length + 1;
    }

    private static bool IsFlat(JsonObject obj)
    {
        foreach (var (_, value) in obj)
            if (value is JsonObject || value is JsonArray a && !AllScalars(a)) return false;
        return true;
    }

    private static bool AllScalars(JsonArray array)
    {
        foreach (var item in array)
            if (item is JsonObject or JsonArray) return false;
        return true;
    }

    private static bool AllScalarLists(JsonArray array)
    {
        foreach (var item in array)
            if (item is not JsonArray inner || !AllScalars(inner)) return false;
        return true;
    }

    private static string Name(string name) => JsonSerializer.Serialize(name, Scalars);

    private static string Scalar(JsonNode? node) => node is null ? "null" : node.ToJsonString(Scalars);
}
