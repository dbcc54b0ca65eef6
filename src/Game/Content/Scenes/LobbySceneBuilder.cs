/*
 * Assembles the lobby scene on one canvas and connects its parts. The Lobby component starts
 * levels and owns the fade image, while LobbyMenu holds the buttons and pages it moves between, so
 * Build fills the fields of both as it creates each piece. The index of the level to continue is
 * fetched once near the start and steers the live view behind the menu, the label over Play and
 * the highlighted entry of the level choice. The editor button and page, and the fault text, are
 * added only when there is a door or a message.
 */
using Swarmhold.Game.Content.Attract;
using Swarmhold.Game.Content.Hud;
using Swarmhold.Game.Editor;

namespace Swarmhold.Game.Content.Scenes;

/// <summary>
/// The lobby: title, the level Play opens, Play with Levels and Settings beside it, Quit in a
/// window, a content fault if one happened, the level choice and settings pages, and the fade
/// overlay, over a live view of AI teams playing a level.
/// </summary>
public static class LobbySceneBuilder
{
    internal static readonly ColorRgba PanelColor = new(0.03f, 0.05f, 0.09f, 0.62f);
    /// <summary>
    /// Marks the way onward across the lobby: Play here, New level in the editor page and the next
    /// level in the level choice.
    /// </summary>
    internal static readonly ColorRgba Go = new(0.2f, 0.68f, 0.32f, 1f);
    private static readonly ColorRgba Side = new(0.25f, 0.45f, 0.85f, 1f);
    private static readonly ColorRgba Quiet = new(0.08f, 0.1f, 0.16f, 0.78f);

    public static void Build(Engine engine, GameContent content, IReadOnlyList<LevelEntry> levels)
    {
        PersistentServices.Ensure(engine);
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var lobby = canvas.AddComponent<Lobby>();
        lobby._eventSystem = content.EventSystem;
        var menu = canvas.AddComponent<LobbyMenu>();
        menu._lobby = lobby;

        int next = lobby.GetLevelToContinue();
        // When no level can be chosen for the live view, a plain backdrop is made instead, so the
        // menu still stands on something.
        if (AttractSceneBuilder.Choose(levels, next) is { } shown)
        {
            AttractSceneBuilder.Build(engine, content, shown);
        }
        else
        {
            var bg = UiParts.Stretch(canvas, "Background");
            UiParts.Image(bg, new ColorRgba(0.1f, 0.16f, 0.26f, 1f));
        }
        var main = UiParts.Stretch(canvas, "Main").SceneObject;
        menu._main = main;
        // The name above and the buttons below, the middle left open for the match; dark panels
        // keep the words readable over the moving field.
        var titlePanel = UiParts.Rect(main, "TitlePanel", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0, 300), new Vec2(1180, 300));
        UiParts.Image(titlePanel, PanelColor, UiShape.Rounded).CornerRadius = 36f;
        // Centred at -305 and 270 high, the panel covers -440 to -170, which takes in the
        // next-level line at -218 and the button row at -340. The outer buttons reach 560
        // sideways, inside its half width of 590. Move these together.
        var playPanel = UiParts.Rect(main, "PlayPanel", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0, -305), new Vec2(1180, 270));
        UiParts.Image(playPanel, PanelColor, UiShape.Rounded).CornerRadius = 36f;

        var title = UiParts.Text(main, "Title", Words.Of(TextKeys.GAME_TITLE), 150f, new Vec2(0.5f, 0.5f), new Vec2(0, 335), new Vec2(1400, 190));
        title.Color = new ColorRgba(0.55f, 0.8f, 1f, 1f);
        UiParts.Text(main, "Tagline", Words.Of(TextKeys.LOBBY_TAGLINE), 40f,
            new Vec2(0.5f, 0.5f), new Vec2(0, 205), new Vec2(1400, 60));

        var scenes = engine.Scenes.BuildList;
        // The index is checked before the lookup because it may lie outside the build list; the
        // label is then left without words instead of the build failing.
        var levelName = next >= 0 && next < scenes.Count ? Words.Of(TextKeys.LOBBY_NEXT, "level", scenes[next].Name) : Words.None;
        UiParts.Text(main, "NextLevel", levelName, 44f, new Vec2(0.5f, 0.5f), new Vec2(0, -218), new Vec2(1400, 60));

        menu._playButton = UiParts.Button(main, "PlayButton", Words.Of(TextKeys.PLAY), new Vec2(0, -340), new Vec2(460, 130), Go, lobby.PlayGameButtonPressed);
        menu._levelsButton = UiParts.Button(main, "LevelsButton", Words.Of(TextKeys.LEVELS), new Vec2(-410, -340), new Vec2(300, 100), Side, menu.OpenLevels);
        menu._settingsButton = UiParts.Button(main, "SettingsButton", Words.Of(TextKeys.SETTINGS), new Vec2(410, -340), new Vec2(300, 100), Side,
            menu.OpenSettings);
        var quit = UiParts.Button(main, "QuitButton", Words.Of(TextKeys.QUIT), Vec2.Zero, new Vec2(200, 84), Quiet, menu.QuitPressed);
        var quitRect = quit.GetComponent<UiRect>()!;
        // The button is created around the centre and then moved to the upper right corner. Anchor
        // and pivot change together, so the offset of -28 is the gap between the button's own
        // corner and the screen's.
        quitRect.Anchor = new Vec2(1, 1);
        quitRect.Pivot = new Vec2(1, 1);
        quitRect.Offset = new Vec2(-28, -28);
        menu._quitButton = quit.SceneObject;
        // The editor only where the host has one: a window.
        if (EditorDoor.Of(engine) is { } door)
        {
            var edit = UiParts.Button(main, "EditorButton", Words.Of(TextKeys.EDITOR), Vec2.Zero, new Vec2(200, 84), Quiet, menu.OpenEditor);
            var editRect = edit.GetComponent<UiRect>()!;
            editRect.Anchor = new Vec2(0, 1);
            editRect.Pivot = new Vec2(0, 1);
            editRect.Offset = new Vec2(28, -28);
            menu._editorButton = edit;
            // The build file's path goes along so that the page can leave out the entry standing
            // in for a broken build list.
            EditorPage.Build(canvas, door, levels, content.Folder.BuildFile, menu);
        }

        var notice = engine.FindObjectOfType<ContentNotice>(includeInactive: true);
        if (notice?.Message is { } message)
        {
            var text = UiParts.Text(main, "ContentFault", Words.Of(TextKeys.LOBBY_CONTENT_FAULT, "problem", message), 28f, new Vec2(0.5f, 0f), new Vec2(0, 70), new Vec2(1800, 50));
            text.Color = new ColorRgba(1f, 0.55f, 0.45f, 1f);
            // The notice outlives the scene that set it, so the message is cleared once shown;
            // otherwise the next lobby would repeat an old fault.
            notice.Message = null;
        }

        LevelChoicePage.Build(canvas, engine, lobby, menu, next);
        var settings = PauseMenuTemplate.SettingsPage(canvas, null);
        settings._back = menu.CloseSettings;
        menu._settings = settings;

        var overlayRect = UiParts.Stretch(canvas, "Overlay");
        // The large bias puts the fade above the panels and pages on this canvas.
        overlayRect.SortBias = 1000;
        lobby._overlayBlackImage = UiParts.Image(overlayRect, ColorRgba.Black);
    }
}
