using System.Globalization;
using System.Text.Json;

namespace Swarmhold.Game.Content.Levels;

/// <summary>
/// A JSON value with its path, for readers that report a fault as one line: file, JSON path, problem.
/// </summary>
internal readonly struct JsonAt
{
    private readonly JsonElement _element;

    public JsonAt(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        _element = element;
    }

    public string File { get; }
    public string Path { get; }
    public JsonValueKind Kind => _element.ValueKind;

    public LevelFileException Fail(string problem) => new($"{File}: {Path}: {problem}");

    public static LevelFileException Fail(string file, string path, string problem) => new($"{file}: {path}: {problem}");

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private void Expect(JsonValueKind kind, string what)
    {
        if (_element.ValueKind != kind) throw Fail($"expected {what}, found {KindName(_element.ValueKind)}");
    }

    // ------------------------------------------------------------------ objects

    /// <summary>Checks that this is an object and that it holds no field outside <paramref name="allowed"/> (typos are faults).</summary>
    public JsonAt AsObject(params string[] allowed)
    {
        Expect(JsonValueKind.Object, "an object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in _element.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
                throw Fail($"unknown field {Quote(property.Name)} (allowed: {string.Join(", ", allowed)})");
            // Which of two copies a reader takes is not obvious to whoever wrote them.
            if (!seen.Add(property.Name)) throw Fail($"field {Quote(property.Name)} is given twice");
        }
        return this;
    }

    public bool Has(string name) =>
        _element.ValueKind == JsonValueKind.Object && _element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    public JsonAt Field(string name)
    {
        Expect(JsonValueKind.Object, "an object");
        if (!_element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            throw Fail($"missing required field \"{name}\"");
        return new JsonAt(File, Path + "." + name, value);
    }

    public JsonAt? OptionalField(string name)
    {
        Expect(JsonValueKind.Object, "an object");
        if (!_element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        return new JsonAt(File, Path + "." + name, value);
    }

    // ------------------------------------------------------------------ arrays

    public List<JsonAt> Items(int min, int max, string what)
    {
        Expect(JsonValueKind.Array, "an array");
        int n = _element.GetArrayLength();
        if (n < min) throw Fail(min == 1 ? $"needs at least one {what}" : $"needs at least {min} {what}s, found {n}");
        if (n > max) throw Fail($"at most {max} {what}s allowed, found {n}");
        var list = new List<JsonAt>(n);
        int i = 0;
        foreach (var item in _element.EnumerateArray())
            list.Add(new JsonAt(File, $"{Path}[{i++}]", item));
        return list;
    }

    // ------------------------------------------------------------------ values

    public double Number(double min, double max)
    {
        double v = Finite(min, max);
        if (v < min || v > max) throw Fail($"{Fmt(v)} is out of range ({Fmt(min)} to {Fmt(max)})");
        return v;
    }

    /// <summary>
    /// Compared as the float it becomes: 0.05 written in a file is the float 0.05, while the float
    /// bound 0.05 widened to a double is a hair above the double 0.05 and would refuse it.
    /// </summary>
    public float Float(float min, float max)
    {
        double v = Finite(min, max);
        float f = (float)v;
        if (!float.IsFinite(f) || f < min || f > max) throw Fail($"{Fmt(v)} is out of range ({Fmt(min)} to {Fmt(max)})");
        return f;
    }

    private double Finite(double min, double max)
    {
        Expect(JsonValueKind.Number, "a number");
        if (!_element.TryGetDouble(out double v) || !double.IsFinite(v))
            throw Fail($"number {Shorten(_element.GetRawText())} is out of range ({Fmt(min)} to {Fmt(max)})");
        return v;
    }

    public int Int(int min, int max)
    {
        double v = Number(min, max);
        if (v != Math.Floor(v)) throw Fail($"expected a whole number, found {Fmt(v)}");
        return (int)v;
    }

    public string String(int maxLength = 200)
    {
        Expect(JsonValueKind.String, "a string");
        var s = _element.GetString() ?? "";
        if (s.Length > maxLength) throw Fail($"text longer than {maxLength} characters");
        return s;
    }

    public bool Bool()
    {
        if (_element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw Fail($"expected true or false, found {KindName(_element.ValueKind)}");
        return _element.GetBoolean();
    }

    /// <summary>[x, z] on the ground plane.</summary>
    public Vec2 Point(float limit)
    {
        var items = Items(2, 2, "coordinate");
        return new Vec2(items[0].Float(-limit, limit), items[1].Float(-limit, limit));
    }

    public Vec2 Size2(float min, float max)
    {
        var items = Items(2, 2, "number");
        return new Vec2(items[0].Float(min, max), items[1].Float(min, max));
    }

    public Vec3 Vector3(float min, float max)
    {
        var items = Items(3, 3, "number");
        return new Vec3(items[0].Float(min, max), items[1].Float(min, max), items[2].Float(min, max));
    }

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public ColorRgba Color()
    {
        var text = String(16);
        if (!ColorRgba.TryParseHex(text, out var c)) throw Fail($"\"{text}\" is not a colour (use \"#rrggbb\")");
        return c;
    }

    public string Raw => _element.GetRawText();

    /// <summary>A field name as a JSON path shows it: ".name" when plain, else ["…"].</summary>
    public static string FieldSegment(string name)
    {
        bool plain = name.Length is > 0 and <= 40;
        foreach (var c in name)
            plain &= char.IsAsciiLetterOrDigit(c) || c is '_' or '$' or '-';
        return plain ? "." + name : "[" + Quote(name) + "]";
    }

    /// <summary>Text from a file as a message quotes it: in quotes, on one line, and short.</summary>
    public static string Quote(string text) => "\"" + Shorten(text) + "\"";

    private static string Shorten(string text, int max = 40)
    {
        if (text.Length > max)
        {
            // Never cut between the two halves of a character.
            int cut = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
            text = text[..cut] + "…";
        }
        foreach (var c in text)
            if (char.IsControl(c)) return string.Create(text.Length, text, (span, t) =>
            {
                for (int i = 0; i < t.Length; i++) span[i] = char.IsControl(t[i]) ? '?' : t[i];
            });
        return text;
    }

    private static string Fmt(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
