/*
 * Builds the controls page under a given page object and returns its ControlsPanel. Build makes
 * the panel first, because the button callbacks call into it, then lays out a header line and one
 * row per entry of InputActions.All, and last the note and the two bottom buttons. The slot texts
 * and buttons go into two flat arrays on the panel, which share one index. Labels and button text
 * come from SettingsPageTemplate, the card from PauseMenuTemplate.
 */
namespace Swarmhold.Game.Content.Hud;

/// <summary>The controls page: every action with its two keys and its pad button, each a button that rebinds it.</summary>
public static class ControlsPageTemplate
{
    private static readonly ColorRgba Header = new(1f, 0.85f, 0.45f, 1f);
    private static readonly ColorRgba Reset = new(0.62f, 0.34f, 0.2f, 1f);

    /// <summary>
    /// Indexed by slot, together with Widths: both need at least ControlsPanel.Slots entries, and
    /// one for each heading, or Build throws an index error.
    /// </summary>
    private static readonly float[] Columns = { -60f, 270f, 580f };
    private static readonly float[] Widths = { 310f, 310f, 280f };

    internal static ControlsPanel Build(SceneObject page, SettingsPanel settings)
    {
        var root = UiParts.Stretch(page, "ControlsPage");
        var controls = root.SceneObject.AddComponent<ControlsPanel>();
        controls._settings = settings;
        var card = PauseMenuTemplate.CardRect(root.SceneObject, new Vec2(1560, 1010));
        var title = UiParts.Text(card, "Title", Words.Of(TextKeys.CONTROLS), 72f, new Vec2(0.5f, 0.5f), new Vec2(0, 440), new Vec2(900, 90));
        title.Color = new ColorRgba(1f, 0.85f, 0.3f, 1f);

        const float top = 372f, row = 46f;
        var heads = new[] { TextKeys.CONTROLS_KEY, TextKeys.CONTROLS_OTHER_KEY, TextKeys.CONTROLS_GAMEPAD };
        HeaderText(card, TextKeys.CONTROLS_ACTION, new Vec2(-500, top), 440f, TextAlign.Left);
        for (int c = 0; c < heads.Length; c++) HeaderText(card, heads[c], new Vec2(Columns[c], top), Widths[c], TextAlign.Center);

        var actions = InputActions.All;
        controls._slots = new UiText[actions.Count * ControlsPanel.Slots];
        controls._slotButtons = new UiButton[actions.Count * ControlsPanel.Slots];
        for (int i = 0; i < actions.Count; i++)
        {
            // The header line takes the place of row 0, so the first action sits at 372 - 46 = 326
            // and the second at 280.
            float y = top - row * (i + 1);
            var action = actions[i].Action;
            SettingsPageTemplate.Label(card, TextKeys.Action(action), new Vec2(-500, y), 30f, 440f);
            for (int s = 0; s < ControlsPanel.Slots; s++)
            {
                // A for loop has one variable for all its passes, so a callback that captured s
                // would see its final value, ControlsPanel.Slots, when pressed. The copy gives
                // each button its own number.
                int slot = s;
                var button = UiParts.Button(card, $"{actions[i].FileName} {slot}", Words.None, new Vec2(Columns[s], y), new Vec2(Widths[s], 40),
                    HudColors.Control, () => controls.SlotPressed(action, slot));
                var text = SettingsPageTemplate.ButtonText(button);
                text.FontSize = 26f;
                // Row by row: with three slots, slot 1 of action 2 is at 2 * 3 + 1 = 7.
                controls._slots[i * ControlsPanel.Slots + s] = text;
                controls._slotButtons[i * ControlsPanel.Slots + s] = button;
            }
        }

        // One row below the last action, so the note moves down as actions are added while the
        // buttons stay at -450. With 16 actions it would be at 372 - 46 * 17 = -410 and the note
        // would run into them.
        float bottom = top - row * (actions.Count + 1);
        controls._note = UiParts.Text(card, "Note", Words.None, 28f, new Vec2(0.5f, 0.5f), new Vec2(0, bottom - 4), new Vec2(1400, 40));
        controls._note.Color = Header;
        var size = new Vec2(400, 76);
        controls._defaultsButton = UiParts.Button(card, "DefaultsButton", Words.Of(TextKeys.CONTROLS_RESTORE_DEFAULTS), new Vec2(-220, -450), size, Reset, controls.RestoreDefaults);
        controls._backButton = UiParts.Button(card, "ControlsBackButton", Words.Of(TextKeys.BACK), new Vec2(220, -450), size,
            HudColors.Back, settings.CloseControlsPressed);
        return controls;
    }

    private static void HeaderText(SceneObject card, string key, Vec2 at, float width, TextAlign align)
    {
        var t = UiParts.Text(card, "Header", Words.Of(key), 30f, new Vec2(0.5f, 0.5f), at, new Vec2(width, 44), align);
        t.Color = Header;
    }
}
