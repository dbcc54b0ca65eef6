namespace Swarmhold.Game.Hud;

/// <summary>The HUD list of leaders ranked by army size.</summary>
public sealed class Leaderboard : Component
{
    internal ObjectTemplate? LeaderboardPointTemplate;
    internal SceneObject? _layout;
    internal readonly LeaderboardPoint?[] _createdPoints = new LeaderboardPoint?[8];
    internal int _charactersAmount;

    public void Init(List<Character> chars) => throw new NotImplementedException();
}

/// <summary>One row of the leaderboard.</summary>
public sealed class LeaderboardPoint : Component
{
    internal Character? RelatedCharacter;
    public UiText? Nickname;
    public UiText? AmountText;
    public UiImage? BG;
}
