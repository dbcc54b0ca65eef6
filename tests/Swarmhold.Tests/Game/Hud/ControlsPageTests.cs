/*
 * Checks the page where keys and pad buttons are rebound, inside the pause menu of a small level.
 * ControlsPage opens the menu, the settings and then the page; SlotPressed starts the wait for a
 * new key, and Press feeds one in and runs a frame. The results are read from the slot texts, the
 * current bindings and the saved settings file. While a slot waits, the page captures input, so
 * the menu must not react to it, and must get it back afterwards.
 */
using Swarmhold.Game.Hud;
using Swarmhold.Platform;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Hud;

public sealed class ControlsPageTests
{
    private static LevelFixture ControlsPage(out PauseMenu menu, out ControlsPanel controls)
    {
        var level = LevelFixture.FromJson(LevelFixture.SmallLevelJson());
        menu = level.Engine.FindObjectOfType<PauseMenu>()!;
        // A lambda cannot capture an out parameter, so the wait below uses a local copy.
        var m = menu;
        // Pausing is refused until the level has faded in, so Pause must wait for this.
        level.RunUntil(() => m.CanPause(), 5f, "the level has faded in");
        menu.Pause();
        menu.OpenSettings();
        menu._settings!.OpenControls();
        level.RunFrames(1);
        controls = menu._settings._controls!;
        Assert.True(controls.SceneObject.ActiveInHierarchy);
        Assert.False(menu._settings._card!.ActiveSelf);
        return level;
    }

    /// <summary>A key as the window feeds it: the key itself, and the game key it is bound to, if any.</summary>
    private static void Press(LevelFixture level, KeyCode key)
    {
        var input = level.Engine.Input;
        input.PressDevice(key);
        // The bindings are looked up at the time of the press, so a key rebound earlier in a test
        // triggers its new action here.
        foreach (var info in InputActions.All)
            if (level.Engine.Settings.Current.Bindings.Has(info.Action, key) && info.Presses is { } k) input.PressKey(k);
        level.RunFrames(1);
    }

    /// <summary>
    /// The slots lie in one flat list, a row of Slots entries per action. Slots 0 and 1 hold keys
    /// and slot 2 the pad button.
    /// </summary>
    private static string Slot(ControlsPanel c, InputAction a, int slot) => c._slots[(int)a * ControlsPanel.Slots + slot].Text;

    [Fact]
    public void A_key_is_rebound_shown_and_saved_and_one_taken_from_another_move_is_swapped()
    {
        using var level = ControlsPage(out _, out var controls);
        var engine = level.Engine;

        controls.SlotPressed(InputAction.SteerUp, 0);
        // The Enter that pressed the focused slot is not taken as the new key.
        Press(level, KeyCode.Enter);
        Assert.True(controls.IsWaiting);
        Assert.Equal("Press a key", Slot(controls, InputAction.SteerUp, 0));
        Press(level, KeyCode.I);

        Assert.False(controls.IsWaiting);
        Assert.Equal(KeyCode.I, engine.Settings.Current.Bindings.Key(InputAction.SteerUp, 0));
        Assert.Equal("I", Slot(controls, InputAction.SteerUp, 0));
        // Reading the file shows that the new key is written at once, without leaving the page.
        Assert.Contains("\"steer_up\":{\"keys\":[\"I\",\"Up\"]", File.ReadAllText(engine.Settings.Path!));

        controls.SlotPressed(InputAction.SteerDown, 0);
        // Input in the frame of the slot's press is ignored, as with Enter above, so a frame must
        // pass before the new key.
        level.RunFrames(1);
        Press(level, KeyCode.I);
        Assert.Equal("I was taken from Steer up", controls._note!.Text);
        Assert.Equal("S", Slot(controls, InputAction.SteerUp, 0));
        Assert.Equal("I", Slot(controls, InputAction.SteerDown, 0));

        controls.RestoreDefaults();
        level.RunFrames(1);
        Assert.Equal(Bindings.Defaults, engine.Settings.Current.Bindings);
        Assert.Equal("W", Slot(controls, InputAction.SteerUp, 0));
        Assert.Equal("Every key and button is back to its default", controls._note.Text);
        Assert.Contains("\"steer_up\":{\"keys\":[\"W\",\"Up\"]", File.ReadAllText(engine.Settings.Path!));
    }

    [Fact]
    public void While_it_waits_keys_do_nothing_else_Escape_keeps_the_old_key_and_Backspace_clears_it()
    {
        using var level = ControlsPage(out var menu, out var controls);
        var engine = level.Engine;

        // The slot of the very action Escape triggers, the case where cancelling could most easily
        // leak through as a step back.
        controls.SlotPressed(InputAction.PauseBack, 0);
        level.RunFrames(1);
        Press(level, KeyCode.Escape);
        // Neither the page nor the pause menu saw Escape as a way back.
        Assert.False(controls.IsWaiting);
        Assert.True(controls.SceneObject.ActiveInHierarchy);
        Assert.True(menu.IsPaused);
        Assert.Equal(Bindings.Defaults, engine.Settings.Current.Bindings);

        controls.SlotPressed(InputAction.Confirm, 2);
        level.RunFrames(1);
        // Backspace is a key, yet it clears a pad slot too.
        Press(level, KeyCode.Backspace);
        Assert.Equal(PadButton.None, engine.Settings.Current.Bindings.Pad(InputAction.Confirm));
        Assert.Equal(ControlsPanel.UNBOUND, Slot(controls, InputAction.Confirm, 2));

        // A pad slot takes a pad button, not a key.
        controls.SlotPressed(InputAction.Confirm, 2);
        level.RunFrames(1);
        Press(level, KeyCode.J);
        Assert.True(controls.IsWaiting);
        // Sent directly, since the Press helper takes only keyboard keys.
        engine.Input.PressDevice(PadButton.X);
        level.RunFrames(1);
        Assert.Equal(PadButton.X, engine.Settings.Current.Bindings.Pad(InputAction.Confirm));

        // Not waiting, Escape steps back: to the settings, then to the pause panel.
        Press(level, KeyCode.Escape);
        Assert.False(controls.SceneObject.ActiveSelf);
        Assert.True(menu._settings!._card!.ActiveSelf);
        // Each Escape goes back one level only, so the pause panel takes a second press.
        Press(level, KeyCode.Escape);
        Assert.False(menu.IsSettingsShown);
        Assert.True(menu._panel!.ActiveSelf);
    }

    [Fact]
    public void A_page_closed_while_it_waits_lets_go_of_the_keys()
    {
        using var level = ControlsPage(out var menu, out var controls);
        controls.SlotPressed(InputAction.SteerLeft, 1);
        level.RunFrames(1);
        // Makes sure capture was really on, or its absence after Resume would prove nothing.
        Assert.True(level.Engine.Input.Capturing);

        menu.Resume();
        level.RunFrames(1);

        Assert.False(level.Engine.Input.Capturing);
        // P pausing the game again shows that keys reach the game, beyond the flag being off.
        Press(level, KeyCode.P);
        Assert.True(menu.IsPaused);
    }
}
