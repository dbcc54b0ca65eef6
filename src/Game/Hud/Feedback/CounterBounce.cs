namespace Swarmhold.Game.Hud.Feedback;

/// <summary>
/// A leaderboard count that changes bounces. A re-rank moves a row's contents to another row;
/// only a row that keeps its leader and shows a new number bounces.
/// </summary>
public sealed class CounterBounce : Component
{
    public const float SECONDS = 0.5f;

    internal Leaderboard? _board;
    private readonly Character?[] _leaders = new Character?[Leaderboard.MAX_ROWS];
    private readonly string?[] _texts = new string?[Leaderboard.MAX_ROWS];
    private readonly float[] _age = new float[Leaderboard.MAX_ROWS];

    public bool IsBouncing(int row) => _age[row] < SECONDS;

    protected override void OnLoad()
    {
        for (int i = 0; i < _age.Length; i++) _age[i] = SECONDS;
    }

    protected override void OnLateFrame()
    {
        var board = _board;
        if (board is null) return;
        float dt = Engine.Time.DeltaTime;
        var rows = board._createdPoints;
        for (int k = 0; k < board._charactersAmount; k++)
        {
            var row = rows[k];
            if (row?.AmountText is not { } amount) continue;
            string text = amount.Text;
            if (ReferenceEquals(row.RelatedCharacter, _leaders[k]) && _texts[k] is not null && !string.Equals(text, _texts[k], StringComparison.Ordinal)) _age[k] = 0f;
            _leaders[k] = row.RelatedCharacter;
            _texts[k] = text;
            if (_age[k] >= SECONDS) continue;
            _age[k] += dt;
            float s = Tween.Bounce(_age[k] / SECONDS);
            amount.Transform.LocalScale = new Vec3(s, s, s);
        }
    }
}
