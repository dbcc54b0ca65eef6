using System.Globalization;

namespace Swarmhold.Game.Hud;

/// <summary>The HUD list of leaders ranked by army size; the top four rows are shown.</summary>
public sealed class Leaderboard : Component
{
    public const int MAX_ROWS = 8;
    public const int SHOWN_ROWS = 4;
    public const string OUT_TEXT = "OUT";

    // Army sizes as text, made once so a re-rank writes no new strings.
    private static readonly string[] AmountTexts = CreateAmountTexts(64);

    internal ObjectTemplate? LeaderboardPointTemplate;
    internal SceneObject? _layout;
    internal readonly LeaderboardPoint?[] _createdPoints = new LeaderboardPoint?[MAX_ROWS];
    internal int _charactersAmount;

    public void Init(List<Character> chars)
    {
        var template = LeaderboardPointTemplate ?? throw new InvalidOperationException("Leaderboard has no row template.");
        var layout = _layout ?? throw new InvalidOperationException("Leaderboard has no layout container.");
        int count = chars.Count;
        if (count > MAX_ROWS)
        {
            // The board has eight rows; more leaders would end the level's set-up half-way.
            Engine.Log.Warning($"The level has {count} leaders; the leaderboard shows the first {MAX_ROWS}.");
            count = MAX_ROWS;
        }
        _charactersAmount = count;
        for (int i = 0; i < count; i++)
        {
            var character = chars[i];
            var row = Engine.Instantiate(template);
            var point = row.GetComponent<LeaderboardPoint>()
                        ?? throw new InvalidOperationException("The leaderboard row template carries no LeaderboardPoint.");
            _createdPoints[i] = point;
            row.Transform.SetParent(layout.Transform, worldPositionStays: false);
            row.Transform.LocalScale = template.LocalScale;
            character.OnWarriorsAmountChanged.Subscribe(RecalculateCharactersLeaderPositions);
            point.RelatedCharacter = character;
            if (point.Nickname is not null) point.Nickname.Text = character.GetNickname();
            if (point.BG is not null) point.BG.Color = character.GetCharacterColor();
            if (point.Symbol is not null) point.Symbol.Symbol = character.GetCharacterSymbol();
            if (point.AmountText is not null) point.AmountText.Text = GetAmountText(1);
        }
    }

    private void RecalculateCharactersLeaderPositions()
    {
        int n = _charactersAmount;
        if (n <= 0) return;
        var rows = _createdPoints;

        // Adjacent swaps only on a strict "less", so equal armies keep their order.
        for (int pass = 0; pass < n; pass++)
        {
            for (int j = 0; j < n - 1; j++)
            {
                if (GetWarriors(rows[j]!) < GetWarriors(rows[j + 1]!)) SwapContents(rows[j]!, rows[j + 1]!);
            }
        }

        for (int k = 0; k < n; k++)
        {
            var row = rows[k]!;
            var character = row.RelatedCharacter;
            int count = character is null ? -1 : character.GetCurrentWarriorsAmount() + 1;
            bool standing = character is not null && character.SceneObject.ActiveSelf && count >= 0;
            if (row.AmountText is not null) row.AmountText.Text = standing ? GetAmountText(count) : OUT_TEXT;
            bool shown = k < SHOWN_ROWS;
            if (row.SceneObject.ActiveSelf != shown) row.SceneObject.SetActive(shown);
        }
    }

    private static int GetWarriors(LeaderboardPoint row) =>
        row.RelatedCharacter is null ? -1 : row.RelatedCharacter.GetCurrentWarriorsAmount();

    private static void SwapContents(LeaderboardPoint a, LeaderboardPoint b)
    {
        (a.RelatedCharacter, b.RelatedCharacter) = (b.RelatedCharacter, a.RelatedCharacter);
        if (a.AmountText is not null && b.AmountText is not null)
            (a.AmountText.Text, b.AmountText.Text) = (b.AmountText.Text, a.AmountText.Text);
        if (a.Nickname is not null && b.Nickname is not null)
            (a.Nickname.Text, b.Nickname.Text) = (b.Nickname.Text, a.Nickname.Text);
        if (a.BG is not null && b.BG is not null)
            (a.BG.Color, b.BG.Color) = (b.BG.Color, a.BG.Color);
        if (a.Symbol is not null && b.Symbol is not null)
            (a.Symbol.Symbol, b.Symbol.Symbol) = (b.Symbol.Symbol, a.Symbol.Symbol);
    }

    private static string GetAmountText(int count) =>
        count < AmountTexts.Length ? AmountTexts[count] : count.ToString(CultureInfo.InvariantCulture);

    private static string[] CreateAmountTexts(int length)
    {
        var texts = new string[length];
        for (int i = 0; i < length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
