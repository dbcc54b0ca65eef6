using Swarmhold.Game.Content.Sim;
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Swarmhold.Game.Hud.Onboarding;
using Swarmhold.Platform;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Hud;

public sealed class OnboardingTests
{
    private static Onboarding Of(LevelFixture level) => level.Engine.FindObjectOfType<Onboarding>()!;

    private static OnboardingPrompt Prompt(LevelFixture level) => Of(level)._prompt!;

    /// <summary>Runs until the card shows the prompt (after any change of prompt has played out).</summary>
    private static void UntilShowing(LevelFixture level, int prompt, float seconds = 4f) =>
        level.RunUntil(() => Prompt(level).Showing == prompt && Prompt(level).IsOnScreen, seconds, $"prompt {prompt} is on screen");

    [Fact]
    public void The_first_level_teaches_steering_sweeping_and_delivering_one_prompt_at_a_time_through_the_players_own_input()
    {
        using var level = LevelFixture.FromBuildList("2");
        var engine = level.Engine;
        var player = level.Player;

        UntilShowing(level, Onboarding.STEER);
        Assert.Equal("Drag anywhere to run", Prompt(level).Title);
        // Nothing done, nothing moves on.
        level.RunSeconds(2f);
        Assert.Equal(Onboarding.STEER, Of(level).Step);

        // East along the home row, where no figure stands, then north into the crowd in front of the base.
        level.Steer(1f, 0f);
        UntilShowing(level, Onboarding.SWEEP);
        Assert.Equal(1, engine.Prefs.GetInt(Onboarding.STEPS_DONE_KEY));
        level.Steer(0f, 1f);
        level.RunUntil(() => Of(level).Step == Onboarding.DELIVER, 5f, "sweeping three figures ends the sweep prompt");
        UntilShowing(level, Onboarding.DELIVER);
        Assert.Equal("0 / 3", Prompt(level).Progress);
        Assert.True(Of(level)._way!.DotsShown > 0, "the way to the base is marked while figures are carried");

        // The scripted player carries on: it too only steers through the axes.
        var probe = new SceneProbe();
        var pilot = new Autopilot(null);
        level.RunUntil(() =>
        {
            probe.Refresh(engine);
            pilot.BeforeFrame(engine, probe, LevelFixture.FrameSeconds);
            return Of(level).Step == Onboarding.DONE;
        }, 60f, "three figures are delivered");
        Autopilot.Release(engine.Input);
        Assert.Equal(Onboarding.DONE, engine.Prefs.GetInt(Onboarding.STEPS_DONE_KEY));
        UntilShowing(level, Onboarding.CLOSING);

        level.RunSeconds(Onboarding.CLOSING_SECONDS + 1f);
        Assert.False(Prompt(level).IsOnScreen);
        Assert.False(Of(level).IsRunning);
        // The lobby still opens the first level: the key the lobby reads to skip it is not ours.
        Assert.False(engine.Prefs.HasKey(PrefsContainer.TUTORIAL_COMPLETED));
    }

    [Fact]
    public void A_level_tried_from_a_file_teaches_nothing_and_keeps_no_onboarding_progress()
    {
        // It opens at the first level's index, but it is no step on the player's road.
        using var level = LevelFixture.FromFile(Path.Combine(AppContext.BaseDirectory, "content", "levels", "01-first-sweep.json"));
        level.Steer(0f, 1f);
        level.RunSeconds(4f);
        Assert.False(Prompt(level).IsOnScreen);
        Assert.False(Of(level).IsRunning);
        Assert.False(level.Engine.Prefs.HasKey(Onboarding.STEPS_DONE_KEY));
    }

    [Theory]
    [InlineData(0, Onboarding.STEER)]
    [InlineData(2, Onboarding.DELIVER)]
    [InlineData(3, -1)]
    // A hand-edited value out of range: past the end counts as done, below it as nothing done.
    [InlineData(9, -1)]
    [InlineData(-4, Onboarding.STEER)]
    public void The_onboarding_resumes_at_the_first_step_not_done_and_never_returns_once_done(int stored, int firstPrompt)
    {
        using var level = LevelFixture.FromBuildList("2");
        level.Engine.Prefs.SetInt(Onboarding.STEPS_DONE_KEY, stored);

        level.RunSeconds(3f);

        Assert.Equal(firstPrompt >= 0, Prompt(level).IsOnScreen);
        Assert.Equal(firstPrompt, Prompt(level).Showing);
        Assert.Equal(firstPrompt >= 0, Of(level).IsRunning);
    }

    [Fact]
    public void A_restart_keeps_the_steps_done_and_other_levels_show_no_prompt()
    {
        using var level = LevelFixture.FromBuildList("2");
        UntilShowing(level, Onboarding.STEER);
        // Along the home row, clear of the crowd, so only the steering step is done.
        level.Steer(1f, 0f);
        level.RunUntil(() => Of(level).Step > Onboarding.STEER, 5f, "the steering step is done");
        level.Steer(0f, 0f);

        int loads = level.Engine.Scenes.LoadCount;
        level.Engine.FindObjectOfType<PauseMenu>()!.RestartPressed();
        level.RunUntil(() => level.Engine.Scenes.LoadCount > loads, 5f, "the level is loaded again");
        level.RunSeconds(3f);
        Assert.Equal(Onboarding.SWEEP, Prompt(level).Showing);

        using var second = LevelFixture.FromBuildList("3");
        second.RunSeconds(3f);
        Assert.False(Of(second).IsRunning);
        Assert.False(Prompt(second).IsOnScreen);
    }
}
