namespace Swarmhold.Game.Hud;

/// <summary>One row of the leaderboard: the leader it shows and the row's labels.</summary>
public sealed class LeaderboardPoint : Component
{
    internal Character? RelatedCharacter;
    public UiText? Nickname;
    public UiText? AmountText;
    public UiImage? BG;
    /// <summary>The team's symbol at the row's left end.</summary>
    public UiImage? Symbol;
}
