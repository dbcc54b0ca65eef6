/*
 * Builds the in-game HUD under one root object and returns its UIController. The controller is
 * made first, because the end cards, the prompts and the pause menu take it while they are built,
 * but its own references are only assigned at the end, so nothing called in between may rely on
 * them. Children are created from back to front: a later one covers an earlier one, which makes
 * the order of the calls part of the layout.
 */
using Swarmhold.Game.Hud.EndOfLevel;

namespace Swarmhold.Game.Content.Hud;

/// <summary>The in-game screen canvas: joystick, leaderboard, base arrow, countdown, end screens and the fade overlay.</summary>
public static class HudBuilder
{
    public static UIController Build(Engine engine, GameContent content)
    {
        var root = engine.CreateObject("HUD");
        root.AddComponent<Canvas>();
        var ui = root.AddComponent<UIController>();

        // The first child, so the full-screen joystick area lies beneath all the other HUD parts.
        var joystick = UiParts.Stretch(root, "JoystickPanel");
        joystick.SceneObject.AddComponent<OnScreenJoystick>();

        // Pinned by its top left corner, 24 in from the screen's corner. The height is four rows
        // of 60, which matches a 54 high row, as in the player's slot below, plus the spacing of
        // 6.
        var board = UiParts.Rect(root, "Leaderboard", new Vec2(0, 1), new Vec2(0, 1), new Vec2(24, -24), new Vec2(380, 4 * 60));
        var leaderboard = board.SceneObject.AddComponent<Leaderboard>();
        var layout = UiParts.Stretch(board.SceneObject, "Rows");
        layout.SceneObject.AddComponent<UiVerticalLayout>().Spacing = 6f;
        leaderboard.LeaderboardPointTemplate = content.LeaderboardRow;
        leaderboard._layout = layout.SceneObject;
        // Beneath the four shown rows, a gap, then the player's own row while it ranks lower.
        var playerSlot = UiParts.Rect(board.SceneObject, "PlayerRank", new Vec2(0, 0), new Vec2(0, 1), new Vec2(0, -18), new Vec2(380, 54));
        leaderboard._playerSlot = playerSlot.SceneObject;

        var arrows = UiParts.Stretch(root, "Arrows");
        var arrowsView = arrows.SceneObject.AddComponent<ArrowsPointersView>();

        var waiting = UiParts.Stretch(root, "WaitingPanel");
        UiParts.Text(waiting.SceneObject, "Caption", Words.Of(TextKeys.BACK_IN), 48f, new Vec2(0.5f, 0.5f), new Vec2(0, 150), new Vec2(600, 70));
        // The "3" is only a first text; the controller gets this element to write the countdown
        // into.
        var waitingText = UiParts.Text(waiting.SceneObject, "Countdown", Words.Shown("3"), 180f, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(300, 220));
        waiting.SceneObject.SetActive(false);

        // Under the end screens and the pause menu, which cover it.
        var onboarding = OnboardingTemplate.Build(engine, root, ui);

        // One LevelStats serves both end cards and the controller, so they all read the same
        // figures.
        var stats = root.AddComponent<LevelStats>();
        // Read once, so the scene must already be the active one when the HUD is built.
        string levelName = engine.Scenes.ActiveSceneName;
        var win = EndCardTemplate.Build(root, "WinScreen", TextKeys.VICTORY, new ColorRgba(1f, 0.85f, 0.3f, 1f), win: true, ui, stats, levelName);
        var lose = EndCardTemplate.Build(root, "LoseScreen", TextKeys.DEFEAT, new ColorRgba(1f, 0.4f, 0.35f, 1f), win: false, ui, stats, levelName);

        // Set here and not in OnboardingTemplate, because the pause menu has to be created after
        // the prompt card to cover it and so doesn't exist when the onboarding is built.
        onboarding._pause = PauseMenuTemplate.Build(root, ui);
        // Needs the finished leaderboard, since it adds the counter bounce to that object.
        FeedbackBuilder.Build(engine, content, leaderboard);

        // Last child, so it covers everything else while it fades.
        var overlayRect = UiParts.Stretch(root, "Overlay");
        overlayRect.SortBias = 1000;
        var overlay = UiParts.Image(overlayRect, ColorRgba.Black);

        ui.Leaderboard = leaderboard;
        ui.ArrowPointersView = arrowsView;
        ui._joystickPanel = joystick.SceneObject;
        ui._waitingPanel = waiting.SceneObject;
        ui._waitingText = waitingText;
        ui._winScreen = win.SceneObject;
        ui._loseScreen = lose.SceneObject;
        ui._winCard = win;
        ui._loseCard = lose;
        ui._stats = stats;
        ui._overlayImage = overlay;
        return ui;
    }
}
