namespace Swarmhold.Game.Text;

/// <summary>
/// A leader's name as the HUD shows it. The player's own leader keeps its fixed nickname in the
/// game (summaries and replays compare it), and only the board and the chart say it in the
/// player's language; the AI leaders' names are the same in every language.
/// </summary>
public static class LeaderNames
{
    public static string Shown(TextTable texts, Character leader) =>
        leader._characterType == Character.CharacterType.Player ? texts[TextKeys.PLAYER_NAME] : leader.GetNickname();
}
