/*
 * Checks the start-up handshake of the engine's social SDK and the signals it passes to the game.
 * Initialize takes a completion callback and a hide/show callback; completion arrives at the start
 * of a later frame, never inside the call, so the tests step the host between asking and checking.
 */
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class SocialSdkTests
{
    private sealed class StartsSdkOnLoad : Component
    {
        public int Completions;
        protected override void OnLoad() => Engine.Social.Initialize(() => Completions++, _ => { });
    }

    [Fact]
    public void Initialisation_completes_once_at_the_start_of_the_next_frame()
    {
        using var host = new TestHost();
        var sdk = host.Engine.Social;
        int completions = 0;
        bool initialisedInCallback = false;
        host.RunFrames(1);

        // Reads the flag inside the callback because game code will do the same there: it must
        // already be true by then.
        sdk.Initialize(() => { completions++; initialisedInCallback = sdk.IsInitialized; }, _ => { });
        Assert.False(sdk.IsInitialized);
        host.RunFrames(1);

        Assert.Equal(1, completions);
        Assert.True(initialisedInCallback);
        host.RunFrames(3);
        Assert.Equal(1, completions);
        Assert.Equal(1, sdk.InitializeCalls);
    }

    [Fact]
    public void A_start_from_a_scene_being_loaded_completes_in_the_scene_first_frame()
    {
        using var host = new TestHost();
        StartsSdkOnLoad? starter = null;
        host.Engine.Scenes.SetBuildList([new SceneDefinition("Loading", e => starter = e.CreateObject("sdk").AddComponent<StartsSdkOnLoad>())]);
        host.RunFrames(2);

        host.Engine.Scenes.LoadScene(0);
        host.RunFrames(1); // the load happens at the end of this frame
        // The scene loads after this frame's completions have been handled, so the request made in
        // OnLoad has to wait for the next frame.
        Assert.Equal(0, starter!.Completions);
        host.RunFrames(1);

        Assert.Equal(1, starter.Completions);
    }

    [Fact]
    public void The_failure_switch_completes_without_success()
    {
        using var host = new TestHost();
        var sdk = host.Engine.Social;
        sdk.FailInitialization = true;
        int completions = 0;
        sdk.Initialize(() => completions++, _ => { });
        host.RunFrames(1);
        // Completion is called even on failure, so a caller waiting on it does not hang, but it
        // must check IsInitialized to learn the outcome.
        Assert.Equal(1, completions);
        Assert.False(sdk.IsInitialized);
    }

    [Fact]
    public void The_hide_show_callback_and_activations_reach_the_game_and_failures_stay_in_the_log()
    {
        using var host = new TestHost();
        var sdk = host.Engine.Social;
        var shown = new List<bool>();
        // The throwing completion must end up in the log without stopping the frame or costing the
        // game its hide/show callback.
        sdk.Initialize(() => throw new InvalidOperationException("completion broke"), shown.Add);
        host.RunFrames(1);
        sdk.SetGameShown(false);
        sdk.SetGameShown(true);
        sdk.ReportActivation();

        Assert.Equal([false, true], shown);
        Assert.Equal(1, sdk.Activations);
        Assert.Contains("completion broke", host.Engine.Log.FirstError);
    }
}
