/*
 * Builds the pause button, the pause card and the settings page under one stretched root, and
 * returns the PauseMenu component that drives them. That component is created before the widgets
 * because they bind its methods as click handlers while being built. Its fields are filled as the
 * parts appear, so it is complete only once Build returns.
 */
namespace Swarmhold.Game.Content.Hud;

/// <summary>The HUD's pause button (top right), the pause panel and its settings page.</summary>
public static class PauseMenuTemplate
{
    public static PauseMenu Build(SceneObject hudRoot, UIController ui)
    {
        var root = UiParts.Stretch(hudRoot, "Pause").SceneObject;
        var menu = root.AddComponent<PauseMenu>();
        menu._ui = ui;
        menu._pauseButton = PauseButton(root, menu);

        var panel = UiParts.Stretch(root, "PausePanel");
        UiParts.Image(panel, HudColors.Dim);
        var card = CardRect(panel.SceneObject, new Vec2(720, 720));
        Title(card, TextKeys.PAUSED, 270f);
        // Button centres step down by 120 and each is 100 high, leaving gaps of 20. The last spans
        // -180 to -280, inside the card's lower edge at -360; a fifth at the same step would end
        // at -400, outside it.
        var size = new Vec2(480, 100);
        menu._resumeButton = UiParts.Button(card, "ResumeButton", Words.Of(TextKeys.RESUME), new Vec2(0, 130), size, HudColors.Go, menu.Resume);
        UiParts.Button(card, "RestartButton", Words.Of(TextKeys.RESTART), new Vec2(0, 10), size, HudColors.Neutral, menu.RestartPressed);
        UiParts.Button(card, "LobbyButton", Words.Of(TextKeys.LOBBY), new Vec2(0, -110), size, HudColors.Back, menu.LobbyPressed);
        UiParts.Button(card, "SettingsButton", Words.Of(TextKeys.SETTINGS), new Vec2(0, -230), size, HudColors.Control, menu.OpenSettings);
        // Holds the stretched panel, which owns both the dim layer and the card, not the card
        // alone.
        menu._panel = panel.SceneObject;

        menu._settings = SettingsPage(root, menu);
        return menu;
    }

    private static SceneObject PauseButton(SceneObject root, PauseMenu menu)
    {
        // With anchor and pivot both at the top right corner, the offset leaves a 28 unit margin
        // on both edges.
        var rect = UiParts.Rect(root, "PauseButton", new Vec2(1, 1), new Vec2(1, 1), new Vec2(-28, -28), new Vec2(104, 104));
        UiParts.Image(rect, new ColorRgba(0.08f, 0.1f, 0.16f, 0.7f), UiShape.Rounded).CornerRadius = 24f;
        var button = rect.SceneObject.AddComponent<UiButton>();
        // Escape, P and Start reach it directly; arrows moving focus to it would steal them from steering.
        button.Navigable = false;
        button.Clicked += menu.TogglePause;
        // side is -1, then 1: bars 20 wide centred at -17 and 17, with a gap of 14 between them.
        for (int side = -1; side <= 1; side += 2)
        {
            var bar = UiParts.Rect(rect.SceneObject, "Bar", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(side * 17, 0), new Vec2(20, 56));
            UiParts.Image(bar, ColorRgba.White, UiShape.Rounded).CornerRadius = 5f;
        }
        return rect.SceneObject;
    }

    /// <summary>The settings page; the lobby builds the same one with no pause menu behind it.</summary>
    internal static SettingsPanel SettingsPage(SceneObject root, PauseMenu? menu) => SettingsPageTemplate.Build(root, menu);

    internal static SceneObject CardRect(SceneObject parent, Vec2 size)
    {
        var card = UiParts.Rect(parent, "Card", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, size);
        UiParts.Image(card, HudColors.Card, UiShape.Rounded).CornerRadius = 36f;
        return card.SceneObject;
    }

    internal static void Title(SceneObject card, string key, float y)
    {
        var t = UiParts.Text(card, "Title", Words.Of(key), 96f, new Vec2(0.5f, 0.5f), new Vec2(0, y), new Vec2(900, 120));
        t.Color = HudColors.Title;
    }
}
