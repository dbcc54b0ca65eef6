using System.Text.Json;

namespace Swarmhold.Game.Content.Levels;

/// <summary>
/// A JSON value with its path, for the small content tables (teams, nicknames, build list) that are
/// read by hand; a fault is one line: file, JSON path, problem.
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

    public LevelFileException Fail(string problem) => FaultText.Fail(File, Path, problem);

    private void Expect(JsonValueKind kind, string what)
    {
        if (_element.ValueKind != kind) throw Fail(FaultText.Expected(what, _element.ValueKind));
    }

    /// <summary>Checks that this is an object and that it holds no field outside <paramref name="allowed"/> (typos are faults).</summary>
    public JsonAt AsObject(params string[] allowed)
    {
        Expect(JsonValueKind.Object, "an object");
        foreach (var property in _element.EnumerateObject())
            if (Array.IndexOf(allowed, property.Name) < 0) throw Fail(FaultText.UnknownField(property.Name, allowed));
        return this;
    }

    public JsonAt Field(string name)
    {
        Expect(JsonValueKind.Object, "an object");
        if (!_element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            throw Fail(FaultText.MissingField(name));
        return new JsonAt(File, Path + "." + name, value);
    }

    public JsonAt? OptionalField(string name)
    {
        Expect(JsonValueKind.Object, "an object");
        if (!_element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        return new JsonAt(File, Path + "." + name, value);
    }

    public List<JsonAt> Items(int min, int max, string noun)
    {
        Expect(JsonValueKind.Array, "an array");
        int n = _element.GetArrayLength();
        if (n < min) throw Fail(FaultText.TooFew(min, n, noun));
        if (n > max) throw Fail(FaultText.TooMany(max, n, noun));
        var list = new List<JsonAt>(n);
        int i = 0;
        foreach (var item in _element.EnumerateArray())
            list.Add(new JsonAt(File, $"{Path}[{i++}]", item));
        return list;
    }

    public string String(int maxLength = 200)
    {
        Expect(JsonValueKind.String, "a string");
        var s = _element.GetString() ?? "";
        if (s.Length > maxLength) throw Fail(FaultText.TextTooLong(maxLength));
        return s;
    }

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public ColorRgba Color()
    {
        var text = String(16);
        if (!ColorRgba.TryParseHex(text, out var c)) throw Fail(FaultText.NotAColour(text));
        return c;
    }
}
