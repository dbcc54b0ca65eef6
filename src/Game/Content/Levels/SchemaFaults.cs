using System.Text.Json;
using Json.Schema;

namespace Swarmhold.Game.Content.Levels;

/// <summary>
/// The schema library's findings in the game's words. Of several faults the one earliest in the
/// file is named; of several at one place, the most telling (a wrong kind of value before its range,
/// a range before a fraction). Bounds, field names and what a list holds come from the schema
/// itself. Fields the schema does not know and lists that are too long never get here: see
/// <see cref="SchemaBounds"/>.
/// </summary>
internal static class SchemaFaults
{
    /// <summary>At one place, which fault is named first.</summary>
    private enum Rank { Kind, Missing, Choice, Value, Fraction }

    private sealed record Fault(SchemaPlace Place, Rank Rank, string Problem);

    public static LevelFileException First(EvaluationResults results, JsonElement level, string file)
    {
        var faults = new List<Fault>();
        Collect(results, level, faults);
        Fault? first = null;
        foreach (var f in faults)
            if (first is null || Before(f, first)) first = f;
        return first is null
            ? FaultText.Fail(file, "$", "does not fit the level schema")
            : FaultText.Fail(file, first.Place.Path, first.Problem);
    }

    private static bool Before(Fault a, Fault b)
    {
        int order = a.Place.CompareOrder(b.Place);
        return order != 0 ? order < 0 : a.Rank < b.Rank;
    }

    private static void Collect(EvaluationResults node, JsonElement level, List<Fault> faults)
    {
        if (node.IsValid) return;
        string evaluation = node.EvaluationPath.ToString();
        var place = SchemaPlace.Find(level, node.InstanceLocation.ToString());
        foreach (var (keyword, message) in node.Errors ?? [])
            faults.Add(ForKeyword(keyword, message, place));

        string branch = evaluation + "/oneOf/";
        int branches = 0, fitting = 0;
        foreach (var d in node.Details ?? [])
        {
            if (!d.EvaluationPath.ToString().StartsWith(branch, StringComparison.Ordinal))
            {
                Collect(d, level, faults);
                continue;
            }
            // A branch that fails inside a choice is no fault of its own.
            if (d.EvaluationPath.ToString().IndexOf('/', branch.Length) >= 0) continue;
            branches++;
            if (d.IsValid) fitting++;
        }
        if (branches > 0 && fitting != 1) faults.Add(new Fault(place, Rank.Choice, Choice(place)));
    }

    private static Fault ForKeyword(string keyword, string message, SchemaPlace place)
    {
        var schema = place.Schema;
        var value = place.Value;
        // The library's own words when this place's schema cannot be told, on one line.
        var library = new Fault(place, Rank.Value, FaultText.Shorten(message.ReplaceLineEndings(" "), 120));
        if (schema.ValueKind != JsonValueKind.Object || !schema.TryGetProperty(keyword, out var rule)) return library;
        switch (keyword)
        {
            case "type":
                string expected = rule.ValueKind == JsonValueKind.String ? rule.GetString()! : "";
                if (expected == "integer" && value.ValueKind == JsonValueKind.Number)
                    return new Fault(place, Rank.Fraction, $"expected a whole number, found {Shown(value)}");
                return new Fault(place, Rank.Kind, FaultText.Expected(Article(expected), value.ValueKind));
            case "minimum" or "maximum":
                if (keyword == "minimum" && place.Route == "teams/*/formation/count")
                    return new Fault(place, Rank.Value, TooFewFormationPoints(Shown(value)));
                return new Fault(place, Rank.Value, FaultText.OutOfRange(value, Bound(schema, "minimum", double.MinValue), Bound(schema, "maximum", double.MaxValue)));
            case "minItems":
                int count = value.GetArrayLength();
                if (place.Route == "teams/*/formation/points") return new Fault(place, Rank.Value, TooFewFormationPoints(FaultText.Number(count)));
                return new Fault(place, Rank.Value, FaultText.TooFew(rule.GetInt32(), count, Noun(schema)));
            case "maxItems":
                return new Fault(place, Rank.Value, FaultText.TooMany(rule.GetInt32(), value.GetArrayLength(), Noun(schema)));
            case "required":
                foreach (var name in rule.EnumerateArray())
                    if (!value.TryGetProperty(name.GetString()!, out _)) return new Fault(place, Rank.Missing, FaultText.MissingField(name.GetString()!));
                break;
            case "enum":
                var allowed = rule.EnumerateArray().Select(e => e.GetRawText()).ToList();
                string listed = allowed.Count > 1 ? string.Join(", ", allowed.Take(allowed.Count - 1)) + " or " + allowed[^1] : string.Join("", allowed);
                return new Fault(place, Rank.Value, $"unknown {place.Name} {Shown(value)} (use {listed})");
            case "minLength":
                int least = rule.GetInt32();
                return new Fault(place, Rank.Value, least == 1 ? $"the {place.Name} is empty" : $"text shorter than {least} characters");
            case "maxLength":
                return new Fault(place, Rank.Value, FaultText.TextTooLong(rule.GetInt32()));
            case "pattern":
                if (place.Definition == "color") return new Fault(place, Rank.Value, FaultText.NotAColour(value.GetString() ?? ""));
                return new Fault(place, Rank.Value, $"{Shown(value)} does not have the form {rule.GetString()}");
        }
        // A keyword the schema may gain later.
        return library;
    }

    /// <summary>A choice of fields where exactly one must be given, such as a disc's radius or a rectangle.</summary>
    private static string Choice(SchemaPlace place)
    {
        var names = new List<string>();
        if (place.Schema.ValueKind == JsonValueKind.Object && place.Schema.TryGetProperty("oneOf", out var options))
            foreach (var option in options.EnumerateArray())
                if (option.TryGetProperty("required", out var required) && required.GetArrayLength() == 1)
                    names.Add($"\"{required[0].GetString()}\"");
        return names.Count switch
        {
            0 => "fits none or more than one of the forms it may take",
            1 => $"give {names[0]}",
            _ => $"give exactly one of {string.Join(", ", names.Take(names.Count - 1))} or {names[^1]}",
        };
    }

    private static string TooFewFormationPoints(string count) =>
        $"{count} formation points; an army can hold 49 warriors, so at least {LevelLoader.MIN_FORMATION_POINTS} are needed";

    /// <summary>What one item of an array is called: its title, else its kind ("number").</summary>
    internal static string Noun(JsonElement arraySchema)
    {
        if (!arraySchema.TryGetProperty("items", out var items)) return "item";
        items = SchemaPlace.Resolve(items, out _);
        if (items.TryGetProperty("title", out var title)) return title.GetString() ?? "item";
        return items.TryGetProperty("type", out var type) ? type.GetString() ?? "item" : "item";
    }

    private static string Article(string type) => type switch
    {
        "object" => "an object",
        "array" => "an array",
        "string" => "a string",
        "number" or "integer" => "a number",
        "boolean" => "true or false",
        _ => type,
    };

    private static double Bound(JsonElement schema, string keyword, double none) =>
        schema.TryGetProperty(keyword, out var b) ? b.GetDouble() : none;

    /// <summary>A value from the file as a message shows it: numbers plainly, text quoted short.</summary>
    private static string Shown(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => value.TryGetDouble(out double v) && double.IsFinite(v) ? FaultText.Number(v) : FaultText.Shorten(value.GetRawText()),
        JsonValueKind.String => FaultText.Quote(value.GetString() ?? ""),
        _ => FaultText.Shorten(value.GetRawText()),
    };
}
