using Swarmhold.Platform;

namespace Swarmhold.Tests.Platform;

public sealed class BindingsTests
{
    private static readonly Bindings D = Bindings.Defaults;

    [Fact]
    public void The_defaults_are_the_keys_the_game_always_had_and_clash_nowhere()
    {
        Assert.Empty(D.Clashes());
        // Arrows both steer and move the focus: different places, so not a clash.
        Assert.True(D.Has(InputAction.SteerLeft, KeyCode.Left) && D.Has(InputAction.MenuLeft, KeyCode.Left));
        Assert.True(D.Has(InputAction.PauseBack, KeyCode.Escape) && D.Has(InputAction.PauseBack, PadButton.Start));
        Assert.True(D.Has(InputAction.Confirm, KeyCode.KeypadEnter) && D.Has(InputAction.Back, PadButton.B));
        // The table is laid out in the order of the actions it describes.
        Assert.All(InputActions.All.Select((info, i) => (info, i)), p => Assert.Equal((InputAction)p.i, p.info.Action));
    }

    public static TheoryData<InputAction, int, KeyCode, InputAction?, string> Remaps => new()
    {
        // A free key: nothing else changes.
        { InputAction.SteerUp, 0, KeyCode.I, null, "I Up | S Down" },
        // A key of another move: that move gets the replaced key in exchange.
        { InputAction.SteerUp, 0, KeyCode.S, InputAction.SteerDown, "S Up | W Down" },
        // A key used in menus only is free for steering.
        { InputAction.SteerUp, 0, KeyCode.Tab, null, "Tab Up | S Down" },
        // The action's own other key: moved, not doubled.
        { InputAction.SteerUp, 0, KeyCode.Up, null, "Up  | S Down" },
    };

    [Theory]
    [MemberData(nameof(Remaps))]
    public void A_remap_takes_the_key_from_a_clashing_action_and_swaps_when_it_can(InputAction action, int slot, KeyCode key, InputAction? taken, string upDown)
    {
        var b = D.WithKey(action, slot, key, out var takenFrom);

        Assert.Equal(taken, takenFrom);
        Assert.Equal(upDown, $"{Keys(b, InputAction.SteerUp)} | {Keys(b, InputAction.SteerDown)}");
        Assert.Empty(b.Clashes());
        Assert.Equal(InputAction.SteerUp == action ? key : KeyCode.W, b.Key(InputAction.SteerUp, 0));
        Assert.NotEqual(D, b);
    }

    [Fact]
    public void A_key_that_many_actions_share_leaves_them_all_and_nothing_is_swapped_into_a_new_clash()
    {
        // Left steers and moves the focus; Pause works everywhere, so it takes Left from both.
        var b = D.WithKey(InputAction.Pause, 0, KeyCode.Left, out var takenFrom);

        Assert.Equal(InputAction.SteerLeft, takenFrom);
        Assert.True(b.Has(InputAction.Pause, KeyCode.Left));
        Assert.False(b.Has(InputAction.SteerLeft, KeyCode.Left));
        Assert.False(b.Has(InputAction.MenuLeft, KeyCode.Left));
        Assert.False(b.Has(InputAction.SteerLeft, KeyCode.P)); // P was not handed over: nowhere would it be alone
        Assert.Empty(b.Clashes());
    }

    [Fact]
    public void Pad_buttons_swap_as_keys_do_and_clearing_a_slot_frees_it()
    {
        var b = D.WithPad(InputAction.Confirm, PadButton.B, out var takenFrom);
        Assert.Equal(InputAction.Back, takenFrom);
        Assert.Equal(PadButton.B, b.Pad(InputAction.Confirm));
        Assert.Equal(PadButton.A, b.Pad(InputAction.Back));

        var cleared = b.WithPad(InputAction.Confirm, PadButton.None, out takenFrom).WithKey(InputAction.Confirm, 0, KeyCode.None, out _);
        Assert.Null(takenFrom);
        Assert.Equal(PadButton.None, cleared.Pad(InputAction.Confirm));
        Assert.Equal(KeyCode.None, cleared.Key(InputAction.Confirm, 0));
        Assert.Equal(KeyCode.KeypadEnter, cleared.Key(InputAction.Confirm, 1));
        Assert.Empty(cleared.Clashes());
    }

    [Fact]
    public void A_map_equals_another_with_the_same_inputs_so_undoing_a_change_leaves_nothing_to_save()
    {
        var there = D.WithKey(InputAction.Pause, 1, KeyCode.Pause, out _);
        var back = there.WithKey(InputAction.Pause, 1, KeyCode.None, out _);
        Assert.Equal(D, back);
        Assert.Equal(D.GetHashCode(), back.GetHashCode());
        Assert.NotEqual(D, there);
    }

    private static string Keys(Bindings b, InputAction a) => $"{Name(b.Key(a, 0))} {Name(b.Key(a, 1))}";

    private static string Name(KeyCode k) => k == KeyCode.None ? "" : k.ToString();
}
