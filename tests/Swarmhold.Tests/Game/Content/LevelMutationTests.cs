/*
 * Feeds damaged input to the level loader and odd paths to the build list reader, and checks that
 * each accepts its input or refuses it cleanly. For levels, Mutate turns two random numbers into
 * one edit of a shipped file; one property checks the loader's answer and the other plays the
 * levels that load. The edit follows from the property's arguments, so a reported level, edit and
 * seed give the same text again. The second class builds paths from awkward pieces and checks
 * where they resolve.
 */
using System.Text;
using System.Text.Json.Nodes;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;

namespace Swarmhold.Tests.Game.Content;

/// <summary>
/// Random edits of the shipped levels: whatever the edit, loading either works or fails with one
/// line naming the file, the place in the JSON and the problem; never another exception, never a hang.
/// </summary>
public sealed class LevelMutationTests
{
    /// <summary>
    /// A label for the messages; the text is handed to the loader in memory and no such file is
    /// written.
    /// </summary>
    private const string DISPLAY = "levels/mutated.json";

    private static readonly Lazy<(string[] Texts, int Teams)> Shipped = new(() =>
    {
        var content = GameContent.Load();
        var paths = BuildListFile.Read(content.Folder);
        return (paths.Select(File.ReadAllText).ToArray(), content.TeamCount);
    });

    public enum Edit { DeleteField, OtherType, OddNumber, Truncate, DuplicateKey }

    /// <summary>
    /// These are pieces of raw JSON, spliced in as text. That lets the numbers below include bare
    /// NaN and Infinity, which are not valid JSON and would not come out of a parsed tree as they
    /// stand.
    /// </summary>
    private static readonly string[] OtherValues = ["\"text\"", "true", "null", "{}", "[]", "[[1, 2], 3]", "{ \"x\": 1 }", "\"\""];
    private static readonly string[] OddNumbers =
        ["1e308", "-1e308", "1e999", "-1e999", "-5", "-1", "0", "-0", "2147483648", "-2147483649", "9007199254740993", "1e-320",
         "0.5", "NaN", "\"NaN\"", "Infinity", "-Infinity", "\"Infinity\"", "1000000"];

    [Property(MaxTest = 400)]
    public void A_mutated_level_loads_or_fails_with_one_clear_message(NonNegativeInt level, Edit edit, int seed)
    {
        var (texts, teams) = Shipped.Value;
        var original = texts[level.Get % texts.Length];
        // Places are drawn over the whole file, not only near its start where small numbers point.
        var random = new Random(seed);
        // Arguments are evaluated left to right, so the first draw is the place and the second the
        // value; swapping them would change what a known seed produces.
        var text = Mutate(original, edit, random.Next(), random.Next());

        // Loading runs as a task so that the wait for it can be given up. The task returns
        // exceptions as values, since a thrown one would come out of Wait wrapped in an
        // AggregateException.
        var load = Task.Run(() =>
        {
            try
            {
                LevelLoader.LoadText(text, teams, DISPLAY);
                return null;
            }
            catch (LevelFileException e)
            {
                // The cast gives the lambda the result type Exception, which the other returns
                // convert to.
                return (Exception)e;
            }
            catch (Exception e)
            {
                return new InvalidOperationException($"{e.GetType().Name} escaped the loader: {e.Message}", e);
            }
        });
        Assert.True(load.Wait(TimeSpan.FromSeconds(10)), $"loading hung after {edit}");
        switch (load.Result)
        {
            case null: return;
            case LevelFileException e:
                // The place is a JSON path such as $.mobs[0].count, or a line and column; a colon,
                // a space and the problem must follow.
                Assert.Matches(@"^levels/mutated\.json: (\$[^:]*|line \d+, column \d+): \S.*$", e.Message);
                // Needed beside the pattern because in .NET a closing $ also matches before a
                // final line break.
                Assert.DoesNotContain('\n', e.Message);
                return;
            case var other: throw new Xunit.Sdk.XunitException($"{edit}: {other.Message}\n{text}");
        }
    }

    /// <summary>An edit the loader lets through must give a level that plays: no breach, no error.</summary>
    [Property(MaxTest = 30)]
    public void A_mutated_level_that_loads_also_plays(NonNegativeInt level, Edit edit, int seed)
    {
        var (texts, teams) = Shipped.Value;
        var random = new Random(seed);
        var text = Mutate(texts[level.Get % texts.Length], edit, random.Next(), random.Next());
        try
        {
            // A trial load without the engine. Edits the loader refuses are the other property's
            // business and count as passed here.
            LevelLoader.LoadText(text, teams, DISPLAY);
        }
        catch (LevelFileException)
        {
            return;
        }

        using var fixture = Swarmhold.Tests.Support.LevelFixture.FromJson(text, seed);
        var probe = new Swarmhold.Game.RunSummary.SceneProbe();
        var autopilot = new Swarmhold.Qa.ScriptedPlayers.Autopilot(null);
        var checker = new Swarmhold.Qa.Runs.InvariantChecker();
        for (int i = 0; i < 300; i++)
        {
            probe.Refresh(fixture.Engine);
            autopilot.BeforeFrame(fixture.Engine, probe, Swarmhold.Qa.Runs.SimRunner.FRAME_SECONDS);
            fixture.Engine.Step(Swarmhold.Qa.Runs.SimRunner.FRAME_SECONDS);
            checker.Check(fixture.Engine, probe);
            // Looked at after each frame, so the test stops at the first breach and shows the text
            // that led to it.
            if (checker.Breach is not null) throw new Xunit.Sdk.XunitException($"{edit}: {checker.Breach}\n{text}");
        }
    }

    private static string Mutate(string json, Edit edit, int pick, int value)
    {
        if (edit == Edit.Truncate)
        {
            // The remainder runs from 0, which leaves an empty text, to one byte short of the
            // whole, so at least one byte is cut off.
            var bytes = Encoding.UTF8.GetBytes(json);
            // Cut anywhere, even inside a character of several bytes.
            return Encoding.UTF8.GetString(bytes, 0, pick % bytes.Length);
        }

        // Reading accepts comments and trailing commas, but ToJsonString writes neither, so the
        // edited text differs from the file in layout as well.
        var root = JsonNode.Parse(json, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // A place is a slot in its parent: a key with index -1 for an object, or an index with a
        // null key for an array.
        var places = new List<(JsonNode Parent, string? Key, int Index)>();
        Collect(root, places);
        var (parent, key, index) = places[pick % places.Count];
        const string marker = "\"__EDIT__\"";
        switch (edit)
        {
            case Edit.DeleteField:
                if (parent is JsonObject o) o.Remove(key!);
                else ((JsonArray)parent).RemoveAt(index);
                return root.ToJsonString();
            case Edit.OtherType:
                return Replace(root, parent, key, index, marker, OtherValues[value % OtherValues.Length]);
            case Edit.OddNumber:
                return Replace(root, parent, key, index, marker, OddNumbers[value % OddNumbers.Length]);
            case Edit.DuplicateKey:
                // An array item has no key to give twice, so it is replaced by 1 instead.
                if (parent is not JsonObject obj) return Replace(root, parent, key, index, marker, "1");
                // The value is copied as text before the field is removed. A field "radius" of 8
                // comes out as radius 8 followed by radius 8 again when value is even, or by
                // radius 0 when it is odd.
                var copy = obj[key!]?.ToJsonString() ?? "null";
                obj.Remove(key!);
                obj[key!] = "__EDIT__";
                // The same key twice, the second time with the value of another place or its own.
                return root.ToJsonString().Replace(marker, $"{copy}, \"{key}\": {(value % 2 == 0 ? copy : "0")}");
            default:
                throw new ArgumentOutOfRangeException(nameof(edit));
        }
    }

    /// <summary>
    /// Puts a marker string into the tree, writes the tree out and swaps the quoted marker for the
    /// raw text, so parent must belong to root. With the key count and the raw text NaN,
    /// "count":"__EDIT__" becomes "count":NaN.
    /// </summary>
    private static string Replace(JsonNode root, JsonNode parent, string? key, int index, string marker, string raw)
    {
        if (parent is JsonObject o) o[key!] = "__EDIT__";
        else ((JsonArray)parent)[index] = "__EDIT__";
        return root.ToJsonString().Replace(marker, raw);
    }

    /// <summary>
    /// Walks depth first and lists a field before what is inside it. A null value is itself a
    /// place, with nothing below it to visit. The root is not listed, so an edit falls somewhere
    /// inside it.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, string?, int)> places)
    {
        if (node is JsonObject o)
        {
            foreach (var (k, v) in o.ToList())
            {
                places.Add((o, k, -1));
                if (v is not null) Collect(v, places);
            }
        }
        else if (node is JsonArray a)
        {
            for (int i = 0; i < a.Count; i++)
            {
                places.Add((a, null, i));
                if (a[i] is { } v) Collect(v, places);
            }
        }
    }
}

/// <summary>Any path a build list might hold either stays inside the levels folder or is refused with one line.</summary>
public sealed class BuildListPathTests
{
    private static readonly string[] Pieces = ["..", ".", "/", "\\", ":", "a", "b.json", ".json", "~", "%2e%2e", " ", "//", "C:", "levels", "\u00e9"];

    [Property(MaxTest = 300)]
    public void A_build_list_path_never_leads_out_of_the_levels_folder(int[] picks)
    {
        var root = Path.Combine(Path.GetTempPath(), "swarmhold-paths-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        try
        {
            // Clearing the sign bit keeps the index from being negative: -1 becomes 2147483647,
            // which picks entry 7 of the 15, ".json". Math.Abs would throw on int.MinValue. A null
            // or empty array gives an empty path.
            var path = string.Concat((picks ?? []).Take(12).Select(p => Pieces[(p & int.MaxValue) % Pieces.Length]));
            // Serialising escapes backslashes, so the path stays one valid JSON string whatever
            // pieces it is made of.
            var json = System.Text.Json.JsonSerializer.Serialize(new { levels = new[] { path } });
            File.WriteAllText(Path.Combine(root, "levels", "build.json"), json);
            var content = new ContentFolder(root);
            try
            {
                // The trailing separator keeps a sibling folder whose name merely begins with
                // levels from counting as inside.
                var levelsDir = Path.GetFullPath(content.LevelsDir) + Path.DirectorySeparatorChar;
                foreach (var full in BuildListFile.Read(content))
                    Assert.StartsWith(levelsDir, full, StringComparison.Ordinal);
            }
            catch (LevelFileException e)
            {
                Assert.StartsWith("levels/build.json: $.levels", e.Message);
                Assert.DoesNotContain('\n', e.Message);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
