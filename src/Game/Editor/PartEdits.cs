using System.Text.Json.Nodes;

namespace Swarmhold.Game.Editor;

/// <summary>The changes each edit makes to a level's JSON. Nothing here checks the result: the loader does, after every edit.</summary>
internal static class PartEdits
{
    public static PartRef AddObstacle(JsonObject root, Vec2 at) => new(PartKind.Obstacle, Append(root, "obstacles", StartingLevel.Obstacle(at)));

    public static PartRef AddCrowd(JsonObject root, Vec2 at, bool rect) =>
        new(PartKind.CrowdArea, Append(root, "mobs", rect ? StartingLevel.CrowdRect(at) : StartingLevel.CrowdDisc(at)));

    /// <summary>
    /// A team with its base at <paramref name="at"/> and its leader a little way toward the middle;
    /// it takes the first team id no team has, and is the player's when no team is.
    /// </summary>
    public static PartRef AddTeam(JsonObject root, Vec2 at, int teamTableSize)
    {
        var teams = root["teams"] as JsonArray;
        var used = new HashSet<int>();
        bool hasPlayer = false;
        if (teams is not null)
            foreach (var t in teams)
            {
                if (t is not JsonObject other) continue;
                if (LevelDocument.Number(other["team_id"]) is { } id) used.Add((int)id);
                hasPlayer |= LevelDocument.Text(other["type"]) == "Player";
            }
        int free = 0;
        while (used.Contains(free) && free < Math.Max(teamTableSize, used.Count + 1)) free++;
        var inward = at.LengthSquared() > 1e-4f ? -Vec2.Normalize(at) : Vec2.UnitY;
        var team = new JsonObject
        {
            ["team_id"] = free,
            ["type"] = hasPlayer ? "Enemy" : "Player",
            ["leader"] = LevelDocument.Pair(at + inward * StartingLevel.LEADER_AHEAD),
            ["base"] = LevelDocument.Pair(at),
        };
        return new PartRef(PartKind.Base, Append(root, "teams", team));
    }

    private static int Append(JsonObject root, string list, JsonObject item)
    {
        if (root[list] is not JsonArray array)
        {
            array = new JsonArray();
            root[list] = array;
        }
        array.Add(item);
        return array.Count - 1;
    }

    /// <summary>Puts the part's centre at <paramref name="to"/>; a leader's formation goes with it, being drawn round it.</summary>
    public static void Move(JsonObject root, PartRef part, Vec2 to)
    {
        if (part.Kind == PartKind.Ground || JsonPath.Get(root, part.OwnerPath) is not JsonObject) return;
        // A base's and a leader's path is their point; a box or a crowd area has a centre.
        var path = part.Kind is PartKind.Base or PartKind.Leader ? part.Path : part.Path + ".center";
        JsonPath.Set(root, path, LevelDocument.Pair(to));
    }

    /// <summary>
    /// A box dragged by one corner to <paramref name="to"/>, the opposite corner staying put. The
    /// ground is centred on the origin, so its size is twice the corner's distance from it.
    /// </summary>
    public static void DragCorner(JsonObject root, PartRef part, PartShape shape, int corner, Vec2 to, float minSize)
    {
        if (part.Kind == PartKind.Ground)
        {
            var size = Vec2.Max(new Vec2(MathF.Abs(to.X), MathF.Abs(to.Y)) * 2f, new Vec2(minSize));
            JsonPath.Set(root, "$.ground.size", LevelDocument.Pair(size));
            return;
        }
        var fixedCorner = shape.Corner((corner + 2) % 4);
        var extent = Vec2.Max(Vec2.Abs(to - fixedCorner), new Vec2(minSize));
        var towards = new Vec2(to.X >= fixedCorner.X ? 1 : -1, to.Y >= fixedCorner.Y ? 1 : -1);
        var center = fixedCorner + towards * extent * 0.5f;
        Resize(root, part, center, extent);
    }

    /// <summary>A box with this centre and footprint; an obstacle keeps its height.</summary>
    public static void Resize(JsonObject root, PartRef part, Vec2 center, Vec2 size)
    {
        switch (part.Kind)
        {
            case PartKind.Ground:
                JsonPath.Set(root, "$.ground.size", LevelDocument.Pair(size));
                break;
            case PartKind.Obstacle:
                var old = LevelDocument.Triple(JsonPath.Get(root, part.Path + ".size"));
                JsonPath.Set(root, part.Path + ".center", LevelDocument.Pair(center));
                JsonPath.Set(root, part.Path + ".size", new JsonArray(LevelDocument.Value(size.X), LevelDocument.Value(old?.Y ?? 1.5f), LevelDocument.Value(size.Y)));
                break;
            case PartKind.CrowdArea:
                JsonPath.Set(root, part.Path + ".center", LevelDocument.Pair(center));
                JsonPath.Set(root, part.Path + ".rect", LevelDocument.Pair(size));
                break;
        }
    }

    /// <summary>A disc's radius: a crowd area's own, or a base's through its team's tuning.</summary>
    public static void SetRadius(JsonObject root, PartRef part, float radius)
    {
        if (part.Kind == PartKind.Base) JsonPath.Set(root, part.OwnerPath + ".tuning.base_radius", LevelDocument.Value(radius));
        else if (part.Kind == PartKind.CrowdArea) JsonPath.Set(root, part.Path + ".radius", LevelDocument.Value(radius));
    }

    /// <summary>
    /// A quarter turn: a box or a rectangle swaps its width and depth, a leader's formation turns
    /// round it (a pattern becomes the list of its points). False for what a turn leaves the same.
    /// </summary>
    public static bool Rotate(JsonObject root, PartRef part, IReadOnlyList<Vec2> formation)
    {
        switch (part.Kind)
        {
            case PartKind.Ground:
                return Swap(JsonPath.Get(root, "$.ground.size") as JsonArray, 0, 1);
            case PartKind.Obstacle:
                return Swap(JsonPath.Get(root, part.Path + ".size") as JsonArray, 0, 2);
            case PartKind.CrowdArea:
                return Swap(JsonPath.Get(root, part.Path + ".rect") as JsonArray, 0, 1);
            case PartKind.Leader:
                if (formation.Count == 0) return false;
                var points = new JsonArray();
                // Clockwise seen from above: what trailed behind (−z) now trails to the left (−x).
                foreach (var p in formation) points.Add(LevelDocument.Pair(new Vec2(p.Y, -p.X)));
                JsonPath.Set(root, part.OwnerPath + ".formation", new JsonObject { ["points"] = points });
                return true;
            default:
                return false;
        }
    }

    private static bool Swap(JsonArray? array, int a, int b)
    {
        if (array is null || array.Count <= Math.Max(a, b)) return false;
        var first = array[a]?.DeepClone();
        var second = array[b]?.DeepClone();
        array[a] = second;
        array[b] = first;
        return true;
    }

    /// <summary>Removes the part; a base or a leader takes its whole team. False for the ground, which a level must have.</summary>
    public static bool Delete(JsonObject root, PartRef part)
    {
        if (part.Kind == PartKind.Ground) return false;
        var (list, index) = part.Kind switch
        {
            PartKind.Obstacle => ("obstacles", part.Index),
            PartKind.CrowdArea => ("mobs", part.Index),
            _ => ("teams", part.Index),
        };
        if (root[list] is not JsonArray array || index >= array.Count) return false;
        array.RemoveAt(index);
        return true;
    }

    /// <summary>Makes one team the player's; the one that was becomes an enemy, as a level has exactly one.</summary>
    public static void MakePlayer(JsonObject root, int team)
    {
        if (root["teams"] is not JsonArray teams) return;
        for (int i = 0; i < teams.Count; i++)
            if (teams[i] is JsonObject t)
            {
                string type = i == team ? "Player" : "Enemy";
                if (LevelDocument.Text(t["type"]) != type && (i == team || LevelDocument.Text(t["type"]) == "Player")) t["type"] = type;
            }
    }
}
