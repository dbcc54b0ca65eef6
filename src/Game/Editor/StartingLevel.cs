using System.Text.Json.Nodes;

namespace Swarmhold.Game.Editor;

/// <summary>What a new level and newly placed parts start as: small, valid and easy to read.</summary>
public static class StartingLevel
{
    /// <summary>A field of forty with the player in the south, one rival in the north and a crowd between.</summary>
    public const string JSON = """
        {
          "name": "New Level",
          "ground": {
            "size": [40, 40],
            "color": "#6fa356"
          },
          "teams": [
            {
              "team_id": 0,
              "type": "Player",
              "leader": [0, -12],
              "base": [0, -15]
            },
            {
              "team_id": 1,
              "type": "Enemy",
              "leader": [0, 12],
              "base": [0, 15]
            }
          ],
          "mobs": [
            { "center": [0, 0], "radius": 8, "count": 60 }
          ]
        }
        """;

    public static LevelDocument Document() => new((JsonObject)JsonNode.Parse(JSON)!);

    public static JsonObject Obstacle(Vec2 at) => new()
    {
        ["center"] = LevelDocument.Pair(at),
        ["size"] = new JsonArray(2, 1.5, 2),
        ["color"] = "#8b8178",
    };

    public static JsonObject CrowdDisc(Vec2 at) => new()
    {
        ["center"] = LevelDocument.Pair(at),
        ["radius"] = 4,
        ["count"] = 30,
    };

    public static JsonObject CrowdRect(Vec2 at) => new()
    {
        ["center"] = LevelDocument.Pair(at),
        ["rect"] = new JsonArray(8, 6),
        ["count"] = 30,
    };

    /// <summary>How far in front of its base a new team's leader starts.</summary>
    public const float LEADER_AHEAD = 3f;
}
