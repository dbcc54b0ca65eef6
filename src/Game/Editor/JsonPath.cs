using System.Globalization;
using System.Text.Json.Nodes;

namespace Swarmhold.Game.Editor;

/// <summary>
/// Reads and writes a level's JSON by the paths the loader's messages use: "$.teams[1].tuning.base_hp".
/// Only plain field names and array indices: the paths of the level's own fields.
/// </summary>
public static class JsonPath
{
    /// <summary>A step of a path: a field name, or an index when <see cref="Name"/> is null.</summary>
    public readonly record struct Step(string? Name, int Index);

    public static List<Step> Parse(string path)
    {
        if (!path.StartsWith('$')) throw new ArgumentException($"\"{path}\" is not a JSON path", nameof(path));
        var steps = new List<Step>();
        int i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int end = i + 1;
                while (end < path.Length && path[end] is not ('.' or '[')) end++;
                if (end == i + 1) throw new ArgumentException($"\"{path}\" has an empty field name", nameof(path));
                steps.Add(new Step(path[(i + 1)..end], -1));
                i = end;
            }
            else if (path[i] == '[')
            {
                int close = path.IndexOf(']', i);
                if (close < 0 || !int.TryParse(path.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                    throw new ArgumentException($"\"{path}\" has a bad index", nameof(path));
                steps.Add(new Step(null, index));
                i = close + 1;
            }
            else throw new ArgumentException($"\"{path}\" is not a JSON path", nameof(path));
        }
        return steps;
    }

    /// <summary>The node at the path, or null when any step is missing or of another kind.</summary>
    public static JsonNode? Get(JsonNode root, string path)
    {
        JsonNode? node = root;
        foreach (var step in Parse(path))
        {
            node = step.Name is { } name
                ? node is JsonObject o && o.TryGetPropertyValue(name, out var v) ? v : null
                : node is JsonArray a && step.Index < a.Count ? a[step.Index] : null;
            if (node is null) return null;
        }
        return node;
    }

    /// <summary>
    /// Puts <paramref name="value"/> at the path, making the objects on the way where they are
    /// missing (or not objects); null removes the field, and an object it leaves empty goes too.
    /// An index must name an item that is there.
    /// </summary>
    public static void Set(JsonObject root, string path, JsonNode? value)
    {
        var steps = Parse(path);
        if (steps.Count == 0) throw new ArgumentException("the root itself cannot be set", nameof(path));
        // A node lives in one tree only.
        if (value?.Parent is not null) value = value.DeepClone();
        var chain = new List<JsonNode> { root };
        JsonNode node = root;
        for (int s = 0; s < steps.Count - 1; s++)
        {
            var step = steps[s];
            bool nextIsIndex = steps[s + 1].Name is null;
            if (step.Name is { } name)
            {
                var obj = (JsonObject)node;
                var child = obj.TryGetPropertyValue(name, out var c) ? c : null;
                if (nextIsIndex ? child is not JsonArray : child is not JsonObject)
                {
                    if (value is null) return;
                    child = nextIsIndex ? new JsonArray() : new JsonObject();
                    obj[name] = child;
                }
                node = child!;
            }
            else
            {
                var array = node as JsonArray ?? throw new ArgumentException($"{path}: not an array at step {s}", nameof(path));
                if (step.Index >= array.Count) throw new ArgumentException($"{path}: no item {step.Index}", nameof(path));
                var child = array[step.Index];
                if (nextIsIndex ? child is not JsonArray : child is not JsonObject)
                {
                    if (value is null) return;
                    child = nextIsIndex ? new JsonArray() : new JsonObject();
                    array[step.Index] = child;
                }
                node = child!;
            }
            chain.Add(node);
        }

        var last = steps[^1];
        if (last.Name is { } field)
        {
            var obj = (JsonObject)node;
            if (value is not null)
            {
                obj[field] = value;
                return;
            }
            obj.Remove(field);
            // A "tuning" left with no override says nothing; it goes with its last field.
            for (int s = steps.Count - 2; s >= 0 && chain[s + 1] is JsonObject { Count: 0 } && steps[s].Name is { } emptied; s--)
                ((JsonObject)chain[s]).Remove(emptied);
        }
        else
        {
            var array = node as JsonArray ?? throw new ArgumentException($"{path}: not an array", nameof(path));
            if (last.Index >= array.Count) throw new ArgumentException($"{path}: no item {last.Index}", nameof(path));
            if (value is null) array.RemoveAt(last.Index);
            else array[last.Index] = value;
        }
    }
}
