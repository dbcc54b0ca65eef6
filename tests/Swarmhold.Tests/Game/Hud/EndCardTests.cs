using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Crowd;
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Swarmhold.Game.Hud.EndOfLevel;
using Swarmhold.Platform;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Hud;

public sealed class EndCardTests
{
    private static LevelFixture Playing() => FarApartLevel.Playing();

    private static UIController Ui(LevelFixture level) => level.Engine.FindObjectOfType<UIController>()!;

    private static Base BaseOf(LevelFixture level, bool player) => FarApartLevel.BaseOf(level, player);

    private static void Deliver(LevelFixture level, int count) => FarApartLevel.Deliver(level, count);

    private static void Kill(WarriorMob warrior)
    {
        while (warrior.HP > 0) warrior.TakeDamage();
    }

    private static void Destroy(Base b) => FarApartLevel.Destroy(b);

    [Fact]
    public void The_card_waits_for_the_burst_then_shows_the_players_figures_of_the_level()
    {
        using var level = Playing();
        var ui = Ui(level);
        var card = ui._winCard!;
        var stats = ui._stats!;
        var player = level.Player;

        Deliver(level, 5);
        level.RunSeconds(1.5f);
        Assert.Equal(5, player.GetWarriorsList().Count);
        Kill(player.GetWarriorsList()[0]);
        Kill(player.GetWarriorsList()[0]);
        level.RunSeconds(0.5f);
        Destroy(BaseOf(level, player: false));
        int seconds = (int)level.Engine.FindObjectOfType<LevelEvents>()!._gameTimer;

        // The screen is on at once; the card is not yet: nothing to see or press over the burst.
        Assert.True(ui._winScreen!.ActiveSelf);
        Assert.Equal(0f, card._content!.Transform.LocalScale.X);
        Assert.All(card._buttons, b => Assert.False(b.Interactable));
        level.RunSeconds(EndCard.DELAY * 0.8f);
        Assert.False(card.IsReady);
        Assert.Equal(0f, card._content.Transform.LocalScale.X);

        level.RunUntil(() => card.IsReady, EndCard.DELAY + EndCard.ENTER_SECONDS, "the card is in");
        Assert.Equal(1f, card._content.Transform.LocalScale.X);
        Assert.Equal(
            [EndCardText.Clock(seconds), "5", "2", "1", "6"],
            [card._time!.Text, card._recruited!.Text, card._lost!.Text, card._bases!.Text, card._largest!.Text]);
        // The level's clock goes on under the card; its figure does not.
        level.RunSeconds(2f);
        Assert.Equal(seconds, stats.Seconds);

        // The player's army over the level: 1 at the start, 6 at its largest, 4 at the end; the
        // enemy's, wiped out with its base, ends at 0.
        int last = stats.SampleCount - 1;
        int playerTeam = Enumerable.Range(0, stats.TeamCount).First(t => stats.Leader(t) == player);
        var playerLine = Enumerable.Range(0, stats.SampleCount).Select(s => stats.Army(playerTeam, s)).ToList();
        Assert.Equal((1, 6, 4), (playerLine[0], playerLine.Max(), playerLine[last]));
        Assert.Equal(0, stats.Army(1 - playerTeam, last));
        // A short level has fewer samples than the chart has points: one piece of line between each two.
        Assert.InRange(stats.SampleCount, 2, ArmyChart.POINTS);
        Assert.Equal(2 * (stats.SampleCount - 1), card._chart!.Segments);
        Assert.Equal(10, card._chart.Scale);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Enter_and_the_focused_button_take_the_next_level_after_a_win_and_a_restart_after_a_loss(bool win, bool click)
    {
        using var level = Playing();
        var engine = level.Engine;
        var ui = Ui(level);
        Destroy(BaseOf(level, player: !win));
        var card = win ? ui._winCard! : ui._loseCard!;
        level.RunUntil(() => card.IsReady, 3f, "the card is in");

        var focused = engine.FindObjectOfType<EventSystem>()!.Selected;
        Assert.Same(card.Primary, focused);
        Assert.Equal(win ? "NextLevelButton" : "RestartButton", focused!.SceneObject.Name);

        int loads = engine.Scenes.LoadCount;
        if (click)
        {
            var at = focused.GetComponent<UiRect>()!.ScreenRect.Center;
            engine.Input.SetPointer(at, true);
            level.RunFrames(1);
            engine.Input.SetPointer(at, false);
        }
        else engine.Input.PressKey(Key.Enter);
        level.RunUntil(() => engine.Scenes.LoadCount > loads, 3f, "the chosen level opens");

        // The level is tried from a file: whichever button is taken, no progress key moves.
        Assert.False(engine.Prefs.HasKey(PrefsContainer.LEVELS_COUNTER));
        Assert.False(engine.Prefs.HasKey(PrefsContainer.LAST_LEVEL));
    }

    [Fact]
    public void A_long_level_keeps_its_samples_in_the_buffer_at_a_coarser_interval()
    {
        using var level = Playing();
        var stats = Ui(level)._stats!;
        float full = LevelStats.CAPACITY * LevelStats.FIRST_INTERVAL;

        level.RunSeconds(full + 10f);

        Assert.Equal(2 * LevelStats.FIRST_INTERVAL, stats.SampleInterval);
        Assert.InRange(stats.SampleCount, LevelStats.CAPACITY / 2, LevelStats.CAPACITY);
        // Still one sample for every stretch of the level, from its start.
        Assert.InRange(stats.SampleCount * stats.SampleInterval, full, full + 12f);
    }
}
