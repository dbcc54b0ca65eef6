using System.Globalization;
using System.Text;
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.SceneBuilding;
using Swarmhold.Platform.Core;

namespace Swarmhold.Bench;

/// <summary>
/// The stress level as a level file: eight teams whose leaders stand close enough round the
/// centre that every army is in range of another, bases far out of that range, and the free mobs
/// spread over the whole ground at a fixed density (the ground grows with the crowd, the screen
/// does not). Warriors are tough, so the armies stay full for the whole measurement, and no
/// leader leaves to chase a base.
/// </summary>
internal static class StressLevel
{
    public const int Teams = 8;
    public const int WarriorsPerLeader = 49;
    public const float LeaderCircle = 3.5f;
    public const float BaseCircle = 22f;
    private const float AreaPerMob = 5f;
    private const int FieldLimit = 2000;

    /// <summary>Mobs the level holds: the free ones plus those the bases arm.</summary>
    public static int TotalMobs(int freeMobs) => freeMobs + Teams * WarriorsPerLeader;

    // Fields of 2,000 each, as the level has always been laid out, so its figures stay comparable.
    private static List<int> FieldCounts(int total)
    {
        var counts = new List<int>();
        for (int left = total; left > 0; left -= FieldLimit) counts.Add(Math.Min(left, FieldLimit));
        return counts;
    }

    public static string Json(int freeMobs)
    {
        int total = TotalMobs(freeMobs);
        float side = MathF.Max(64f, MathF.Round(MathF.Sqrt(total * AreaPerMob)));
        var sb = new StringBuilder();
        sb.Append("{\"name\":\"Stress ").Append(freeMobs).Append("\",");
        sb.Append("\"ground\":{\"size\":[").Append(F(side)).Append(',').Append(F(side)).Append("]},");
        sb.Append("\"obstacles\":[");
        // A few boxes away from the fight, so the obstacle grid and paths have work.
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI * 0.25f + i * MathF.PI * 0.5f;
            if (i > 0) sb.Append(',');
            sb.Append("{\"center\":[").Append(F(MathF.Cos(a) * 12f)).Append(',').Append(F(MathF.Sin(a) * 12f)).Append("],\"size\":[2,1.6,2]}");
        }
        sb.Append("],\"teams\":[");
        for (int t = 0; t < Teams; t++)
        {
            float a = t * MathF.PI * 2f / Teams;
            float cx = MathF.Cos(a), cz = MathF.Sin(a);
            if (t > 0) sb.Append(',');
            sb.Append("{\"team_id\":").Append(t).Append(",\"type\":\"").Append(t == 0 ? "Player" : "Enemy").Append('"');
            sb.Append(",\"leader\":[").Append(F(cx * LeaderCircle)).Append(',').Append(F(cz * LeaderCircle)).Append(']');
            sb.Append(",\"base\":[").Append(F(cx * BaseCircle)).Append(',').Append(F(cz * BaseCircle)).Append(']');
            sb.Append(",\"tuning\":{\"warrior_hp\":1000,\"hp\":1000,\"base_hp\":100000,\"amount_to_chase_enemy_base\":200}}");
        }
        sb.Append("],\"mobs\":[");
        float half = side * 0.5f - 1f;
        var counts = FieldCounts(total);
        for (int f = 0; f < counts.Count; f++)
        {
            if (f > 0) sb.Append(',');
            sb.Append("{\"center\":[0,0],\"rect\":[").Append(F(half * 2f)).Append(',').Append(F(half * 2f)).Append("],\"count\":").Append(counts[f]).Append('}');
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>
    /// An engine with the stress level as its only level, started the way the game starts a
    /// level file: content, build list, the level scene loaded. The level is written as a file in
    /// the run's folder, since a level scene reads its file again as it opens.
    /// </summary>
    public static Engine Boot(int freeMobs, int seed, string dataDir)
    {
        var content = GameContent.Load((string?)null);
        string file = Path.Combine(dataDir, $"stress-{freeMobs}.json");
        File.WriteAllText(file, Json(freeMobs));
        var entry = SceneList.ReadLevel(content, file);
        if (entry.Level is null) throw new InvalidOperationException(entry.Fault);
        var engine = new Engine(new EngineOptions { Seed = seed, DataFolder = dataDir, EchoLogToStderr = false });
        engine.Scenes.SetBuildList(SceneList.Create(content, [entry]));
        engine.Scenes.LoadSceneImmediately(SceneList.FIRST_LEVEL_INDEX);
        return engine;
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
