namespace Swarmhold.Game.Flow;

/// <summary>
/// F5 while a level is played opens it again at once, from its file as it now stands: a designer
/// changes the file and sees the change without going back to the lobby.
/// </summary>
public sealed class LevelReload : Component
{
    public const KeyCode RELOAD_KEY = KeyCode.F5;

    protected override void OnFrame()
    {
        if (Engine.Input.DeviceKeyPressed != RELOAD_KEY) return;
        // A paused level has its menu open (a key being bound there may be F5); a replay stays on its recording.
        if (Engine.Time.Paused || Engine.IsReplay || Engine.Scenes.IsLoadPending) return;
        Engine.Log.Info($"Reloading the level \"{Engine.Scenes.ActiveSceneName}\" from its file (F5).");
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneIndex);
    }
}
