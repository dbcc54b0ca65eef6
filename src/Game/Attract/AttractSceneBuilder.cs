using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.SceneBuilding;

namespace Swarmhold.Game.Attract;

/// <summary>
/// The live view behind the lobby: a shipped level's layout with every team played by the AI,
/// its bases, mobs and fights running, seen by a camera circling the ground's centre.
/// </summary>
public static class AttractSceneBuilder
{
    /// <summary>The bases here never fall, so the match goes on for as long as the lobby is open.</summary>
    public const int ATTRACT_BASE_HP = 1_000_000;
    public const float ORBIT_DEGREES_PER_SECOND = 3f;
    /// <summary>At least this many teams make a view worth watching; fewer is a quiet field.</summary>
    public const int LIVELY_TEAM_COUNT = 3;

    public static void Build(Engine engine, GameContent content, Level level)
    {
        // Team colours as the player chose them for their eyes.
        content.Teams.UsePalette(engine.Settings.Current.ColorVision);
        engine.CreateObject("CharactersContainer").AddComponent<CharactersContainer>();
        engine.CreateObject("BasesController").AddComponent<BasesController>();
        engine.CreateObject("MobsMovement").AddComponent<MobsMovement>();

        LevelSceneBuilder.BuildGround(engine, level);
        foreach (var o in level.Obstacles) LevelSceneBuilder.BuildObstacle(engine, o);
        engine.Navigation.Build(level.Ground.Min, level.Ground.Max, engine.Physics.Obstacles);
        foreach (var team in level.Teams) LevelSceneBuilder.BuildTeam(engine, content, AsAi(team));
        LevelSceneBuilder.BuildMobs(engine, content, level);

        var follower = BuildCamera(engine, level);
        var composition = engine.CreateObject("AttractComposition").AddComponent<AttractComposition>();
        composition._leaderCamera = follower;
    }

    /// <summary>
    /// The level the view shows: the one Play opens when it has enough teams to be lively, else the
    /// first such level of the build list, else whatever level can be built; none when no level can.
    /// </summary>
    public static Level? Choose(IReadOnlyList<LevelEntry> levels, int playIndex)
    {
        int i = playIndex - SceneList.FIRST_LEVEL_INDEX;
        if (i >= 0 && i < levels.Count && levels[i].Level is { } chosen && chosen.Teams.Count >= LIVELY_TEAM_COUNT) return chosen;
        foreach (var entry in levels)
            if (entry.Level is { } d && d.Teams.Count >= LIVELY_TEAM_COUNT) return d;
        if (i >= 0 && i < levels.Count && levels[i].Level is { } next) return next;
        foreach (var entry in levels)
            if (entry.Level is { } d) return d;
        return null;
    }

    private static Team AsAi(Team team) => team with
    {
        Type = Character.CharacterType.Enemy,
        Tuning = team.Tuning with { BaseHP = ATTRACT_BASE_HP },
    };

    private static CameraFollower BuildCamera(Engine engine, Level level)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = LevelSceneBuilder.CAMERA_FIELD_OF_VIEW;
        camera.FarClip = 500f;
        float extent = MathF.Max(level.Ground.Size.X, level.Ground.Size.Y);
        var orbit = cameraObject.AddComponent<OrbitCamera>();
        orbit._centre = Vec3.Zero;
        orbit._radius = extent * 0.52f;
        orbit._height = extent * 0.36f;
        orbit._degreesPerSecond = ORBIT_DEGREES_PER_SECOND;
        // Leaders report fights and army sizes to a follower; with nothing to follow it holds still.
        return cameraObject.AddComponent<CameraFollower>();
    }
}
