using Swarmhold.Game.Content.Attract;
using Swarmhold.Game.Content.Hud;

namespace Swarmhold.Game.Content.Scenes;

/// <summary>The loading scene: it opens the lobby at once; it also makes the services that live for the whole run.</summary>
public static class LoadingSceneBuilder
{
    public const string SCENE_NAME = "Loading";

    public static void Build(Engine engine)
    {
        PersistentServices.Ensure(engine);
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bg = UiParts.Stretch(canvas, "Background");
        UiParts.Image(bg, new ColorRgba(0.08f, 0.1f, 0.16f, 1f));
        UiParts.Text(canvas, "Caption", "Loading…", 56f, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(800, 90));
        engine.CreateObject("Loading").AddComponent<Loading>();
    }
}

/// <summary>
/// The lobby: title, the level Play opens, the Play button, a content fault if one happened, and the
/// fade overlay, over a live view of AI teams playing a level.
/// </summary>
public static class LobbySceneBuilder
{
    public const string TITLE = "Swarmhold";
    public const string PLAY = "Play";
    private static readonly ColorRgba PanelColor = new(0.03f, 0.05f, 0.09f, 0.62f);

    public static void Build(Engine engine, GameContent content, IReadOnlyList<LevelEntry> levels)
    {
        PersistentServices.Ensure(engine);
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var lobby = canvas.AddComponent<Lobby>();
        lobby._eventSystem = content.EventSystem;

        int next = lobby.GetLevelToContinue();
        if (AttractSceneBuilder.Choose(levels, next) is { } shown)
        {
            AttractSceneBuilder.Build(engine, content, shown);
        }
        else
        {
            var bg = UiParts.Stretch(canvas, "Background");
            UiParts.Image(bg, new ColorRgba(0.1f, 0.16f, 0.26f, 1f));
        }
        // The name above and the button below, the middle left open for the match; dark panels
        // keep the words readable over the moving field.
        var titlePanel = UiParts.Rect(canvas, "TitlePanel", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0, 300), new Vec2(1180, 300));
        UiParts.Image(titlePanel, PanelColor, UiShape.Rounded).CornerRadius = 36f;
        var playPanel = UiParts.Rect(canvas, "PlayPanel", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0, -305), new Vec2(760, 270));
        UiParts.Image(playPanel, PanelColor, UiShape.Rounded).CornerRadius = 36f;

        var title = UiParts.Text(canvas, "Title", TITLE, 150f, new Vec2(0.5f, 0.5f), new Vec2(0, 335), new Vec2(1400, 190));
        title.Color = new ColorRgba(0.55f, 0.8f, 1f, 1f);
        UiParts.Text(canvas, "Tagline", "Sweep the crowd. Arm your army. Hold the last base.", 40f,
            new Vec2(0.5f, 0.5f), new Vec2(0, 205), new Vec2(1400, 60));

        var scenes = engine.Scenes.BuildList;
        string levelName = next >= 0 && next < scenes.Count ? "Next: " + scenes[next].Name : "";
        UiParts.Text(canvas, "NextLevel", levelName, 44f, new Vec2(0.5f, 0.5f), new Vec2(0, -218), new Vec2(1400, 60));

        UiParts.Button(canvas, "PlayButton", PLAY, new Vec2(0, -340), new Vec2(460, 130), new ColorRgba(0.2f, 0.68f, 0.32f, 1f),
            lobby.PlayGameButtonPressed);

        var notice = engine.FindObjectOfType<ContentNotice>(includeInactive: true);
        if (notice?.Message is { } message)
        {
            var text = UiParts.Text(canvas, "ContentFault", message, 28f, new Vec2(0.5f, 0f), new Vec2(0, 70), new Vec2(1800, 50));
            text.Color = new ColorRgba(1f, 0.55f, 0.45f, 1f);
            notice.Message = null;
        }

        var overlayRect = UiParts.Stretch(canvas, "Overlay");
        overlayRect.SortBias = 1000;
        lobby._overlayBlackImage = UiParts.Image(overlayRect, ColorRgba.Black);
    }
}
