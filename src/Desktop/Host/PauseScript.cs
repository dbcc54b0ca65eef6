using Swarmhold.Game.Characters;
using Swarmhold.Game.Hud;
using Swarmhold.Platform.Core;

namespace Swarmhold.Desktop.Host;

/// <summary>Opens the pause menu (and its settings page) a little before a screenshot is taken.</summary>
internal static class PauseScript
{
    private const int FramesBeforePicture = 20;

    public static Action<Engine> Create(int frames, bool settings)
    {
        int frame = 0;
        int from = Math.Max(1, frames - FramesBeforePicture);
        return engine =>
        {
            frame++;
            if (frame < from) return;
            var menu = engine.FindObjectOfType<PauseMenu>();
            if (menu is null) return;
            // Until the level has faded in the menu refuses; try again next frame.
            if (!menu.IsPaused && menu.CanPause()) menu.Pause();
            if (settings && menu.IsPaused && !menu.IsSettingsShown) menu.OpenSettings();
        };
    }

    /// <summary>The camera follows the first AI leader, so the overlay's picture shows an AI path.</summary>
    public static Action<Engine> FollowAi() => engine =>
    {
        var follower = engine.MainCamera?.GetComponent<CameraFollower>();
        if (follower is null) return;
        // One on its way along a path (chasing or defending) shows more than one roaming.
        Character? pick = null;
        foreach (var c in engine.FindObjectsOfType<Character>())
        {
            if (c.GetCharacterType() != Character.CharacterType.Enemy || !c.IsActive()) continue;
            if (c.IsChasingEnemyBase() || c.IsDefending()) pick = c;
            else pick ??= c;
        }
        if (pick is not null) follower.SetFollowing(pick.SceneObject, false);
    };
}
