/*
 * Turns level JSON into a LevelDefinition, stopping at the first fault. LoadFile and LoadText
 * differ only in where the bytes come from; both pass the root node to Read. Read takes the ground
 * first, because obstacles, teams and mob fields are tested against its bounds. ReadTeam,
 * ReadFormation, ReadTuning and ReadMobField check one node at a time, while Read compares teams
 * with each other and with obstacles, and adds up the mobs. The result keeps no JSON nodes, so the
 * document can be disposed on return.
 */
using System.Globalization;

namespace Swarmhold.Game.Content.Levels;

/// <summary>
/// Reads and checks a level file. Every fault becomes one <see cref="LevelFileException"/> whose
/// message names the file, the JSON path and the problem; nothing else escapes.
/// </summary>
public static class LevelLoader
{
    /// <summary>
    /// Also the least number of rows TeamTableFile accepts, so raising it makes a shorter team
    /// table fail to load.
    /// </summary>
    public const int MAX_TEAMS = 8;
    /// <summary>
    /// The messages in ReadFormation also spell out 49 as text, so they have to change together
    /// with this value.
    /// </summary>
    public const int MIN_FORMATION_POINTS = 49;
    public const int MAX_FORMATION_POINTS = 200;
    /// <summary>About the most figures a frame can draw and simulate smoothly.</summary>
    public const int MAX_MOBS = 2000;
    public const int MAX_OBSTACLES = 128;
    public const int MAX_MOB_FIELDS = 64;
    public const float MAX_GROUND = 400f;
    /// <summary>
    /// Deliberately looser than any ground, which reaches at most 200 from the origin: a point at
    /// 250 passes here and is then refused by Inside, whose message names the actual ground.
    /// </summary>
    private const float COORD_LIMIT = 10000f;

    /// <summary>
    /// Team ids in the file must be below teamTableSize, the number of rows in the team table.
    /// Without a displayName, messages show the path itself.
    /// </summary>
    public static LevelDefinition LoadFile(string path, int teamTableSize, string? displayName = null)
    {
        displayName ??= path;
        using var doc = JsonContentFile.Open(path, displayName);
        return Read(new JsonAt(displayName, "$", doc.RootElement), teamTableSize);
    }

    public static LevelDefinition LoadText(string json, int teamTableSize, string displayName = "level.json")
    {
        using var doc = JsonContentFile.Parse(System.Text.Encoding.UTF8.GetBytes(json), displayName);
        return Read(new JsonAt(displayName, "$", doc.RootElement), teamTableSize);
    }

    private static LevelDefinition Read(JsonAt root, int teamTableSize)
    {
        root.AsObject("$schema", "name", "ground", "camera", "obstacles", "teams", "mobs");
        // The limit of 80 applies before trimming; a name made only of spaces passes it and is
        // caught by the next check.
        string name = root.Field("name").String(80).Trim();
        if (name.Length == 0) throw root.Field("name").Fail("the name is empty");

        var ground = root.Field("ground").AsObject("size", "color");
        var groundSize = ground.Field("size").Size2(10f, MAX_GROUND);
        var groundColor = ground.OptionalField("color")?.Color() ?? new ColorRgba(0.42f, 0.6f, 0.33f, 1f);
        // The ground is centred on the origin, so a size of 40 by 30 gives (-20, -15) to (20, 15).
        // The Y of a Vec2 here is the world's z.
        var min = -groundSize * 0.5f;
        var max = groundSize * 0.5f;

        var cameraOffset = new Vec3(0f, 16f, -11f);
        if (root.OptionalField("camera") is { } camera)
        {
            camera.AsObject("offset");
            var offsetNode = camera.Field("offset");
            cameraOffset = offsetNode.Vector3(-200f, 200f);
            // The minimum height also keeps the offset from being zero, which LevelSceneBuilder
            // needs when it normalises the offset into a view direction.
            if (cameraOffset.Y < 2f) throw offsetNode.Fail("the camera must look down from at least 2 units above the leader");
        }

        var obstacles = new List<ObstacleDefinition>();
        // Runs parallel to obstacles, index for index. Overlap with teams can only be tested once
        // the teams are read, and the fault must still name the obstacle's path.
        var obstacleNodes = new List<JsonAt>();
        if (root.OptionalField("obstacles") is { } obstaclesNode)
        {
            foreach (var o in obstaclesNode.Items(0, MAX_OBSTACLES, "obstacle"))
            {
                o.AsObject("center", "size", "color");
                var centerNode = o.Field("center");
                var center = centerNode.Point(COORD_LIMIT);
                // Only the centre has to lie on the ground; the box itself may reach over the
                // edge.
                if (!Inside(center, min, max)) throw centerNode.Fail($"{P(center)} is outside the ground {GroundText(groundSize)}");
                var size = o.Field("size").Vector3(0.1f, MAX_GROUND);
                var color = o.OptionalField("color")?.Color() ?? new ColorRgba(0.55f, 0.52f, 0.5f, 1f);
                obstacles.Add(new ObstacleDefinition(center, size, color));
                obstacleNodes.Add(o);
            }
        }

        var teamsNode = root.Field("teams");
        var teamItems = teamsNode.Items(2, MAX_TEAMS, "team");
        var teams = new List<TeamDefinition>(teamItems.Count);
        int playerIndex = -1;
        for (int i = 0; i < teamItems.Count; i++)
        {
            var team = ReadTeam(teamItems[i], teamTableSize, min, max, groundSize);
            // Compares the new team with those already accepted, so each pair is tested once and
            // the fault lands on the later team.
            for (int k = 0; k < teams.Count; k++)
            {
                if (teams[k].TeamId == team.TeamId)
                    throw teamItems[i].Field("team_id").Fail($"team id {team.TeamId} is already used by $.teams[{k}]");
                float dist = Vec2.Distance(teams[k].Base, team.Base);
                // Bases may touch but not overlap: with two radii of 3, centres 6 apart pass and
                // 5.9 apart fail.
                if (dist < teams[k].Tuning.BaseRadius + team.Tuning.BaseRadius)
                    throw teamItems[i].Field("base").Fail($"this base overlaps the base of $.teams[{k}] (centres {F(dist)} apart)");
            }
            if (team.Type == Character.CharacterType.Player)
            {
                if (playerIndex >= 0)
                    throw teamItems[i].Field("type").Fail($"a second Player team (the first is $.teams[{playerIndex}]); a level has exactly one");
                playerIndex = i;
            }
            teams.Add(team);
        }
        // Together with the check for a second Player in the loop, this guarantees exactly one.
        // LevelSceneBuilder.Build relies on it when it uses the player's leader without a null
        // check.
        if (playerIndex < 0) throw teamsNode.Fail("no team has type \"Player\"; a level has exactly one");

        for (int j = 0; j < obstacles.Count; j++)
        {
            var o = obstacles[j];
            for (int i = 0; i < teams.Count; i++)
            {
                if (CircleTouchesRect(teams[i].Base, teams[i].Tuning.BaseRadius, o.Min, o.Max))
                    throw obstacleNodes[j].Fail($"covers the base of $.teams[{i}] (team id {teams[i].TeamId}) at {P(teams[i].Base)}");
                // The leader is treated as a disc of radius 0.5, the same margin ReadTeam keeps
                // between the leader and the ground's edge.
                if (CircleTouchesRect(teams[i].Leader, 0.5f, o.Min, o.Max))
                    throw obstacleNodes[j].Fail($"covers the leader of $.teams[{i}] (team id {teams[i].TeamId}) at {P(teams[i].Leader)}");
            }
        }

        var mobsNode = root.Field("mobs");
        var fields = new List<MobFieldDefinition>();
        long total = 0;
        foreach (var f in mobsNode.Items(1, MAX_MOB_FIELDS, "mob field"))
        {
            var field = ReadMobField(f, min, max, groundSize);
            total += field.Count;
            // Testing the running total inside the loop blames the field that crosses the limit:
            // counts of 1500 and 600 fail at the second with 2100. Later fields are not yet
            // counted, hence "or more".
            if (total > MAX_MOBS) throw f.Field("count").Fail($"the level would hold {total} mobs or more; at most {MAX_MOBS}");
            fields.Add(field);
        }

        return new LevelDefinition
        {
            SourceName = root.File,
            Name = name,
            GroundSize = groundSize,
            GroundColor = groundColor,
            CameraOffset = cameraOffset,
            Obstacles = obstacles,
            Teams = teams,
            MobFields = fields,
        };
    }

    private static TeamDefinition ReadTeam(JsonAt node, int teamTableSize, Vec2 min, Vec2 max, Vec2 groundSize)
    {
        node.AsObject("team_id", "type", "leader", "base", "formation", "tuning");
        var idNode = node.Field("team_id");
        // The full int range is allowed here so that an id outside the table gets the clearer
        // message below. A table of 8 rows accepts 0 to 7.
        int id = idNode.Int(int.MinValue, int.MaxValue);
        if (id < 0 || id >= teamTableSize)
            throw idNode.Fail($"unknown team id {id}; the team table has ids 0 to {teamTableSize - 1}");

        var typeNode = node.Field("type");
        var typeText = typeNode.String(20);
        // The match is case-sensitive, so "player" is refused.
        var type = typeText switch
        {
            "Player" => Character.CharacterType.Player,
            "Enemy" => Character.CharacterType.Enemy,
            _ => throw typeNode.Fail($"unknown type \"{typeText}\" (use \"Player\" or \"Enemy\")"),
        };

        // Read ahead of the base, whose check against the ground needs the final BaseRadius,
        // whether overridden or default.
        var tuning = node.OptionalField("tuning") is { } t ? ReadTuning(t) : new TeamTuning();

        var leaderNode = node.Field("leader");
        var leader = leaderNode.Point(COORD_LIMIT);
        // The bounds shrink by 0.5 on each side: on a ground 40 wide, the leader's x must lie
        // within -19.5 to 19.5.
        if (!Inside(leader, min + Vec2.One * 0.5f, max - Vec2.One * 0.5f))
            throw leaderNode.Fail($"the leader at {P(leader)} is outside the ground {GroundText(groundSize)}");

        var baseNode = node.Field("base");
        var basePos = baseNode.Point(COORD_LIMIT);
        float r = tuning.BaseRadius;
        // The whole disc must fit: radius 3 on a 20 by 20 ground leaves -7 to 7 for the centre. If
        // the radius exceeds half the ground, the bounds cross and no position passes.
        if (!Inside(basePos, min + new Vec2(r), max - new Vec2(r)))
            throw baseNode.Fail($"the base at {P(basePos)} with radius {F(r)} is not wholly on the ground {GroundText(groundSize)}");

        // Rings returns exactly the count asked for, so the default meets the minimum without a
        // further check.
        var points = node.OptionalField("formation") is { } formation
            ? ReadFormation(formation)
            : FormationPatterns.Rings(MIN_FORMATION_POINTS, 0.75f);

        return new TeamDefinition
        {
            TeamId = id,
            Type = type,
            Leader = leader,
            Base = basePos,
            FormationPoints = points,
            Tuning = tuning,
        };
    }

    private static List<Vec2> ReadFormation(JsonAt node)
    {
        node.AsObject("pattern", "count", "spacing", "points");
        if (node.OptionalField("points") is { } pointsNode)
        {
            if (node.Has("pattern")) throw node.Fail("give either \"points\" or \"pattern\", not both");
            // The lower bound is 0, not the real minimum, so that a short list reaches the message
            // below that explains why 49 are needed.
            var items = pointsNode.Items(0, MAX_FORMATION_POINTS, "point");
            if (items.Count < MIN_FORMATION_POINTS)
                throw pointsNode.Fail($"{items.Count} formation points; an army can hold 49 warriors, so at least {MIN_FORMATION_POINTS} are needed");
            var list = new List<Vec2>(items.Count);
            foreach (var item in items) list.Add(item.Point(30f));
            return list;
        }
        var patternNode = node.Field("pattern");
        var pattern = patternNode.String(20);
        int count = node.OptionalField("count")?.Int(0, MAX_FORMATION_POINTS) ?? MIN_FORMATION_POINTS;
        // Field cannot fail here: an absent count has become 49, which is not below the minimum,
        // so a smaller one must have come from the file.
        if (count < MIN_FORMATION_POINTS)
            throw node.Field("count").Fail($"{count} formation points; an army can hold 49 warriors, so at least {MIN_FORMATION_POINTS} are needed");
        // Rings divides by the spacing, so the range must stay above zero. At 0.75 the first ring
        // has radius 1.575 and holds 13 points, the second 19, and the third takes the remaining
        // 17 of 49.
        float spacing = node.OptionalField("spacing")?.Float(0.3f, 3f) ?? 0.75f;
        return pattern switch
        {
            "rings" => FormationPatterns.Rings(count, spacing),
            "block" => FormationPatterns.Block(count, spacing),
            _ => throw patternNode.Fail($"unknown pattern \"{pattern}\" (use \"rings\" or \"block\")"),
        };
    }

    private static TeamTuning ReadTuning(JsonAt node)
    {
        // A new setting needs its name in this list as well as a read below; without the name,
        // AsObject refuses it as unknown.
        node.AsObject("movement_speed", "start_pushing_radius", "pushing_radius_scale_by_warrior", "hp",
            "amount_to_chase_enemy_base", "base_hp", "base_radius", "shooting_rate", "warrior_hp", "formation_speed");
        // Starts from the defaults, and only fields present in the file replace them: {"hp": 10}
        // leaves BaseHP at 100.
        var t = new TeamTuning();
        if (node.OptionalField("movement_speed") is { } a) t.MovementSpeed = a.Float(0.1f, 10f);
        if (node.OptionalField("start_pushing_radius") is { } b) t.StartPushingRadius = b.Float(0.1f, 20f);
        if (node.OptionalField("pushing_radius_scale_by_warrior") is { } c) t.PushingRadiusScaleByWarrior = c.Float(0f, 1f);
        if (node.OptionalField("hp") is { } d) t.HP = d.Int(1, 1000);
        if (node.OptionalField("amount_to_chase_enemy_base") is { } e) t.AmountToChaseEnemyBase = e.Int(5, 200);
        if (node.OptionalField("base_hp") is { } f) t.BaseHP = f.Int(1, 100000);
        if (node.OptionalField("base_radius") is { } g) t.BaseRadius = g.Float(1f, 20f);
        if (node.OptionalField("shooting_rate") is { } h) t.ShootingRate = h.Float(0.05f, 60f);
        if (node.OptionalField("warrior_hp") is { } i) t.WarriorHP = i.Int(1, 1000);
        if (node.OptionalField("formation_speed") is { } j) t.FormationSpeed = j.Float(0.01f, 10f);
        return t;
    }

    private static MobFieldDefinition ReadMobField(JsonAt node, Vec2 min, Vec2 max, Vec2 groundSize)
    {
        node.AsObject("center", "radius", "rect", "count");
        var centerNode = node.Field("center");
        var center = centerNode.Point(COORD_LIMIT);
        // Only the centre is tested, so a field may spread past the edge;
        // LevelSceneBuilder.BuildMobs clamps each sampled point back onto the ground.
        if (!Inside(center, min, max)) throw centerNode.Fail($"{P(center)} is outside the ground {GroundText(groundSize)}");
        int count = node.Field("count").Int(0, MAX_MOBS);
        bool hasRadius = node.Has("radius"), hasRect = node.Has("rect");
        // Equal flags mean that both shapes were given or neither was. A shape set to null counts
        // as not given.
        if (hasRadius == hasRect) throw node.Fail("give exactly one of \"radius\" (a disc) or \"rect\" ([width, depth])");
        // The zero RectSize marks a disc, since MobFieldDefinition.IsRect tests for it. A
        // rectangle has sides of at least 0.5, so the two cannot be confused.
        if (hasRadius) return new MobFieldDefinition(center, node.Field("radius").Float(0.5f, MAX_GROUND), Vec2.Zero, count);
        return new MobFieldDefinition(center, 0f, node.Field("rect").Size2(0.5f, MAX_GROUND), count);
    }

    /// <summary>
    /// Edges count as inside.
    /// </summary>
    private static bool Inside(Vec2 p, Vec2 min, Vec2 max) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    private static bool CircleTouchesRect(Vec2 c, float r, Vec2 min, Vec2 max)
    {
        // Clamping the centre to the box gives the box's nearest point, or the centre itself when
        // it lies inside. For centre (0, 0), radius 3 and a box from (2, -1) to (4, 1), that is
        // (2, 0), and 4 < 9 means contact. Touching at exactly the radius does not count.
        var nearest = Vec2.Clamp(c, min, max);
        return Vec2.DistanceSquared(nearest, c) < r * r;
    }

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    private static string P(Vec2 p) => $"({F(p.X)}, {F(p.Y)})";
    /// <summary>
    /// Prints the bounds rather than the size: 40 by 30 gives "(-20..20, -15..15)".
    /// </summary>
    private static string GroundText(Vec2 size) => $"({F(-size.X / 2)}..{F(size.X / 2)}, {F(-size.Y / 2)}..{F(size.Y / 2)})";
}
