/*
 * Checks how scenes replace one another: when a requested load takes effect, what survives it, and
 * what happens to a request for a scene that is not there. HostWithScenes registers three small
 * scenes whose build callbacks append their names to a list, so a test can see which were built
 * and in what order. LoadScene only asks for a change, which a later RunFrames carries out, while
 * LoadSceneImmediately switches within the call. Marker counts its removals, and LeavesDebris
 * creates a new object during its own removal.
 */
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class SceneLoadingTests
{
    private sealed class Marker : Component
    {
        public int Removed;
        protected override void OnRemoved() => Removed++;
    }

    /// <summary>Leaves something behind when it goes, as an effect spawned on death would.</summary>
    private sealed class LeavesDebris : Component
    {
        protected override void OnRemoved() => Engine.CreateObject("debris").AddComponent<Marker>();
    }

    /// <summary>
    /// Builds no scene by itself; the list stays empty until a test loads one. List order gives the
    /// indices 0, 1 and 2, and the caller must dispose the returned host.
    /// </summary>
    private static TestHost HostWithScenes(List<string> built)
    {
        var host = new TestHost();
        host.Engine.Scenes.SetBuildList([
            new SceneDefinition("Loading", e => { built.Add("Loading"); e.CreateObject("loading").AddComponent<Marker>(); }),
            new SceneDefinition("Lobby", e => { built.Add("Lobby"); e.CreateObject("lobby").AddComponent<Marker>(); }),
            new SceneDefinition("Level1", e => { built.Add("Level1"); e.CreateObject("level").AddComponent<LeavesDebris>(); }),
        ]);
        return host;
    }

    [Fact]
    public void A_load_by_name_or_index_happens_at_the_end_of_the_frame_and_replaces_the_scene()
    {
        var built = new List<string>();
        using var host = HostWithScenes(built);
        var scenes = host.Engine.Scenes;
        scenes.LoadSceneImmediately(0);
        var loadingMarker = host.Engine.FindObjectOfType<Marker>()!;
        Assert.Equal(("Loading", 0, 3), (scenes.ActiveSceneName, scenes.ActiveSceneIndex, scenes.SceneCount));

        scenes.LoadScene("Lobby");
        // The request alone changes nothing: the old scene stays active and its objects stay alive
        // until the frame has run.
        Assert.Equal("Loading", scenes.ActiveSceneName);
        Assert.True(loadingMarker.SceneObject.Exists());
        host.RunFrames(1);

        Assert.Equal(("Lobby", 1), (scenes.ActiveSceneName, scenes.ActiveSceneIndex));
        Assert.False(loadingMarker.SceneObject.Exists());
        // The count catches a removal hook that runs twice as well as one that is skipped.
        Assert.Equal(1, loadingMarker.Removed);
        Assert.Equal("lobby", host.Engine.FindObjectOfType<Marker>()!.SceneObject.Name);

        scenes.LoadScene(2);
        host.RunFrames(1);
        Assert.Equal(("Level1", 2), (scenes.ActiveSceneName, scenes.ActiveSceneIndex));
        Assert.Equal(["Loading", "Lobby", "Level1"], built);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children_and_timers()
    {
        var built = new List<string>();
        using var host = HostWithScenes(built);
        host.Engine.Scenes.LoadSceneImmediately(0);
        var kept = host.Engine.CreateObject("kept");
        var child = kept.CreateChild("child");
        var doomed = host.Engine.CreateObject("doomed-later");
        host.Engine.KeepAcrossLoads(child); // keeping any part keeps the whole tree
        host.Engine.KeepAcrossLoads(doomed);
        // The delay outlasts the one frame used for the load, so doomed must still be there just
        // after it and go only when its second is up. A load that dropped pending timers would
        // leave it alive for good.
        host.Engine.Destroy(doomed, 1f);

        host.Engine.Scenes.LoadScene("Lobby");
        host.RunFrames(1);
        Assert.True(kept.Exists());
        Assert.True(child.Exists());
        Assert.True(doomed.Exists());

        host.RunSeconds(1f);
        Assert.False(doomed.Exists());
    }

    [Fact]
    public void A_kept_object_already_asked_to_go_still_goes_when_a_scene_loads_at_once()
    {
        var built = new List<string>();
        using var host = HostWithScenes(built);
        var kept = host.Engine.CreateObject("kept");
        host.Engine.KeepAcrossLoads(kept);
        // No frame runs between this and the load, so the removal is still pending when the scene
        // changes; being kept must not cancel it.
        host.Engine.Destroy(kept);

        host.Engine.Scenes.LoadSceneImmediately(1);

        Assert.False(kept.Exists());
    }

    [Fact]
    public void What_the_old_scene_leaves_behind_while_unloading_goes_with_it()
    {
        var built = new List<string>();
        using var host = HostWithScenes(built);
        host.Engine.Scenes.LoadSceneImmediately(2);
        host.RunFrames(1);

        // Unloading Level1 removes its LeavesDebris, whose hook creates debris with a Marker in
        // the middle of the unload. Objects made that late still belong to the old scene, so the
        // lobby's Marker must be the only one left.
        host.Engine.Scenes.LoadScene("Lobby");
        host.RunFrames(1);

        Assert.Null(host.Engine.FindObjectByName("debris"));
        Assert.Equal("lobby", Assert.Single(host.Engine.FindObjectsOfType<Marker>()).SceneObject.Name);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_nothing_changes()
    {
        var built = new List<string>();
        using var host = HostWithScenes(built);
        host.Engine.Scenes.LoadSceneImmediately(1);

        // With three scenes the valid indices are 0 to 2. The unknown name, 7 and -1 each log one
        // error, giving the three counted below, and none throws or unloads the lobby.
        host.Engine.Scenes.LoadScene("Nowhere");
        host.Engine.Scenes.LoadScene(7);
        host.Engine.Scenes.LoadSceneImmediately(-1);
        host.RunFrames(1);

        Assert.Equal("Lobby", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(["Lobby"], built);
        Assert.Equal(3, host.Engine.Log.Errors);
    }
}
