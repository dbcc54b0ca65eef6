namespace Swarmhold.Game.Content.Hud;

/// <summary>The in-game screen canvas: joystick, leaderboard, base arrow, countdown, end screens and the fade overlay.</summary>
public static class HudBuilder
{
    public const string NEXT_LEVEL = "Next level";
    public const string RESTART = "Restart";
    public const string LOBBY = "Lobby";

    private static readonly ColorRgba Dim = new(0.02f, 0.03f, 0.06f, 0.6f);
    private static readonly ColorRgba Go = new(0.2f, 0.68f, 0.32f, 1f);
    private static readonly ColorRgba Neutral = new(0.25f, 0.45f, 0.85f, 1f);
    private static readonly ColorRgba Back = new(0.42f, 0.42f, 0.48f, 1f);

    public static UIController Build(Engine engine, GameContent content)
    {
        var root = engine.CreateObject("HUD");
        root.AddComponent<Canvas>();
        var ui = root.AddComponent<UIController>();

        var joystick = UiParts.Stretch(root, "JoystickPanel");
        joystick.SceneObject.AddComponent<OnScreenJoystick>();

        var board = UiParts.Rect(root, "Leaderboard", new Vec2(0, 1), new Vec2(0, 1), new Vec2(24, -24), new Vec2(380, 4 * 60));
        var leaderboard = board.SceneObject.AddComponent<Leaderboard>();
        var layout = UiParts.Stretch(board.SceneObject, "Rows");
        layout.SceneObject.AddComponent<UiVerticalLayout>().Spacing = 6f;
        leaderboard.LeaderboardPointTemplate = content.LeaderboardRow;
        leaderboard._layout = layout.SceneObject;

        var arrows = UiParts.Stretch(root, "Arrows");
        var arrowsView = arrows.SceneObject.AddComponent<ArrowsPointersView>();

        var waiting = UiParts.Stretch(root, "WaitingPanel");
        UiParts.Text(waiting.SceneObject, "Caption", "Back in", 48f, new Vec2(0.5f, 0.5f), new Vec2(0, 150), new Vec2(600, 70));
        var waitingText = UiParts.Text(waiting.SceneObject, "Countdown", "3", 180f, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(300, 220));
        waiting.SceneObject.SetActive(false);

        var win = EndScreen(root, "WinScreen", "Victory!", new ColorRgba(1f, 0.85f, 0.3f, 1f), ui);
        var lose = EndScreen(root, "LoseScreen", "Defeat", new ColorRgba(1f, 0.4f, 0.35f, 1f), ui);

        var pause = PauseMenuTemplate.Build(root, ui);
        FeedbackBuilder.Build(engine, content, leaderboard);
        OnboardingTemplate.Build(engine, root, ui, pause);

        // Last child, so it covers everything else while it fades.
        var overlayRect = UiParts.Stretch(root, "Overlay");
        overlayRect.SortBias = 1000;
        var overlay = UiParts.Image(overlayRect, ColorRgba.Black);

        ui.Leaderboard = leaderboard;
        ui.ArrowPointersView = arrowsView;
        ui._joystickPanel = joystick.SceneObject;
        ui._waitingPanel = waiting.SceneObject;
        ui._waitingText = waitingText;
        ui._winScreen = win;
        ui._loseScreen = lose;
        ui._overlayImage = overlay;
        return ui;
    }

    private static SceneObject EndScreen(SceneObject root, string name, string title, ColorRgba titleColor, UIController ui)
    {
        var screen = UiParts.Stretch(root, name);
        UiParts.Image(screen, Dim);
        var o = screen.SceneObject;
        var t = UiParts.Text(o, "Title", title, 120f, new Vec2(0.5f, 0.5f), new Vec2(0, 220), new Vec2(1000, 160));
        t.Color = titleColor;
        var size = new Vec2(420, 96);
        UiParts.Button(o, "NextLevelButton", NEXT_LEVEL, new Vec2(0, 40), size, Go, ui.NextLevelButtonPressed);
        UiParts.Button(o, "RestartButton", RESTART, new Vec2(0, -80), size, Neutral, ui.RestartButtonPressed);
        UiParts.Button(o, "LobbyButton", LOBBY, new Vec2(0, -200), size, Back, ui.GoLobbyButtonPressed);
        o.SetActive(false);
        return o;
    }
}
