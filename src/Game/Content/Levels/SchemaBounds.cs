using System.Text.Json;

namespace Swarmhold.Game.Content.Levels;

/// <summary>
/// The schema's size limits, checked before the schema library looks inside: a list longer than
/// the schema allows, or a field it does not know. The library would otherwise check every item of
/// a huge list one by one (seconds for a damaged file of a megabyte); within these limits a level
/// holds a few thousand values at most.
/// </summary>
internal static class SchemaBounds
{
    public static void Check(JsonElement level, string file) => Walk(level, SchemaPlace.Resolve(LevelSchema.Root, out _), "$", file);

    private static void Walk(JsonElement value, JsonElement schema, string path, string file)
    {
        if (schema.ValueKind != JsonValueKind.Object) return;
        if (value.ValueKind == JsonValueKind.Array)
        {
            int count = value.GetArrayLength();
            if (schema.TryGetProperty("maxItems", out var max) && count > max.GetInt32())
                throw FaultText.Fail(file, path, FaultText.TooMany(max.GetInt32(), count, SchemaFaults.Noun(schema)));
            if (!schema.TryGetProperty("items", out var items)) return;
            items = SchemaPlace.Resolve(items, out _);
            int i = 0;
            foreach (var item in value.EnumerateArray()) Walk(item, items, $"{path}[{i++}]", file);
        }
        else if (value.ValueKind == JsonValueKind.Object && schema.TryGetProperty("properties", out var properties))
        {
            bool closed = schema.TryGetProperty("additionalProperties", out var more) && more.ValueKind == JsonValueKind.False;
            foreach (var field in value.EnumerateObject())
            {
                if (properties.TryGetProperty(field.Name, out var fieldSchema))
                    Walk(field.Value, SchemaPlace.Resolve(fieldSchema, out _), path + FaultText.FieldSegment(field.Name), file);
                else if (closed)
                    throw FaultText.Fail(file, path, FaultText.UnknownField(field.Name, properties.EnumerateObject().Select(p => p.Name)));
            }
        }
    }
}
