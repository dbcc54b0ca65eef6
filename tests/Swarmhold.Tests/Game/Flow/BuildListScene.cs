using Swarmhold.Game.Flow;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Flow;

/// <summary>
/// A build list of small scenes: the loading scene, the lobby, then levels that hold only a
/// scene loader and its overlay. Enough to walk the progression from scene to scene.
/// </summary>
internal sealed class BuildListScene : IDisposable
{
    public BuildListScene(int scenes = 10)
    {
        Host = new TestHost();
        var list = new List<SceneDefinition>
        {
            new("Loading", e => e.CreateObject("Loading").AddComponent<Loading>()),
            new(SceneLoader.LOBBY_SCENE, BuildLobby),
        };
        for (int i = 2; i < scenes; i++) list.Add(new SceneDefinition("Level" + i, BuildLevel));
        Engine.Scenes.SetBuildList(list);
        Actions = FrameAction.Create(Engine);
    }

    public TestHost Host { get; }
    public Engine Engine => Host.Engine;
    public FrameAction Actions { get; }
    public Preferences Prefs => Engine.Prefs;

    public SceneLoader Loader => Engine.FindObjectOfType<SceneLoader>()!;
    public Lobby Lobby => Engine.FindObjectOfType<Lobby>()!;
    public UiImage Overlay => Engine.FindObjectOfType<UiImage>(includeInactive: true)!;

    public static readonly ObjectTemplate EventSystemTemplate = new("EventSystem", o => o.AddComponent<EventSystem>());

    private static UiImage CreateOverlay(Engine engine)
    {
        var obj = engine.CreateObject("Overlay");
        obj.AddComponent<UiRect>().Placement = UiPlacement.Stretch;
        var image = obj.AddComponent<UiImage>();
        image.Color = new ColorRgba(0, 0, 0, 0);
        obj.SetActive(false);
        return image;
    }

    private static void BuildLevel(Engine engine)
    {
        var overlay = CreateOverlay(engine);
        engine.CreateObject("Level").AddComponent<SceneLoader>().Init(overlay);
    }

    private static void BuildLobby(Engine engine)
    {
        var overlay = CreateOverlay(engine);
        var lobby = engine.CreateObject("Lobby").AddComponent<Lobby>();
        lobby._overlayBlackImage = overlay;
        lobby._eventSystem = EventSystemTemplate;
    }

    /// <summary>Opens a scene now, as if the previous one had just loaded it.</summary>
    public BuildListScene Open(int index)
    {
        Engine.Scenes.LoadSceneImmediately(index);
        return this;
    }

    /// <summary>Runs frames until the scene changes; returns the frames it took.</summary>
    public int RunUntilSceneChanges(float delta = TestHost.FrameSeconds, float maxSeconds = 5f)
    {
        int loads = Engine.Scenes.LoadCount;
        return Host.RunUntil(() => Engine.Scenes.LoadCount != loads, maxSeconds, "the scene changes", delta);
    }

    public void Dispose() => Host.Dispose();
}
