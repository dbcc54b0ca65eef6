using Swarmhold.Game.Boot;
using Swarmhold.Game.HudBuilding;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.Templates;

namespace Swarmhold.Game.SceneBuilding;

/// <summary>Fills a level scene from its record: ground, obstacles, navigation, bases, leaders, mobs, HUD, camera, services.</summary>
public static class LevelSceneBuilder
{
    public const float CAMERA_FIELD_OF_VIEW = 55f;
    public const float GROUND_THICKNESS = 1.5f;

    public static void Build(Engine engine, GameContent content, Level level)
    {
        PersistentServices.Ensure(engine);
        // Team colours as the player chose them for their eyes.
        content.Teams.UsePalette(engine.Settings.Current.ColorVision);

        engine.CreateObject("LevelEvents").AddComponent<LevelEvents>();
        engine.CreateObject("SceneLoader").AddComponent<SceneLoader>();
        engine.CreateObject("CharactersContainer").AddComponent<CharactersContainer>();
        engine.CreateObject("BasesController").AddComponent<BasesController>();
        engine.CreateObject("MobsMovement").AddComponent<MobsMovement>();
        engine.CreateObject("ArrowsPointerMovement").AddComponent<ArrowsPointerMovement>()._pointerToBaseTemplate = content.Arrow;

        BuildGround(engine, level);
        foreach (var o in level.Obstacles) BuildObstacle(engine, o);
        engine.Navigation.Build(level.Ground.Min, level.Ground.Max, engine.Physics.Obstacles);

        // The player's team first: leaders are ranked in this order until their armies differ.
        SceneObject? player = null;
        var stock = new List<(ObjectTemplate, int)>(level.Teams.Count + 8);
        foreach (var team in PlayerFirst(level.Teams))
        {
            var leader = BuildTeam(engine, content, team, stock, WarriorTemplate.StockFor(level));
            if (team.Type == Character.CharacterType.Player) player = leader;
        }

        BuildMobs(engine, content, level);
        BuildCamera(engine, level, player!.Transform.Position);
        HudBuilder.Build(engine, content);

        engine.CreateObject("Startrup").AddComponent<Startrup>()._eventSystem = content.EventSystem;

        // Last, with the whole scene built: the engine's lists then grow once to hold it all in play.
        StockEffects(stock, content, level.Teams.Count);
        engine.Prepare(stock);
        Shooter.StockFlights(engine, EFFECTS_PER_TEAM * level.Teams.Count);
    }

    // Shots, flashes and bursts a team has going at once, seldom more: made ahead, play starts with them ready.
    internal const int EFFECTS_PER_TEAM = 6;
    internal const int HIT_SPARKS = 40;

    private static void StockEffects(List<(ObjectTemplate, int)> stock, GameContent content, int teams)
    {
        int n = EFFECTS_PER_TEAM * teams;
        stock.Add((content.Projectile, n));
        stock.Add((content.MuzzleFlash, n));
        // Sparks go where the camera looks, whatever the number of teams.
        stock.Add((content.HitSpark, Math.Max(n, HIT_SPARKS)));
        stock.Add((content.DeathPuff, n));
        stock.Add((content.CreationEffect, n));
        // A base falls once.
        stock.Add((content.Explosion, teams));
        stock.Add((content.BaseDebris, teams));
    }

    private static IEnumerable<Team> PlayerFirst(IReadOnlyList<Team> teams)
    {
        foreach (var t in teams) if (t.Type == Character.CharacterType.Player) yield return t;
        foreach (var t in teams) if (t.Type != Character.CharacterType.Player) yield return t;
    }

    internal static void BuildGround(Engine engine, Level level)
    {
        engine.Physics.HasGround = true;
        engine.Physics.GroundHeight = 0f;
        engine.Physics.Walls = (level.Ground.Min, level.Ground.Max);
        Scenery.BuildLand(engine, level.Ground.Size, level.Ground.Color, GROUND_THICKNESS);
    }

    internal static void BuildObstacle(Engine engine, Obstacle o)
    {
        var obj = engine.CreateObject("Obstacle");
        obj.Transform.LocalPosition = new Vec3(o.Center.X, o.Size.Y / 2, o.Center.Y);
        obj.Transform.LocalScale = o.Size;
        // The object's scale is the box; the collider is one unit before scaling.
        obj.AddComponent<BoxCollider>().Size = Vec3.One;
        Scenery.DressObstacle(obj, o.Size, o.Color);
    }

    /// <summary>A team's base and leader; <paramref name="warriorStock"/> of its warriors go on <paramref name="stock"/>, to be made ahead of play.</summary>
    internal static SceneObject BuildTeam(Engine engine, GameContent content, Team team, List<(ObjectTemplate, int)>? stock = null, int warriorStock = 0)
    {
        var basePosition = new Vec3(team.Base.X, 0, team.Base.Y);
        var towardCentre = Facing(-basePosition);
        var reviveOffset = new Vec3(0, 0, MathF.Min(team.Tuning.BaseRadius * 0.5f, 1.5f));
        var warrior = content.Warrior(team.Tuning);
        stock?.Add((warrior, warriorStock));
        var baseObject = engine.Instantiate(BaseTemplate.Create(content, team, warrior, reviveOffset), basePosition, towardCentre);
        var teamBase = baseObject.GetComponent<Base>()!;

        var leaderPosition = new Vec3(team.Leader.X, 0, team.Leader.Y);
        var leader = engine.Instantiate(LeaderTemplate.Create(content, team, teamBase), leaderPosition, Quat.Identity);
        var model = leader.GetComponent<Character>()!.GetParts()!.Model!;
        model.Transform.Rotation = Facing(-leaderPosition);
        return leader;
    }

    private static Quat Facing(Vec3 direction)
    {
        direction.Y = 0;
        return direction.LengthSquared() < 1e-6f ? Quat.Identity : QuatMath.LookRotation(Vec3.Normalize(direction), Vec3.UnitY);
    }

    internal static void BuildMobs(Engine engine, GameContent content, Level level)
    {
        var min = level.Ground.Min + new Vec2(0.5f);
        var max = level.Ground.Max - new Vec2(0.5f);
        for (int f = 0; f < level.Mobs.Count; f++)
        {
            var field = level.Mobs[f];
            // The layout of a level is the same whatever the run's seed.
            var random = new GameRandom(7919 * (f + 1));
            for (int i = 0; i < field.Count; i++)
            {
                var p = Vec2.Zero;
                for (int attempt = 0; attempt < 12; attempt++)
                {
                    p = Vec2.Clamp(SamplePoint(field, random), min, max);
                    if (IsClear(level, p)) break;
                }
                float yaw = random.Range(0f, 360f);
                engine.Instantiate(content.Mob, new Vec3(p.X, 0, p.Y), QuatMath.FromEuler(0, yaw, 0));
            }
        }
    }

    private static Vec2 SamplePoint(MobField field, GameRandom random)
    {
        if (field.Rect is { } rect)
            return field.Center + new Vec2((random.Value() - 0.5f) * rect.X, (random.Value() - 0.5f) * rect.Y);
        return field.Center + random.InsideUnitCircle() * (field.Radius ?? 0f);
    }

    /// <summary>Not inside an obstacle and not inside a base's radius (a mob there would be nobody's and stuck).</summary>
    private static bool IsClear(Level level, Vec2 p)
    {
        foreach (var o in level.Obstacles)
        {
            var lo = o.Min - new Vec2(0.4f);
            var hi = o.Max + new Vec2(0.4f);
            if (p.X > lo.X && p.X < hi.X && p.Y > lo.Y && p.Y < hi.Y) return false;
        }
        foreach (var t in level.Teams)
            if (Vec2.Distance(p, t.Base) < t.Tuning.BaseRadius + 0.5f) return false;
        return true;
    }

    private static void BuildCamera(Engine engine, Level level, Vec3 playerPosition)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var offset = level.Camera.Offset;
        cameraObject.Transform.LocalPosition = playerPosition + offset;
        var view = Vec3.Normalize(-offset);
        // Looking straight down, "up" on screen is the far side of the ground.
        var up = MathF.Abs(view.Y) > 0.999f ? Vec3.UnitZ : Vec3.UnitY;
        cameraObject.Transform.LocalRotation = QuatMath.LookRotation(view, up);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CAMERA_FIELD_OF_VIEW;
        camera.FarClip = 500f;
        cameraObject.AddComponent<CameraFollower>().Configure(offset);
    }
}

/// <summary>The services that outlive scene loads: analytics and the social SDK. Made once, by whichever scene comes first.</summary>
public static class PersistentServices
{
    public static void Ensure(Engine engine)
    {
        if (engine.FindObjectOfType<AnalyticsController>(includeInactive: true) is null)
        {
            var analytics = engine.CreateObject("AnalyticsController");
            analytics.AddComponent<AnalyticsController>();
            engine.KeepAcrossLoads(analytics);
        }
        if (engine.FindObjectOfType<TovraliController>(includeInactive: true) is null)
            engine.CreateObject("TovraliController").AddComponent<TovraliController>();
        if (engine.FindObjectOfType<ContentNotice>(includeInactive: true) is null)
        {
            var notice = engine.CreateObject("ContentNotice");
            notice.AddComponent<ContentNotice>();
            engine.KeepAcrossLoads(notice);
        }
    }
}

/// <summary>A content fault to show in the lobby (a level that could not be loaded). Kept across loads.</summary>
public sealed class ContentNotice : Component
{
    public string? Message;
}
