using System.Reflection;
using System.Numerics;
using System.Text.Json;
using Swarmhold.Game.Content.Levels;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Game.Content;

/// <summary>
/// The schema is the one description of a level file: the loader checks against the file designers
/// edit with, and the schema, the records and the defaults a level gets all say the same.
/// </summary>
public sealed class LevelSchemaTests
{
    /// <summary>Every place of the schema that describes a value: its route ("teams/*/tuning/hp"), its own entry and that entry with references followed.</summary>
    private static List<(string Route, JsonElement Own, JsonElement Resolved)> Places()
    {
        var places = new List<(string, JsonElement, JsonElement)>();
        void Walk(string route, JsonElement own)
        {
            var resolved = SchemaPlace.Resolve(own, out _);
            places.Add((route, own, resolved));
            if (resolved.TryGetProperty("properties", out var properties))
                foreach (var p in properties.EnumerateObject()) Walk(route.Length == 0 ? p.Name : route + "/" + p.Name, p.Value);
            if (resolved.TryGetProperty("items", out var items)) Walk(route + "/*", items);
        }
        Walk("", LevelSchema.Root);
        return places;
    }

    private static string LastStep(string route) => route[(route.LastIndexOf('/') + 1)..];

    [Fact]
    public void The_loader_checks_against_the_schema_the_game_ships()
    {
        var shipped = Path.Combine(ContentFolder.Locate().Root, "level.schema.json");
        Assert.Equal(File.ReadAllText(shipped), LevelSchema.Text);
    }

    /// <summary>The level read at start-up to ready the reader; one that failed early would leave most of it cold.</summary>
    [Fact]
    public void The_warm_up_level_is_a_level()
    {
        var level = LevelLoader.LoadText(LevelLoader.WarmUpLevel, 8);
        Assert.Equal(2, level.Teams.Count);
    }

    /// <summary>An editor shows a field's description on hover; a field without one shows nothing.</summary>
    [Fact]
    public void Every_field_is_described()
    {
        var bare = Places()
            .Where(p => p.Route.Length > 0 && LastStep(p.Route) != "*")
            .Where(p => !p.Own.TryGetProperty("description", out var d) || string.IsNullOrWhiteSpace(d.GetString()))
            .Select(p => p.Route);
        Assert.Empty(bare);
    }

    /// <summary>The records are filled only after the schema passed, so a number it leaves unbounded could overflow them.</summary>
    [Fact]
    public void Every_number_has_bounds_the_records_can_hold()
    {
        var unbounded = new List<string>();
        foreach (var (route, _, s) in Places())
        {
            if (!s.TryGetProperty("type", out var type) || type.GetString() is not ("number" or "integer")) continue;
            double limit = type.GetString() == "integer" ? int.MaxValue : float.MaxValue;
            if (!s.TryGetProperty("minimum", out var min) || !s.TryGetProperty("maximum", out var max)
                || min.GetDouble() < -limit - 1 || max.GetDouble() > limit)
                unbounded.Add(route);
        }
        Assert.Empty(unbounded);
    }

    /// <summary>A field the schema allows but no record holds would be read and dropped without a word.</summary>
    [Fact]
    public void Every_object_of_the_schema_is_a_record_with_the_same_fields()
    {
        foreach (var (route, _, s) in Places())
        {
            if (!s.TryGetProperty("properties", out var properties)) continue;
            var record = RecordAt(route);
            var fields = properties.EnumerateObject().Select(p => p.Name).Where(n => n != "$schema").Order().ToList();
            var held = record.GetProperties().Where(p => p.SetMethod is not null)
                .Select(p => JsonNamingPolicy.SnakeCaseLower.ConvertName(p.Name)).Order().ToList();
            Assert.True(fields.SequenceEqual(held), $"{(route.Length == 0 ? "the level" : route)}: schema [{string.Join(", ", fields)}], {record.Name} [{string.Join(", ", held)}]");
        }
    }

    private static Type RecordAt(string route)
    {
        var type = typeof(Level);
        foreach (var step in route.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            type = step == "*"
                ? type.GetGenericArguments()[0]
                : type.GetProperties().Single(p => JsonNamingPolicy.SnakeCaseLower.ConvertName(p.Name) == step).PropertyType;
            type = Nullable.GetUnderlyingType(type) ?? type;
        }
        return type;
    }

    private const string BARE_LEVEL = """
        {
          "name": "Bare", "ground": { "size": [40, 40] },
          "obstacles": [ { "center": [8, 0], "size": [2, 2, 2] } ],
          "teams": [
            { "team_id": 0, "type": "Player", "leader": [0, -12], "base": [0, -15], "formation": { "pattern": "block" } },
            { "team_id": 1, "type": "Enemy", "leader": [0, 12], "base": [0, 15], "tuning": {} }
          ],
          "mobs": [ { "center": [0, 0], "radius": 8, "count": 10 } ]
        }
        """;

    /// <summary>What a level that leaves a field out gets, by the field's route.</summary>
    private static readonly Dictionary<string, Func<Level, object>> Taken = new()
    {
        ["ground/color"] = l => l.Ground.Color,
        ["camera/offset"] = l => l.Camera.Offset,
        ["obstacles/*/color"] = l => l.Obstacles[0].Color,
        ["teams/*/formation/count"] = l => l.Teams[0].Formation.Count,
        ["teams/*/formation/spacing"] = l => l.Teams[0].Formation.Spacing,
    };

    [Fact]
    public void The_defaults_the_schema_states_are_the_ones_a_level_gets()
    {
        var level = LevelLoader.LoadText(BARE_LEVEL, 8);
        // A team without tuning and one with an empty tuning play by the same numbers.
        Assert.Equal(level.Teams[0].Tuning, level.Teams[1].Tuning);
        var stated = new List<string>();
        foreach (var (route, own, _) in Places())
        {
            if (!own.TryGetProperty("default", out var value)) continue;
            object taken;
            if (route.StartsWith("teams/*/tuning/", StringComparison.Ordinal))
                taken = typeof(TeamTuning).GetProperties()
                    .Single(p => JsonNamingPolicy.SnakeCaseLower.ConvertName(p.Name) == LastStep(route)).GetValue(level.Teams[1].Tuning)!;
            else
                taken = Assert.Contains(route, (IDictionary<string, Func<Level, object>>)Taken)(level);
            AssertSame(value, taken, route);
            stated.Add(route);
        }
        var tuning = typeof(TeamTuning).GetProperties().Select(p => "teams/*/tuning/" + JsonNamingPolicy.SnakeCaseLower.ConvertName(p.Name));
        Assert.Empty(Taken.Keys.Concat(tuning).Except(stated));
    }

    private static void AssertSame(JsonElement stated, object taken, string route)
    {
        switch (taken)
        {
            case ColorRgba c:
                Assert.True(ColorRgba.TryParseHex(stated.GetString(), out var s), route);
                // "#rrggbb" holds 1/255 steps; the defaults are the colours the game has always used.
                const float step = 0.5f / 255f + 1e-6f;
                Assert.True(Math.Abs(s.R - c.R) <= step && Math.Abs(s.G - c.G) <= step && Math.Abs(s.B - c.B) <= step && s.A == c.A,
                    $"{route}: schema {stated.GetString()}, level {c}");
                break;
            case Vector3 v:
                var items = stated.EnumerateArray().Select(e => (float)e.GetDouble()).ToArray();
                Assert.Equal(new Vector3(items[0], items[1], items[2]), v);
                break;
            case float f:
                Assert.True((float)stated.GetDouble() == f, $"{route}: schema {stated.GetRawText()}, level {f}");
                break;
            case int i:
                Assert.True(stated.GetInt32() == i, $"{route}: schema {stated.GetRawText()}, level {i}");
                break;
            default:
                throw new Xunit.Sdk.XunitException($"{route}: no comparison for {taken.GetType().Name}");
        }
    }
}
