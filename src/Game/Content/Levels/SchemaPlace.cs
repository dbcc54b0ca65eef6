using System.Text.Json;

namespace Swarmhold.Game.Content.Levels;

/// <summary>
/// A place in a level file, found from the schema library's JSON pointer: the value there, the part
/// of the schema that describes it, and the path as messages show it ("$.teams[1].type").
/// </summary>
internal sealed class SchemaPlace
{
    /// <summary>Per segment, its position among its siblings in the file: what "earlier in the file" compares.</summary>
    private readonly int[] _order;

    private SchemaPlace(int[] order, JsonElement value, JsonElement schema, string? definition, string path, string route, string name)
    {
        Name = name;
        _order = order;
        Value = value;
        Schema = schema;
        Definition = definition;
        Path = path;
        Route = route;
    }

    public JsonElement Value { get; }
    /// <summary>The schema of this place, with any reference followed; undefined for a field the schema does not know.</summary>
    public JsonElement Schema { get; }
    /// <summary>The shared definition the schema reaches this place through ("color", "point"), if any.</summary>
    public string? Definition { get; }
    public string Path { get; }
    /// <summary>The field names down to here, array indices as "*": "teams/*/formation/count".</summary>
    public string Route { get; }
    /// <summary>The last field name on the way here; empty at the top.</summary>
    public string Name { get; }

    public static SchemaPlace Find(JsonElement level, string pointer)
    {
        var segments = Segments(pointer);
        var value = level;
        var schema = Resolve(LevelSchema.Root, out string? definition);
        var order = new int[segments.Length];
        var path = new System.Text.StringBuilder("$");
        var route = new List<string>(segments.Length);
        string name = "";
        for (int i = 0; i < segments.Length; i++)
        {
            string segment = segments[i];
            if (value.ValueKind == JsonValueKind.Array && int.TryParse(segment, out int index) && index < value.GetArrayLength())
            {
                value = value[index];
                order[i] = index;
                path.Append('[').Append(index).Append(']');
                route.Add("*");
                schema = Step(schema, "items", null, ref definition);
            }
            else
            {
                order[i] = PositionOf(value, segment);
                value = value.ValueKind == JsonValueKind.Object && value.TryGetProperty(segment, out var field) ? field : default;
                path.Append(FaultText.FieldSegment(segment));
                route.Add(segment);
                name = segment;
                schema = Step(schema, "properties", segment, ref definition);
            }
        }
        return new SchemaPlace(order, value, schema, definition, path.ToString(), string.Join('/', route), name);
    }

    /// <summary>Negative when this place comes first in the file; a place comes before the places inside it.</summary>
    public int CompareOrder(SchemaPlace other)
    {
        int n = Math.Min(_order.Length, other._order.Length);
        for (int i = 0; i < n; i++)
            if (_order[i] != other._order[i]) return _order[i].CompareTo(other._order[i]);
        return _order.Length.CompareTo(other._order.Length);
    }

    /// <summary>Follows a reference into the schema's shared definitions.</summary>
    public static JsonElement Resolve(JsonElement schema, out string? definition)
    {
        definition = null;
        const string prefix = "#/$defs/";
        while (schema.ValueKind == JsonValueKind.Object && schema.TryGetProperty("$ref", out var reference)
               && reference.GetString() is { } target && target.StartsWith(prefix, StringComparison.Ordinal))
        {
            definition = target[prefix.Length..];
            schema = LevelSchema.Root.GetProperty("$defs").GetProperty(definition);
        }
        return schema;
    }

    private static JsonElement Step(JsonElement schema, string keyword, string? name, ref string? definition)
    {
        if (schema.ValueKind != JsonValueKind.Object || !schema.TryGetProperty(keyword, out var next)) return default;
        if (name is not null && (next.ValueKind != JsonValueKind.Object || !next.TryGetProperty(name, out next))) return default;
        var resolved = Resolve(next, out string? reached);
        if (reached is not null) definition = reached;
        return resolved;
    }

    private static int PositionOf(JsonElement value, string name)
    {
        if (value.ValueKind != JsonValueKind.Object) return 0;
        int i = 0;
        foreach (var p in value.EnumerateObject())
        {
            if (p.NameEquals(name)) return i;
            i++;
        }
        return i;
    }

    private static string[] Segments(string pointer)
    {
        if (pointer.Length == 0) return [];
        var parts = pointer[1..].Split('/');
        for (int i = 0; i < parts.Length; i++) parts[i] = parts[i].Replace("~1", "/").Replace("~0", "~");
        return parts;
    }
}
