using System.Globalization;

namespace Swarmhold.Game.Editor;

/// <summary>The kinds of thing a level is made of, as the editor handles them.</summary>
public enum PartKind { Ground, Obstacle, Base, Leader, CrowdArea }

/// <summary>One part of the level being edited, addressed by where it sits in the level's JSON.</summary>
public readonly record struct PartRef(PartKind Kind, int Index)
{
    public static PartRef Ground => new(PartKind.Ground, 0);

    /// <summary>The JSON path of the part: "$.ground", "$.obstacles[2]", "$.teams[1].base", "$.mobs[0]".</summary>
    public string Path => Kind switch
    {
        PartKind.Ground => "$.ground",
        PartKind.Obstacle => "$.obstacles" + Item(Index),
        PartKind.Base => "$.teams" + Item(Index) + ".base",
        PartKind.Leader => "$.teams" + Item(Index) + ".leader",
        _ => "$.mobs" + Item(Index),
    };

    /// <summary>The team's object for a base or a leader, else the part's own: where its other fields live.</summary>
    public string OwnerPath => Kind is PartKind.Base or PartKind.Leader ? "$.teams" + Item(Index) : Path;

    /// <summary>
    /// The part a fault's JSON path points into, or none when it is about the level as a whole
    /// (its name, camera, or a list too long or too short). A team's own fields count as its base's,
    /// the formation as its leader's.
    /// </summary>
    public static PartRef? At(string? jsonPath)
    {
        if (jsonPath is null) return null;
        if (jsonPath == "$.ground" || jsonPath.StartsWith("$.ground.", StringComparison.Ordinal) || jsonPath.StartsWith("$.ground[", StringComparison.Ordinal))
            return Ground;
        if (Indexed(jsonPath, "$.obstacles", out int o, out _)) return new PartRef(PartKind.Obstacle, o);
        if (Indexed(jsonPath, "$.mobs", out int m, out _)) return new PartRef(PartKind.CrowdArea, m);
        if (Indexed(jsonPath, "$.teams", out int t, out var rest))
        {
            bool leader = rest.StartsWith(".leader", StringComparison.Ordinal) || rest.StartsWith(".formation", StringComparison.Ordinal);
            return new PartRef(leader ? PartKind.Leader : PartKind.Base, t);
        }
        return null;
    }

    /// <summary>"$.teams[3].tuning" against "$.teams": 3 and ".tuning".</summary>
    private static bool Indexed(string path, string list, out int index, out string rest)
    {
        index = -1;
        rest = "";
        if (!path.StartsWith(list + "[", StringComparison.Ordinal)) return false;
        int close = path.IndexOf(']', list.Length);
        if (close < 0 || !int.TryParse(path.AsSpan(list.Length + 1, close - list.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out index))
            return false;
        rest = path[(close + 1)..];
        return true;
    }

    private static string Item(int index) => "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    public override string ToString() => Path;
}
