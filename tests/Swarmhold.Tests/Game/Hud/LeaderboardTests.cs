/*
 * Checks how the leaderboard ranks leaders, labels its rows and shows the player's own rank
 * beneath them. A typical test composes a LevelScene, writes army sizes straight into the leaders,
 * and raises OnWarriorsAmountChanged on one of them, which re-ranks the whole board. Rows and
 * Beneath then turn the board into short strings to compare. Armies read one higher than the
 * number set, so 5 warriors show as 6.
 */
using Swarmhold.Platform;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Hud;
using Swarmhold.Tests.Game.Flow;

namespace Swarmhold.Tests.Game.Hud;

public sealed class LeaderboardTests
{
    private static readonly string[] Names = ["A", "B", "C", "D", "E", "F", "G", "H"];

    /// <summary>A composed level whose rows carry the names A, B, C … in composition order.</summary>
    private static LevelScene Level(int leaders)
    {
        // Composing creates the rows, so the names can only be written afterwards.
        var level = new LevelScene(teams: leaders).Compose();
        for (int i = 0; i < leaders; i++) level.Leaderboard._createdPoints[i]!.Nickname!.Text = Names[i];
        return level;
    }

    /// <summary>
    /// Raises no signal, so a test has to do that itself before reading the board.
    /// </summary>
    private static void SetArmies(LevelScene level, params int[] warriors)
    {
        for (int i = 0; i < warriors.Length; i++) level.Leaders[i]._botsAmount = warriors[i];
    }

    /// <summary>
    /// Lists the rows from the top as name and army, such as "B 10", with " hidden" added for a row
    /// that is switched off.
    /// </summary>
    private static string Rows(LevelScene level)
    {
        var rows = new List<string>();
        for (int i = 0; i < level.Leaderboard._charactersAmount; i++)
        {
            var row = level.Leaderboard._createdPoints[i]!;
            rows.Add($"{row.Nickname!.Text} {row.AmountText!.Text}{(row.SceneObject.ActiveSelf ? "" : " hidden")}");
        }
        return string.Join(", ", rows);
    }

    [Fact]
    public void Rows_rank_by_army_and_equal_armies_keep_their_order()
    {
        using var level = Level(3);
        SetArmies(level, 5, 9, 9);

        level.Leaders[0].OnWarriorsAmountChanged.Raise();

        Assert.Equal("B 10, C 10, A 6", Rows(level));
        // Leader, colour and labels move together.
        var top = level.Leaderboard._createdPoints[0]!;
        Assert.Same(level.Leaders[1], top.RelatedCharacter);
        Assert.Equal(LevelScene.TeamColors[1], top.BG!.Color);
    }

    [Fact]
    public void Right_after_set_up_every_row_reads_one_even_for_a_leader_that_is_down()
    {
        using var level = new LevelScene(teams: 3);
        level.Leaders[2].SceneObject.SetActive(false);
        level.Compose();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("1", level.Leaderboard._createdPoints[i]!.AmountText!.Text);
            Assert.True(level.Leaderboard._createdPoints[i]!.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_fallen_leader_reads_out_and_sinks_below_every_leader_with_warriors()
    {
        using var level = Level(3);
        SetArmies(level, 0, 1, 0);
        level.Leaders[0].SceneObject.SetActive(false);

        level.Leaders[1].OnWarriorsAmountChanged.Raise();

        // A and C both have no warriors, and the tie keeps A ahead of C although A is out.
        Assert.Equal("B 2, A OUT, C 1", Rows(level));
    }

    [Fact]
    public void Only_the_top_four_rows_show_and_a_climber_shows_because_the_contents_move()
    {
        using var level = Level(6);
        SetArmies(level, 6, 5, 4, 3, 2, 1);
        level.Leaders[0].OnWarriorsAmountChanged.Raise();
        Assert.Equal("A 7, B 6, C 5, D 4, E 3 hidden, F 2 hidden", Rows(level));

        // F goes from last to first with 21, which pushes D from fourth to fifth and out of view.
        level.Leaders[5]._botsAmount = 20;
        level.Leaders[5].OnWarriorsAmountChanged.Raise();
        Assert.Equal("F 21, A 7, B 6, C 5, D 4 hidden, E 3 hidden", Rows(level));
    }

    [Fact]
    public void A_leader_killed_with_its_base_re_ranks_the_board()
    {
        using var level = Level(3);
        SetArmies(level, 3, 2, 1);
        level.Leaders[0].OnWarriorsAmountChanged.Raise();

        // No signal is raised by hand after this: the kill itself has to reach the board.
        Tests.Game.Bases.BaseScene.Destroy(level.LevelBases[0]);

        Assert.Equal("B 3, C 2, A OUT", Rows(level));
    }

    [Fact]
    public void A_ninth_leader_gets_no_row_but_the_level_is_still_set_up()
    {
        using var level = new LevelScene(teams: 9).Compose();

        Assert.Equal(8, level.Leaderboard._charactersAmount);
        Assert.True(level.Engine.Log.Contains("the leaderboard shows the first 8"));
        // Shows that the ninth leader did not stop the level events from being wired to the UI.
        Assert.NotNull(level.LevelEvents._ui);
        // There is no row for this leader, so the check is that raising its signal does not throw.
        level.Leaders[8].OnWarriorsAmountChanged.Raise();
    }

    [Fact]
    public void A_leader_that_comes_back_shows_its_army_at_once_without_waiting_for_another_signal()
    {
        using var level = Level(3);
        SetArmies(level, 3, 0, 1);
        level.Leaders[0].OnWarriorsAmountChanged.Raise();
        var fallen = level.Leaders[1];
        // With one hit point and no warriors to take the hit, the leader falls at once.
        fallen._HP = 1;

        fallen.TakeDamage();
        Assert.Equal("A 4, C 2, B OUT", Rows(level));

        level.Host.RunUntil(() => fallen.SceneObject.ActiveSelf, 4f, "the fallen leader comes back");
        level.Host.RunFrames(1);
        Assert.Equal("A 4, C 2, B 1", Rows(level));
    }

    private static LevelScene EightTeamsWithPlayerSlot()
    {
        var level = new LevelScene(teams: 8);
        var slot = level.Leaderboard.SceneObject.CreateChild("PlayerRank");
        slot.AddComponent<UiRect>();
        // Set before Compose so that the board finds the slot while it is being set up.
        level.Leaderboard._playerSlot = slot;
        level.Compose();
        for (int i = 0; i < 8; i++) level.Leaderboard._createdPoints[i]!.Nickname!.Text = Names[i];
        return level;
    }

    private static string Beneath(LevelScene level)
    {
        var board = level.Leaderboard;
        if (!board._playerSlot!.ActiveSelf) return "hidden";
        var row = board._playerRow!;
        // Leader 0 is the player, so a visible row must wear the first team's colour.
        Assert.Equal(LevelScene.TeamColors[0], row.BG!.Color);
        return $"{row.Nickname!.Text} {row.AmountText!.Text}";
    }

    /// <summary>
    /// The rank is one more than the leaders ahead: five armies of 5 against the player's 1 give
    /// sixth, shown with 1 + 1 = 2.
    /// </summary>
    public static TheoryData<int[], string> PlayerRanks => new()
    {
        // warriors of A (the player) … H, and what shows beneath the board
        { [9, 1, 1, 1, 1, 1, 1, 1], "hidden" },
        { [2, 5, 5, 5, 1, 1, 1, 1], "hidden" }, // fourth: its own row shows it
        { [1, 5, 5, 5, 5, 5, 1, 1], $"6. {Character.PLAYER_NICKNAME} 2" },
        { [0, 5, 5, 5, 5, 5, 5, 5], $"8. {Character.PLAYER_NICKNAME} 1" },
    };

    [Theory]
    [MemberData(nameof(PlayerRanks))]
    public void A_player_ranked_below_the_shown_rows_sees_its_rank_and_army_beneath_the_board(int[] armies, string beneath)
    {
        using var level = EightTeamsWithPlayerSlot();
        Assert.Equal("hidden", Beneath(level));

        SetArmies(level, armies);
        // The signal is B's, not the player's: the row beneath has to follow changes in other
        // armies too.
        level.Leaders[1].OnWarriorsAmountChanged.Raise();

        Assert.Equal(beneath, Beneath(level));
    }

    [Fact]
    public void The_player_row_beneath_follows_the_player_out_of_view_and_back_into_the_top_four()
    {
        using var level = EightTeamsWithPlayerSlot();
        SetArmies(level, 1, 5, 5, 5, 5, 5, 5, 5);
        level.Leaders[1].OnWarriorsAmountChanged.Raise();
        Assert.Equal($"8. {Character.PLAYER_NICKNAME} 2", Beneath(level));

        level.Leaders[0]._botsAmount = 7;
        level.Leaders[0].OnWarriorsAmountChanged.Raise();
        Assert.Equal("hidden", Beneath(level));
        Assert.Equal("A 8", Rows(level).Split(", ")[0]);

        level.Leaders[0]._botsAmount = 0;
        level.Leaders[0].SceneObject.SetActive(false);
        // The player is now down with 0 warriors behind seven armies of 5, so the row returns and
        // reads OUT in place of a number.
        level.Leaders[0].OnWarriorsAmountChanged.Raise();
        Assert.Equal($"8. {Character.PLAYER_NICKNAME} OUT", Beneath(level));
    }
}
