namespace Swarmhold.Game.Flow;

/// <summary>The first scene: its only job is to open the lobby.</summary>
public sealed class Loading : Component
{
    protected override void OnFirstFrame() => Engine.Scenes.LoadScene(SceneLoader.LOBBY_SCENE);
}
