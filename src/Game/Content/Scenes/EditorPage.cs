/*
 * Lays out the editor page as a card with two columns of buttons and wires each button to open the
 * editor through the door. Build runs once while the lobby is being built, and only when the host
 * offers a door. A game level is opened together with a copy target in the player's folder, while
 * an own level is opened by its path alone. The page and the button that focus starts on are
 * handed to the menu, which opens and closes the page from then on.
 */
using System.Globalization;
using Swarmhold.Game.Content.Hud;
using Swarmhold.Game.Editor;

namespace Swarmhold.Game.Content.Scenes;

/// <summary>
/// The lobby's way into the editor: the game's levels on the left (a save goes into the player's
/// own folder, never over the game's file), the player's own levels on the right, and New level.
/// </summary>
internal static class EditorPage
{
    /// <summary>Rows a column shows; a longer list of own levels says how many more there are.</summary>
    public const int ROWS = 9;
    private const float CardWidth = 1400f;
    private const float RowStep = 74f;
    private static readonly ColorRgba Level = new(0.25f, 0.45f, 0.85f, 1f);
    private static readonly ColorRgba Own = new(0.55f, 0.38f, 0.82f, 1f);

    public static void Build(SceneObject canvas, EditorDoor door, IReadOnlyList<LevelEntry> levels, string buildFile, LobbyMenu menu)
    {
        var page = UiParts.Stretch(canvas, "EditorPanel");
        UiParts.Image(page, HudColors.Dim);
        // Offsets are measured from the card's centre. With 9 rows the height is 260 + 666 + 140 =
        // 1066, so top is 533, the first row sits at 303 and the ninth at -289, which leaves room
        // for Back at -458.
        float height = 260f + ROWS * RowStep + 140f;
        float top = height / 2f;
        var card = PauseMenuTemplate.CardRect(page.SceneObject, new Vec2(CardWidth, height));
        PauseMenuTemplate.Title(card, TextKeys.EDITOR, top - 80f);

        var size = new Vec2(600f, 62f);
        float listTop = top - 230f;
        Heading(card, "GameLevelsHeading", TextKeys.EDITOR_GAME_LEVELS, new Vec2(-340f, top - 170f));
        int row = 0;
        foreach (var level in levels)
        {
            // A broken build list stands in as an entry of its own: it is no level.
            if (level.Path == buildFile || row >= ROWS) continue;
            var path = level.Path;
            // Names and positions follow row, which counts only the entries shown, so a skipped
            // entry leaves no gap. The copy target is worked out at the press, not while the page
            // is built.
            var button = UiParts.Button(card, "EditLevel" + row.ToString(CultureInfo.InvariantCulture) + "Button", Words.Shown(level.SceneName),
                new Vec2(-340f, listTop - row * RowStep), size, Level,
                () => door.Open(new EditorRequest(path, LevelLibrary.CopyTarget(door.OwnLevels, path))));
            if (row == 0) menu._editorFocus = button;
            row++;
        }

        Heading(card, "OwnLevelsHeading", TextKeys.EDITOR_OWN_LEVELS, new Vec2(340f, top - 170f));
        var own = LevelLibrary.Own(door.OwnLevels);
        // The column's last row belongs to the New level button, so own levels get at most 8
        // buttons.
        int shown = Math.Min(own.Count, ROWS - 1);
        for (int i = 0; i < shown; i++)
        {
            // The callback must capture this local and not i: a for loop shares one i among its
            // callbacks, which would read its final value at the press.
            var path = own[i];
            UiParts.Button(card, "EditOwn" + i.ToString(CultureInfo.InvariantCulture) + "Button", Words.Shown(Path.GetFileName(path)),
                new Vec2(340f, listTop - i * RowStep), size, Own, () => door.Open(new EditorRequest(path)));
        }
        if (own.Count == 0)
            UiParts.Text(card, "NoOwnLevels", Words.Of(TextKeys.EDITOR_NO_OWN_LEVELS), 26f,
                new Vec2(0.5f, 0.5f), new Vec2(340f, listTop), new Vec2(600f, 50f)).Color = new ColorRgba(0.75f, 0.78f, 0.86f, 1f);
        if (own.Count > shown)
        {
            var more = Words.Of(TextKeys.EDITOR_MORE_OWN_LEVELS, "count", TextTable.Number(own.Count - shown), "folder", door.OwnLevels);
            UiParts.Text(card, "MoreOwn", more, 26f, new Vec2(0.5f, 0.5f), new Vec2(340f, listTop - shown * RowStep), new Vec2(600f, 50f));
        }
        var newButton = UiParts.Button(card, "NewLevelButton", Words.Of(TextKeys.EDITOR_NEW_LEVEL), new Vec2(340f, listTop - (ROWS - 1) * RowStep), size, LobbySceneBuilder.Go,
            () => door.Open(new EditorRequest(LevelLibrary.NewFile(door.OwnLevels), IsNew: true)));
        // Reached with no focus set only when the left column is empty; New level is present in
        // either case.
        menu._editorFocus ??= newButton;

        UiParts.Button(card, "EditorBackButton", Words.Of(TextKeys.BACK), new Vec2(0, -top + 75f), new Vec2(400, 90), HudColors.Back, menu.CloseEditor);
        menu._editorPage = page.SceneObject;
    }

    private static void Heading(SceneObject card, string name, string key, Vec2 at) =>
        UiParts.Text(card, name, Words.Of(key), 36f,
            new Vec2(0.5f, 0.5f), at, new Vec2(600f, 50f)).Color = new ColorRgba(0.85f, 0.88f, 0.95f, 1f);
}
