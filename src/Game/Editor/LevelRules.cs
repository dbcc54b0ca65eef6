using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Levels;
using Swarmhold.Game.Content.Scenes;

namespace Swarmhold.Game.Editor;

/// <summary>What the loader made of a level's bytes: a fault (its one line and the JSON path it names) or a level ready to build.</summary>
public sealed class LevelCheck
{
    internal LevelCheck(string? message, string? path, Level? level)
    {
        Message = message;
        Path = path;
        Level = level;
    }

    public bool IsValid => Level is not null;

    /// <summary>The loader's line, "file: $.path: problem"; none when the level is valid.</summary>
    public string? Message { get; }

    /// <summary>The JSON path the message names; none for a fault of the text itself (a line and column).</summary>
    public string? Path { get; }

    internal Level? Level { get; }
}

/// <summary>What the schema says of one field: its range, its default, its choices and its description.</summary>
public sealed record FieldInfo(double? Minimum, double? Maximum, double? Default, bool IsInteger, IReadOnlyList<string> Choices, string? Description)
{
    public static readonly FieldInfo Unknown = new(null, null, null, false, [], null);

    public bool HasRange => Minimum is not null && Maximum is not null;
}

/// <summary>
/// Everything the editor asks of the level loader and the level schema, in one place: the checks
/// on every edit, the scene a valid level builds, and the ranges and words of each field.
/// </summary>
public sealed class LevelRules
{
    public const string SCHEMA_FILE = "level.schema.json";

    private readonly GameContent _content;
    private readonly JsonObject? _schema;

    private LevelRules(GameContent content, JsonObject? schema, string? schemaProblem)
    {
        _content = content;
        _schema = schema;
        SchemaProblem = schemaProblem;
    }

    public GameContent Content => _content;

    /// <summary>The schema the saved files point at.</summary>
    public string SchemaPath => System.IO.Path.Combine(_content.Folder.Root, SCHEMA_FILE);

    /// <summary>Why the schema could not be read; the editor then offers plain number fields without ranges.</summary>
    public string? SchemaProblem { get; }

    /// <summary>The largest level file the game reads.</summary>
    public static long MaxFileBytes => JsonContentFile.MAX_BYTES;

    /// <summary>Rules for levels of this content; the schema is read now, from the content folder.</summary>
    public static LevelRules For(GameContent content)
    {
        var path = System.IO.Path.Combine(content.Folder.Root, SCHEMA_FILE);
        try
        {
            var node = JsonNode.Parse(RegularFile.ReadAllBytes(path, MaxFileBytes), documentOptions: JsonContentFile.Options);
            return node is JsonObject schema
                ? new LevelRules(content, schema, null)
                : new LevelRules(content, null, $"{content.Folder.Display(path)}: not a JSON object");
        }
        catch (Exception e) when (e is FileRefusedException or JsonException)
        {
            return new LevelRules(content, null, $"{content.Folder.Display(path)}: {e.Message}");
        }
    }

    /// <summary>The loader's verdict on a level's bytes, under the file name a message shows.</summary>
    public LevelCheck Check(byte[] bytes, string displayName)
    {
        try
        {
            var level = LevelLoader.LoadText(Encoding.UTF8.GetString(bytes), _content.TeamCount, displayName);
            return new LevelCheck(null, null, level);
        }
        catch (LevelFileException e)
        {
            return new LevelCheck(e.Message, PathIn(e.Message, displayName), null);
        }
    }

    /// <summary>Builds the scene the game would play from a valid level.</summary>
    public void BuildScene(Engine engine, LevelCheck check) =>
        LevelSceneBuilder.Build(engine, _content, check.Level ?? throw new InvalidOperationException("an invalid level builds no scene"));

    /// <summary>Where a team's warriors stand round its leader, as the game lays them out.</summary>
    public IReadOnlyList<Vec2> FormationPoints(LevelCheck check, int team) =>
        check.Level is { } level && team >= 0 && team < level.Teams.Count ? level.Teams[team].Formation.MakePoints() : [];

    /// <summary>A base's radius where its team sets none: the schema's default, else the game's own.</summary>
    public float DefaultBaseRadius => (float)(Field("$.teams[0].tuning.base_radius").Default ?? new TeamTuning().BaseRadius);

    /// <summary>Where the camera stands from the player's leader, the game's default where the level gives none.</summary>
    public Vec3? CameraOffset(LevelCheck check) => check.Level?.Camera.Offset;

    /// <summary>"file: $.teams[1].base: problem" gives "$.teams[1].base"; a fault with no path gives none.</summary>
    public static string? PathIn(string message, string displayName)
    {
        var prefix = displayName + ": ";
        if (!message.StartsWith(prefix, StringComparison.Ordinal) || message.Length <= prefix.Length || message[prefix.Length] != '$') return null;
        int depth = 0;
        bool quoted = false;
        for (int i = prefix.Length; i < message.Length; i++)
        {
            char c = message[i];
            if (quoted)
            {
                if (c == '\\') i++;
                else if (c == '"') quoted = false;
            }
            else if (c == '"') quoted = true;
            else if (c == '[') depth++;
            else if (c == ']') depth--;
            else if (depth == 0 && c == ':' && i + 1 < message.Length && message[i + 1] == ' ') return message[prefix.Length..i];
        }
        return null;
    }

    // ------------------------------------------------------------------ the schema

    /// <summary>What the schema says of the field at a JSON path ("$.teams[0].tuning.base_hp", "$.ground.size[1]").</summary>
    public FieldInfo Field(string jsonPath)
    {
        if (NodeAt(jsonPath, out var description) is not { } node) return FieldInfo.Unknown;
        var choices = new List<string>();
        if (node["enum"] is JsonArray values)
            foreach (var v in values)
                if (v is JsonValue s && s.TryGetValue(out string? text)) choices.Add(text);
        return new FieldInfo(Number(node, "minimum"), Number(node, "maximum"), Number(node, "default"),
            Text(node, "type") == "integer", choices, description);
    }

    /// <summary>The fields the schema lists for the object at a JSON path ("$.teams[0].tuning"), in its order.</summary>
    public IReadOnlyList<string> FieldNames(string jsonPath) =>
        NodeAt(jsonPath, out _)?["properties"] is JsonObject props ? props.Select(p => p.Key).ToList() : [];

    /// <summary>The schema of the value at a JSON path, and the nearest description on the way down (a list's words serve its items).</summary>
    private JsonObject? NodeAt(string jsonPath, out string? description)
    {
        JsonObject? node = _schema;
        description = null;
        if (node is null) return null;
        foreach (var step in JsonPath.Parse(jsonPath))
        {
            node = Resolve(node);
            node = node is null ? null : step.Name is { } name ? Property(node, name) : Resolve(node["items"] as JsonObject);
            if (node is null) return null;
            description = Text(Resolve(node), "description") ?? (step.Name is null ? description : null);
        }
        return Resolve(node);
    }

    /// <summary>A property of an object schema, looking into each of its alternatives (a formation is a pattern or a list of points).</summary>
    private JsonObject? Property(JsonObject node, string name)
    {
        if (node["properties"] is JsonObject props && props[name] is JsonObject found) return found;
        foreach (var key in new[] { "oneOf", "anyOf", "allOf" })
            if (node[key] is JsonArray alternatives)
                foreach (var alternative in alternatives)
                    if (Resolve(alternative as JsonObject) is { } a && Property(a, name) is { } inner)
                        return inner;
        return null;
    }

    /// <summary>Follows "$ref": "#/$defs/point" inside the schema.</summary>
    private JsonObject? Resolve(JsonObject? node)
    {
        for (int hops = 0; hops < 8 && node?["$ref"] is JsonValue r && r.TryGetValue(out string? target); hops++)
        {
            if (!target.StartsWith("#/", StringComparison.Ordinal)) return node;
            JsonNode? at = _schema;
            foreach (var part in target[2..].Split('/')) at = at is JsonObject o ? o[part] : null;
            if (at is not JsonObject resolved) return node;
            // A description beside a reference is the referring field's own.
            if (node["description"] is not null && resolved["description"] is null)
            {
                var copy = (JsonObject)resolved.DeepClone();
                copy["description"] = node["description"]!.DeepClone();
                resolved = copy;
            }
            node = resolved;
        }
        return node;
    }

    private static string? Text(JsonObject? node, string name) =>
        node?[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static double? Number(JsonObject node, string name) =>
        node[name] is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) ? d : null;

    /// <summary>A number as the file writes it: no trailing zeros, a point for the decimals.</summary>
    public static string Format(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
