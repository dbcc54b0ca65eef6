using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.SceneBuilding;
using Swarmhold.Game.Crowd;
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Swarmhold.Tests.Game.Bases;
using Swarmhold.Tests.Support;
using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Flow;

/// <summary>
/// A whole level built by the game's own level builder from a small level record: one leader
/// with a base per team round the centre (team 0 is the player's), and the <see cref="Startrup"/>
/// that composes it on the first frame. The other leaders are of no type, so no mover steers them
/// and they stay put.
/// </summary>
internal sealed class LevelScene : IDisposable
{
    public const string SCENE_NAME = "Meadow";
    /// <summary>
    /// Indexes 0 and 1 are taken by the loading scene and the lobby, so this is the first one that
    /// holds a level.
    /// </summary>
    public const int SCENE_INDEX = 2;

    /// <summary>
    /// Both lists are indexed by team and refilled on every build. Leaders and LevelBases expose
    /// these same lists, so they follow a scene load by themselves.
    /// </summary>
    private readonly List<Character> _leaders = new();
    private readonly List<Base> _bases = new();

    private readonly Level _level;

    public LevelScene(int teams = 3, int scenes = 12, bool withAnalytics = true, int seed = 1, bool withDataFolder = false, bool withSceneLoader = true)
    {
        Host = new TestHost(seed, withDataFolder);
        _level = MakeLevel(teams);
        var engine = Engine;
        Content = GameContent.Load();

        // The analytics controller lives outside the levels, so every level's reports reach it.
        if (withAnalytics)
        {
            Analytics = engine.CreateObject("AnalyticsController").AddComponent<AnalyticsController>();
            engine.KeepAcrossLoads(Analytics.SceneObject);
        }
        else
        {
            // Switched off before it ever loads: the builder finds it and makes no other, and no level sees one.
            var off = engine.CreateObject("AnalyticsController");
            off.SetActive(false);
            off.AddComponent<AnalyticsController>();
            engine.KeepAcrossLoads(off);
        }

        // Every build index from 2 on is this level under its own name, so next and restart land in a level again.
        var buildList = new List<SceneDefinition>();
        for (int i = 0; i < scenes; i++)
        {
            if (i < SCENE_INDEX) buildList.Add(new SceneDefinition(i == 1 ? SceneLoader.LOBBY_SCENE : "Loading", _ => { }));
            else buildList.Add(new SceneDefinition(i == SCENE_INDEX ? SCENE_NAME : "Scene" + i, e => BuildLevel(e, withSceneLoader)));
        }
        engine.Scenes.SetBuildList(buildList);
        if (scenes > SCENE_INDEX) engine.Scenes.LoadSceneImmediately(SCENE_INDEX);
        else
        {
            engine.Scenes.SetActiveScene(SCENE_NAME, SCENE_INDEX);
            BuildLevel(engine, withSceneLoader);
        }
    }

    /// <summary>Teams round the centre, each base 15 units out and its leader a little inside it.</summary>
    private static Level MakeLevel(int teams)
    {
        var list = new List<Team>();
        for (int team = 0; team < teams; team++)
        {
            float angle = team * MathF.Tau / teams;
            var basePosition = new Vec2(MathF.Sin(angle) * 15f, -MathF.Cos(angle) * 15f);
            list.Add(new Team
            {
                TeamId = team,
                Type = team == 0 ? Character.CharacterType.Player : Character.CharacterType.None,
                Base = basePosition,
                Leader = basePosition * 0.8f,
            });
        }
        return new Level { Name = SCENE_NAME, Ground = new Ground { Size = new Vec2(60, 60) }, Teams = list };
    }

    private void BuildLevel(Engine engine, bool withSceneLoader)
    {
        _leaders.Clear();
        _bases.Clear();
        LevelSceneBuilder.Build(engine, Content, _level);
        // A level whose loader is switched off, so the composition's search does not find it.
        if (!withSceneLoader) engine.FindObjectOfType<SceneLoader>()!.SceneObject.SetActive(false);

        MobsMovement = engine.FindObjectOfType<MobsMovement>()!;
        Characters = engine.FindObjectOfType<CharactersContainer>()!;
        Bases = engine.FindObjectOfType<BasesController>()!;
        Arrows = engine.FindObjectOfType<ArrowsPointerMovement>()!;
        SceneLoader = withSceneLoader ? engine.FindObjectOfType<SceneLoader>()! : null!;
        LevelEvents = engine.FindObjectOfType<LevelEvents>()!;
        Startrup = engine.FindObjectOfType<Startrup>()!;
        Camera = engine.MainCamera!;
        CameraFollower = Camera.GetComponent<CameraFollower>()!;

        Ui = engine.FindObjectOfType<UIController>()!;
        Overlay = Ui.GetOverlayImage()!;
        JoystickPanel = Ui._joystickPanel!;
        WaitingPanel = Ui._waitingPanel!;
        WaitingText = Ui._waitingText!;
        WinScreen = Ui._winScreen!;
        LoseScreen = Ui._loseScreen!;
        Leaderboard = Ui.Leaderboard!;
        Layout = Leaderboard._layout!;
        ArrowsView = Ui.ArrowPointersView!;

        // Leaders and bases in the level's team order; the builder makes the player's team first.
        var leaders = engine.FindObjectsOfType<Character>(includeInactive: true);
        var bases = engine.FindObjectsOfType<Base>(includeInactive: true);
        foreach (var team in _level.Teams)
        {
            _leaders.Add(leaders.Find(c => c.GetTeamID() == team.TeamId)!);
            _bases.Add(bases.Find(b => b.GetTeamID() == team.TeamId)!);
        }
    }

    public TestHost Host { get; }
    public Engine Engine => Host.Engine;
    public GameContent Content { get; }
    public TeamMaterialsContainer Teams => Content.Teams;

    public ColorRgba TeamColor(int team) => Content.TeamColor(team);
    public AnalyticsController? Analytics { get; }
    public MobsMovement MobsMovement { get; private set; } = null!;
    public CharactersContainer Characters { get; private set; } = null!;
    public BasesController Bases { get; private set; } = null!;
    public ArrowsPointerMovement Arrows { get; private set; } = null!;
    public SceneLoader SceneLoader { get; private set; } = null!;
    public LevelEvents LevelEvents { get; private set; } = null!;
    public Startrup Startrup { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public CameraFollower CameraFollower { get; private set; } = null!;

    public UIController Ui { get; private set; } = null!;
    public UiImage Overlay { get; private set; } = null!;
    public SceneObject JoystickPanel { get; private set; } = null!;
    public SceneObject WaitingPanel { get; private set; } = null!;
    public UiText WaitingText { get; private set; } = null!;
    public SceneObject WinScreen { get; private set; } = null!;
    public SceneObject LoseScreen { get; private set; } = null!;
    public Leaderboard Leaderboard { get; private set; } = null!;
    public SceneObject Layout { get; private set; } = null!;
    public ArrowsPointersView ArrowsView { get; private set; } = null!;

    public IReadOnlyList<Character> Leaders => _leaders;
    public IReadOnlyList<Base> LevelBases => _bases;
    /// <summary>
    /// Team 0 is added first, so index 0 is the player. This and PlayerBase need a scene with at
    /// least one team.
    /// </summary>
    public Character Player => _leaders[0];
    public Base PlayerBase => _bases[0];

    /// <summary>The analytics events sent so far, payloads as sent.</summary>
    public IReadOnlyList<(string Name, string Json)> Sent => Engine.Analytics.Sent;

    /// <summary>Runs the first frame, in which the level composes itself.</summary>
    public LevelScene Compose()
    {
        // The composing frame also counts as play time: the level clock may already be slightly
        // above zero afterwards.
        Host.RunFrames(1);
        return this;
    }

    public void Dispose() => Host.Dispose();
}
