using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Crowd;
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Swarmhold.Tests.Game.Bases;
using Swarmhold.Tests.Support;
using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Flow;

/// <summary>
/// A whole level built by hand, the way a level file lays it out: services, HUD, main camera,
/// one leader with a base per team (team 0 is the player's), and a <see cref="Startrup"/> that
/// composes it on the first frame. The enemy leaders are unsteered, so they stay put.
/// </summary>
internal sealed class LevelScene : IDisposable
{
    public const string SCENE_NAME = "Meadow";
    public const int SCENE_INDEX = 2;

    public static readonly ColorRgba[] TeamColors =
    [
        new(0.2f, 0.4f, 1f, 1f), new(1f, 0.2f, 0.2f, 1f), new(0.2f, 0.9f, 0.3f, 1f), new(1f, 0.9f, 0.1f, 1f),
        new(0.7f, 0.2f, 0.9f, 1f), new(1f, 0.5f, 0f, 1f), new(0.1f, 0.9f, 0.9f, 1f), new(0.9f, 0.9f, 0.9f, 1f),
    ];

    private readonly List<Character> _leaders = new();
    private readonly List<Base> _bases = new();

    private readonly int _teams;
    private readonly bool _withSceneLoader;

    public LevelScene(int teams = 3, int scenes = 12, bool withAnalytics = true, int seed = 1, bool withDataFolder = false, bool withSceneLoader = true)
    {
        Host = new TestHost(seed, withDataFolder);
        _teams = teams;
        _withSceneLoader = withSceneLoader;
        var engine = Engine;

        Teams = new TeamMaterialsContainer
        {
            Materials = Array.ConvertAll(TeamColors, c => new TeamMaterialsContainer.TeamData { Material = new Material("Team", c), TeamColor = c }),
        };
        EventSystemTemplate = new ObjectTemplate("EventSystem", o => o.AddComponent<EventSystem>());
        ArrowTemplate = new ObjectTemplate("Arrow", BuildArrow) { LocalScale = new Vec3(0.8f, 0.8f, 0.8f) };
        RowTemplate = new ObjectTemplate("Row", BuildRow) { LocalScale = new Vec3(0.9f, 0.9f, 0.9f) };

        // The analytics controller lives outside the levels, so every level's reports reach it.
        if (withAnalytics)
        {
            Analytics = engine.CreateObject("Analytics").AddComponent<AnalyticsController>();
            engine.KeepAcrossLoads(Analytics.SceneObject);
        }

        // Every build index from 2 on is this level under its own name, so next and restart land in a level again.
        var buildList = new List<SceneDefinition>();
        for (int i = 0; i < scenes; i++)
        {
            if (i < SCENE_INDEX) buildList.Add(new SceneDefinition(i == 1 ? SceneLoader.LOBBY_SCENE : "Loading", _ => { }));
            else buildList.Add(new SceneDefinition(i == SCENE_INDEX ? SCENE_NAME : "Scene" + i, BuildLevel));
        }
        engine.Scenes.SetBuildList(buildList);
        if (scenes > SCENE_INDEX) engine.Scenes.LoadSceneImmediately(SCENE_INDEX);
        else
        {
            engine.Scenes.SetActiveScene(SCENE_NAME, SCENE_INDEX);
            BuildLevel(engine);
        }
    }

    private void BuildLevel(Engine engine)
    {
        _leaders.Clear();
        _bases.Clear();

        var services = engine.CreateObject("Level");
        MobsMovement = services.AddComponent<MobsMovement>();
        Characters = services.AddComponent<CharactersContainer>();
        Bases = services.AddComponent<BasesController>();
        Arrows = services.AddComponent<ArrowsPointerMovement>();
        SceneLoader = _withSceneLoader ? services.AddComponent<SceneLoader>() : null!;
        LevelEvents = services.AddComponent<LevelEvents>();
        Arrows._pointerToBaseTemplate = ArrowTemplate;
        BuildHud();

        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vec3(0, 30, -20);
        cameraObject.Transform.LookAt(Vec3.Zero);
        Camera = cameraObject.AddComponent<Camera>();
        CameraFollower = cameraObject.AddComponent<CameraFollower>();
        CameraFollower._movementOffset = new Vec3(0, 30, -20);

        for (int team = 0; team < _teams; team++)
        {
            float angle = team * MathF.Tau / _teams;
            var basePosition = new Vec3(MathF.Sin(angle) * 15f, 0, -MathF.Cos(angle) * 15f);
            var b = BaseScene.CreateBase(engine, Teams, null, basePosition);
            _bases.Add(b);
            _leaders.Add(BuildLeader(team, b, basePosition * 0.8f));
        }

        Startrup = engine.CreateObject("Startrup").AddComponent<Startrup>();
        Startrup._eventSystem = EventSystemTemplate;
    }

    public TestHost Host { get; }
    public Engine Engine => Host.Engine;
    public TeamMaterialsContainer Teams { get; }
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
    public ObjectTemplate EventSystemTemplate { get; }
    public ObjectTemplate ArrowTemplate { get; }
    public ObjectTemplate RowTemplate { get; }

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
    public Character Player => _leaders[0];
    public Base PlayerBase => _bases[0];

    /// <summary>The analytics events sent so far, payloads as sent.</summary>
    public IReadOnlyList<(string Name, string Json)> Sent => Engine.Analytics.Sent;

    /// <summary>Runs the first frame, in which the level composes itself.</summary>
    public LevelScene Compose()
    {
        Host.RunFrames(1);
        return this;
    }

    private void BuildHud()
    {
        var engine = Engine;
        var hud = engine.CreateObject("Hud");
        hud.AddComponent<Canvas>();
        Ui = hud.AddComponent<UIController>();

        JoystickPanel = Panel(hud, "Joystick");
        WaitingPanel = Panel(hud, "Waiting");
        WaitingPanel.SetActive(false);
        var waitingLabel = WaitingPanel.CreateChild("Digits");
        waitingLabel.AddComponent<UiRect>();
        WaitingText = waitingLabel.AddComponent<UiText>();
        waitingLabel.Transform.LocalScale = new Vec3(1.5f, 1.5f, 1.5f);
        LoseScreen = Panel(hud, "Lose");
        LoseScreen.SetActive(false);
        WinScreen = Panel(hud, "Win");
        WinScreen.SetActive(false);

        var boardObject = Panel(hud, "Leaderboard");
        Leaderboard = boardObject.AddComponent<Leaderboard>();
        Layout = boardObject.CreateChild("Layout");
        Layout.AddComponent<UiRect>();
        Layout.AddComponent<UiVerticalLayout>();
        Leaderboard._layout = Layout;
        Leaderboard.LeaderboardPointTemplate = RowTemplate;

        var arrowsObject = Panel(hud, "Arrows");
        ArrowsView = arrowsObject.AddComponent<ArrowsPointersView>();
        ArrowsView._arrowAttackedColor = new ColorRgba(1, 0, 0, 1);

        var overlayObject = Panel(hud, "Overlay");
        overlayObject.SetActive(false);
        Overlay = overlayObject.AddComponent<UiImage>();
        Overlay.Color = new ColorRgba(0, 0, 0, 0);

        Ui.Leaderboard = Leaderboard;
        Ui.ArrowPointersView = ArrowsView;
        Ui._joystickPanel = JoystickPanel;
        Ui._waitingPanel = WaitingPanel;
        Ui._waitingText = WaitingText;
        Ui._loseScreen = LoseScreen;
        Ui._winScreen = WinScreen;
        Ui._overlayImage = Overlay;
    }

    private static SceneObject Panel(SceneObject parent, string name)
    {
        var panel = parent.CreateChild(name);
        panel.AddComponent<UiRect>().Placement = UiPlacement.Stretch;
        return panel;
    }

    private static void BuildArrow(SceneObject o)
    {
        var rect = o.AddComponent<UiRect>();
        rect.Placement = UiPlacement.Screen;
        rect.Size = new Vec2(60, 60);
        o.AddComponent<Animator>().AddBool("IsPulsation");
        var image = o.CreateChild("Image");
        image.AddComponent<UiRect>();
        image.AddComponent<UiImage>().Shape = UiShape.Arrow;
    }

    private static void BuildRow(SceneObject o)
    {
        o.AddComponent<UiRect>().Size = new Vec2(300, 50);
        var point = o.AddComponent<LeaderboardPoint>();
        point.BG = o.AddComponent<UiImage>();
        var nickname = o.CreateChild("Nickname");
        nickname.AddComponent<UiRect>();
        point.Nickname = nickname.AddComponent<UiText>();
        var amount = o.CreateChild("Amount");
        amount.AddComponent<UiRect>();
        point.AmountText = amount.AddComponent<UiText>();
    }

    private Character BuildLeader(int team, Base ownBase, Vec3 position)
    {
        var obj = Engine.CreateObject(team == 0 ? "Player" : "Enemy" + team);
        if (team == 0) obj.Tag = Startrup.PLAYER_TAG;
        obj.Transform.Position = position;
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        obj.AddComponent<Shooter>();
        var formation = obj.AddComponent<WarriorsMover>();
        formation._warriorsAmountText = obj.CreateChild("ArmyLabel").AddComponent<UiText>();
        formation._textScalingCurve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 1));

        var model = obj.CreateChild("Model");
        model.CreateChild("Body").AddComponent<SkinnedMeshRenderer>();
        var animator = model.AddComponent<Animator>();
        animator.AddBool("IsMoving");
        animator.AddBool("IsFiring");
        animator.AddFloat("MovementSpeed");
        var points = obj.CreateChild("Points");
        for (int i = 0; i < 50; i++) points.CreateChild("Point" + i).Transform.LocalPosition = new Vec3(i % 7 - 3, 0, -1 - i / 7);

        var character = obj.AddComponent<Character>();
        character._characterType = team == 0 ? Character.CharacterType.Player : Character.CharacterType.None;
        character._teamID = team;
        character._thisCharacterBase = ownBase;
        character._materials = Teams;
        character._mainCharacter = model;
        character._animator = animator;
        character._warriorsPoints = points;
        character._pushingRadiusObject = obj.CreateChild("PushingRadius");
        character._pushingRadiusObject.AddComponent<SpriteRenderer>();
        return character;
    }

    public void Dispose() => Host.Dispose();
}
