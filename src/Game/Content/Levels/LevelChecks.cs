/*
 * Tests how the parts of a level relate to one another and throws on the first fault, so the order
 * of the checks decides which message a designer sees. Check is the entry point: it takes the
 * name, camera and obstacle centres first, hands the teams to CheckTeams, then tests obstacles
 * against bases and leaders, and counts the mobs last. Each fault carries the JSON path of the
 * entry to change. Nothing is stored or altered; the small geometry and text helpers at the end
 * serve both methods.
 */
using System.Globalization;

namespace Swarmhold.Game.Content.Levels;

/// <summary>
/// What a level must hold beyond each field's own shape, which the schema checks: things on the
/// ground, team ids from the team table and unique, exactly one player, bases clear of each other
/// and of obstacles, and a crowd the game can carry.
/// </summary>
internal static class LevelChecks
{
    public static void Check(Level level, int teamTableSize, string file)
    {
        var ground = level.Ground;
        if (level.Name.Trim().Length == 0) throw FaultText.Fail(file, "$.name", "the name is empty");
        if (level.Camera.Offset.Y < 2f)
            throw FaultText.Fail(file, "$.camera.offset", "the camera must look down from at least 2 units above the leader");

        // Only the centre is tested, so an obstacle may reach past the ground's edge.
        for (int j = 0; j < level.Obstacles.Count; j++)
            OnGround(level.Obstacles[j].Center, ground, file, $"$.obstacles[{j}].center");

        CheckTeams(level.Teams, ground, teamTableSize, file);

        for (int j = 0; j < level.Obstacles.Count; j++)
        {
            var o = level.Obstacles[j];
            for (int i = 0; i < level.Teams.Count; i++)
            {
                var team = level.Teams[i];
                // The tuned radius counts here, so a level that overrides it also changes how much
                // room its base needs.
                if (CircleTouchesRect(team.Base, team.Tuning.BaseRadius, o.Min, o.Max))
                    throw FaultText.Fail(file, $"$.obstacles[{j}]", $"covers the base of $.teams[{i}] (team id {team.TeamId}) at {P(team.Base)}");
                if (CircleTouchesRect(team.Leader, 0.5f, o.Min, o.Max))
                    throw FaultText.Fail(file, $"$.obstacles[{j}]", $"covers the leader of $.teams[{i}] (team id {team.TeamId}) at {P(team.Leader)}");
            }
        }

        // The running sum is a long because several int counts added together could overflow an
        // int. It is tested after each field, which names the field that crosses the limit and is
        // why the message says "or more".
        long total = 0;
        for (int i = 0; i < level.Mobs.Count; i++)
        {
            var field = level.Mobs[i];
            OnGround(field.Center, ground, file, $"$.mobs[{i}].center");
            total += field.Count;
            if (total > LevelLoader.MAX_MOBS)
                throw FaultText.Fail(file, $"$.mobs[{i}].count", $"the level would hold {total} mobs or more; at most {LevelLoader.MAX_MOBS}");
        }
    }

    private static void CheckTeams(IReadOnlyList<Team> teams, Ground ground, int teamTableSize, string file)
    {
        int playerIndex = -1;
        for (int i = 0; i < teams.Count; i++)
        {
            var team = teams[i];
            string at = $"$.teams[{i}]";
            if (team.TeamId < 0 || team.TeamId >= teamTableSize)
                throw FaultText.Fail(file, at + ".team_id", $"unknown team id {team.TeamId}; the team table has ids 0 to {teamTableSize - 1}");
            // Leaders keep half a unit from the edge: on a 20 by 20 ground each coordinate must
            // lie in -9.5 to 9.5.
            if (!Inside(team.Leader, ground.Min + Vec2.One * 0.5f, ground.Max - Vec2.One * 0.5f))
                throw FaultText.Fail(file, at + ".leader", $"the leader at {P(team.Leader)} is outside the ground {GroundText(ground)}");
            float r = team.Tuning.BaseRadius;
            if (!Inside(team.Base, ground.Min + new Vec2(r), ground.Max - new Vec2(r)))
                throw FaultText.Fail(file, at + ".base", $"the base at {P(team.Base)} with radius {F(r)} is not wholly on the ground {GroundText(ground)}");

            // Looking only at earlier teams compares each pair once and puts the blame on the
            // later entry.
            for (int k = 0; k < i; k++)
            {
                if (teams[k].TeamId == team.TeamId)
                    throw FaultText.Fail(file, at + ".team_id", $"team id {team.TeamId} is already used by $.teams[{k}]");
                float dist = Vec2.Distance(teams[k].Base, team.Base);
                // Bases may touch: two of radius 3 pass at exactly 6 apart and fail at 5.9.
                if (dist < teams[k].Tuning.BaseRadius + r)
                    throw FaultText.Fail(file, at + ".base", $"this base overlaps the base of $.teams[{k}] (centres {F(dist)} apart)");
            }
            if (team.Type == Character.CharacterType.Player)
            {
                if (playerIndex >= 0)
                    throw FaultText.Fail(file, at + ".type", $"a second Player team (the first is $.teams[{playerIndex}]); a level has exactly one");
                playerIndex = i;
            }
        }
        // An empty team list also ends here.
        if (playerIndex < 0) throw FaultText.Fail(file, "$.teams", "no team has type \"Player\"; a level has exactly one");
    }

    private static void OnGround(Vec2 p, Ground ground, string file, string path)
    {
        if (!Inside(p, ground.Min, ground.Max)) throw FaultText.Fail(file, path, $"{P(p)} is outside the ground {GroundText(ground)}");
    }

    private static bool Inside(Vec2 p, Vec2 min, Vec2 max) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    /// <summary>
    /// Measures from the centre to the closest point of the box, which is the centre itself when it
    /// lies inside. For centre (0, 0), radius 3 and a box from (2, 2) to (4, 4), that point is (2,
    /// 2) and 8 &lt; 9, so they overlap. Mere contact does not count.
    /// </summary>
    private static bool CircleTouchesRect(Vec2 c, float r, Vec2 min, Vec2 max)
    {
        var nearest = Vec2.Clamp(c, min, max);
        return Vec2.DistanceSquared(nearest, c) < r * r;
    }

    /// <summary>
    /// The invariant culture keeps a decimal point on every machine, as in the level file.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    private static string P(Vec2 p) => $"({F(p.X)}, {F(p.Y)})";
    private static string GroundText(Ground g) => $"({F(-g.Size.X / 2)}..{F(g.Size.X / 2)}, {F(-g.Size.Y / 2)}..{F(g.Size.Y / 2)})";
}
