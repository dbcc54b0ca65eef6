using System.Text.Json;
using Json.Schema;

namespace Swarmhold.Game.Content.Levels;

/// <summary>
/// content/level.schema.json, built into the game: what a level file may hold, field by field.
/// A file that does not fit gives one <see cref="LevelFileException"/> in the game's own words.
/// </summary>
internal static class LevelSchema
{
    public const string RESOURCE = "level.schema.json";

    /// <summary>The schema's text as shipped.</summary>
    public static readonly string Text = ReadResource();

    /// <summary>The schema as a document, where the words of a fault find bounds, field lists and names.</summary>
    public static readonly JsonElement Root = JsonDocument.Parse(Text).RootElement;

    private static readonly JsonSchema Schema = JsonSchema.FromText(Text,
        new BuildOptions { SchemaRegistry = new SchemaRegistry() }, new Uri("file:///content/level.schema.json"));

    private static readonly EvaluationOptions Quick = new() { OutputFormat = OutputFormat.Flag };
    private static readonly EvaluationOptions Full = new() { OutputFormat = OutputFormat.Hierarchical };

    /// <summary>Throws the fault a designer should fix first when <paramref name="level"/> does not fit the schema.</summary>
    public static void Check(JsonElement level, string file)
    {
        SchemaBounds.Check(level, file);
        // Most files fit: the quick pass says so without gathering every detail.
        if (Schema.Evaluate(level, Quick).IsValid) return;
        throw SchemaFaults.First(Schema.Evaluate(level, Full), level, file);
    }

    /// <summary>Builds the schema and runs it once, so the first level read does not pay for it.</summary>
    public static void WarmUp(string level)
    {
        using var doc = JsonDocument.Parse(level);
        Schema.Evaluate(doc.RootElement, Quick);
    }

    private static string ReadResource()
    {
        using var stream = typeof(LevelSchema).Assembly.GetManifestResourceStream(RESOURCE)
                           ?? throw new InvalidOperationException($"the game was built without {RESOURCE}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
