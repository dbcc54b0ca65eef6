using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Swarmhold.Game.Content.Levels;

/// <summary>
/// Turns a level the schema has passed into its records. Field names are the file's snake case;
/// points and sizes are arrays, colours "#rrggbb" text. The schema bounds every number, so no
/// value here can overflow what it is read into. A field the file leaves out keeps the record's
/// default (the reflection reader leaves it alone, where generated readers would zero it).
/// </summary>
internal static class LevelJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        Converters = { new FloatFromNumber(), new IntFromNumber(), new Vec2FromArray(), new Vec3FromArray(), new ColorFromHex() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>Reads a level once, so the first real one does not wait for the reader to learn the records.</summary>
    public static void WarmUp(string level) => JsonSerializer.Deserialize<Level>(level, Options);

    /// <summary>Levels are written by hand; the game only reads them.</summary>
    internal static NotSupportedException ReadOnly() => new("level records are read from files, never written");
}

/// <summary>
/// Read as a double, then narrowed, exactly as the level's numbers have always been read, so a
/// value in a file becomes the same float on every path.
/// </summary>
internal sealed class FloatFromNumber : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => (float)reader.GetDouble();

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => throw LevelJson.ReadOnly();
}

/// <summary>A whole number may be written 40, 40.0 or 4e1; the schema has already refused 2.5.</summary>
internal sealed class IntFromNumber : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TryGetInt32(out int v) ? v : checked((int)reader.GetDouble());

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => throw LevelJson.ReadOnly();
}

/// <summary>[x, z] on the ground plane, or any two numbers.</summary>
internal sealed class Vec2FromArray : JsonConverter<Vec2>
{
    public override Vec2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        NumberArray.Begin(ref reader);
        var v = new Vec2(NumberArray.Next(ref reader), NumberArray.Next(ref reader));
        NumberArray.End(ref reader);
        return v;
    }

    public override void Write(Utf8JsonWriter writer, Vec2 value, JsonSerializerOptions options) => throw LevelJson.ReadOnly();
}

/// <summary>[x, y, z], or width, height, depth.</summary>
internal sealed class Vec3FromArray : JsonConverter<Vec3>
{
    public override Vec3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        NumberArray.Begin(ref reader);
        var v = new Vec3(NumberArray.Next(ref reader), NumberArray.Next(ref reader), NumberArray.Next(ref reader));
        NumberArray.End(ref reader);
        return v;
    }

    public override void Write(Utf8JsonWriter writer, Vec3 value, JsonSerializerOptions options) => throw LevelJson.ReadOnly();
}

internal static class NumberArray
{
    public static void Begin(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected an array");
    }

    public static float Next(ref Utf8JsonReader reader)
    {
        reader.Read();
        return (float)reader.GetDouble();
    }

    public static void End(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("too many numbers");
    }
}

/// <summary>"#rrggbb" or "#rrggbbaa".</summary>
internal sealed class ColorFromHex : JsonConverter<ColorRgba>
{
    public override ColorRgba Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        ColorRgba.TryParseHex(reader.GetString(), out var c) ? c : throw new JsonException("not a colour");

    public override void Write(Utf8JsonWriter writer, ColorRgba value, JsonSerializerOptions options) => throw LevelJson.ReadOnly();
}
