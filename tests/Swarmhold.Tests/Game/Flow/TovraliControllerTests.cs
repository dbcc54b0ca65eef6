/*
 * Checks how the controller starts the social SDK, reports activation, stops game time and
 * outlives scene loads. Load adds the controller to a new object and runs one frame, in which it
 * asks for the start; the answer arrives a frame later, so the frame counts in these tests matter.
 * The engine's social service counts calls and can be told to fail.
 */
using Swarmhold.Game.Flow;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Flow;

public sealed class TovraliControllerTests
{
    /// <summary>
    /// The single frame is enough for the start request but not for its answer, so a test that
    /// needs the outcome must run at least one more.
    /// </summary>
    private static TovraliController Load(TestHost host)
    {
        var controller = host.Engine.CreateObject("Social").AddComponent<TovraliController>();
        host.RunFrames(1);
        return controller;
    }

    [Fact]
    public void An_sdk_already_started_gets_the_activation_at_once_and_no_second_start()
    {
        using var host = new TestHost();
        var social = host.Engine.Social;
        // The callbacks are empty, so any activation counted later comes from the controller.
        social.Initialize(() => { }, _ => { });
        host.RunFrames(2);
        Assert.True(social.IsInitialized);

        Load(host);

        Assert.Equal(1, social.Activations);
        // The one call is the test's own, made above; a second start by the controller would make
        // it 2.
        Assert.Equal(1, social.InitializeCalls);
    }

    [Fact]
    public void A_fresh_sdk_is_started_and_reports_the_activation_once_it_succeeds()
    {
        using var host = new TestHost();
        var social = host.Engine.Social;

        Load(host);
        Assert.Equal(1, social.InitializeCalls);
        Assert.Equal(0, social.Activations);

        host.RunFrames(1);
        Assert.Equal(1, social.Activations);
        Assert.False(host.Engine.Log.Contains(TovraliController.INIT_FAILED_MESSAGE));
    }

    [Fact]
    public void A_failed_start_logs_the_failure_reports_no_activation_and_the_game_goes_on()
    {
        using var host = new TestHost();
        var social = host.Engine.Social;
        // Has to be set before Load, whose frame already makes the request.
        social.FailInitialization = true;

        Load(host);
        host.RunFrames(2);

        Assert.Equal(0, social.Activations);
        // The text is spelled out instead of using the constant, so a changed message fails here.
        Assert.Contains(host.Engine.Log.Recent, e => e.Text == "Failed to Initialize the Tovrali SDK");
        // One frame in Load and two after it: the failure did not stop the loop.
        Assert.Equal(3, host.Engine.Time.FrameCount);
    }

    [Fact]
    public void Game_time_stops_while_the_sdk_covers_the_game()
    {
        using var host = new TestHost();
        Load(host);
        // Lets the start finish before the game is covered.
        host.RunFrames(1);

        host.Engine.Social.SetGameShown(false);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        host.RunFrames(1);
        // A frame still runs while covered, but with a time scale of 0 it advances game time by
        // nothing.
        Assert.Equal(0f, host.Engine.Time.DeltaTime);

        host.Engine.Social.SetGameShown(true);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_controller_survives_scene_loads_and_registers_no_instance()
    {
        using var scenes = new BuildListScene();
        var controller = Load(scenes.Host);

        // Two loads in a row, so surviving just the first is not enough.
        scenes.Open(2);
        scenes.Open(3);

        Assert.True(controller.SceneObject.IsAlive);
        Assert.Null(TovraliController.Instance);
    }
}
