using System.Globalization;

namespace Swarmhold.Game.Hud;

/// <summary>
/// The HUD list of leaders ranked by army size; the top four rows are shown, and beneath them the
/// player's rank and army while the player ranks lower.
/// </summary>
public sealed class Leaderboard : Component, ITextOwner
{
    public const int MAX_ROWS = 8;
    public const int SHOWN_ROWS = 4;

    // Army sizes as text, made once so a re-rank writes no new strings.
    private static readonly string[] AmountTexts = CreateAmountTexts(64);

    internal ObjectTemplate? LeaderboardPointTemplate;
    internal SceneObject? _layout;
    internal readonly LeaderboardPoint?[] _createdPoints = new LeaderboardPoint?[MAX_ROWS];
    internal int _charactersAmount;

    /// <summary>Where the player's own row goes while it ranks below the shown rows; none leaves it out.</summary>
    internal SceneObject? _playerSlot;
    internal LeaderboardPoint? _playerRow;
    private readonly string[] _playerRankNames = new string[MAX_ROWS];
    private Character? _player;
    private int _playerShownRank = -1;
    // "OUT" and the player's name in the player's language, looked up when the board is made or the language changes.
    private string _outText = "";
    private string _playerName = "";

    // Rows whose leader read "OUT" at the last ranking: a leader that comes back raises no signal.
    private readonly bool[] _readsOut = new bool[MAX_ROWS];
    private int _outRows;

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
        var texts = UiTexts.For(Engine);
        TakeWords(texts);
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
            if (point.Nickname is not null) point.Nickname.Text = LeaderNames.Shown(texts, character);
            if (point.BG is not null) point.BG.Color = character.GetCharacterColor();
            if (point.Symbol is not null) point.Symbol.Symbol = character.GetCharacterSymbol();
            if (point.AmountText is not null) point.AmountText.Text = GetAmountText(1);
            if (character.IsPlayer()) CreatePlayerRow(template, character, texts);
        }
    }

    private void CreatePlayerRow(ObjectTemplate template, Character player, TextTable texts)
    {
        if (_playerSlot is null || _playerRow is not null) return;
        var row = Engine.Instantiate(template);
        row.Transform.SetParent(_playerSlot.Transform, worldPositionStays: false);
        row.Transform.LocalScale = template.LocalScale;
        _playerRow = row.GetComponent<LeaderboardPoint>();
        if (_playerRow?.BG is not null) _playerRow.BG.Color = player.GetCharacterColor();
        _player = player;
        TakeWords(texts);
        _playerSlot.SetActive(false);
    }

    /// <summary>The words of the board in the player's language; the rank before the name is made once, so a re-rank writes no new strings.</summary>
    private void TakeWords(TextTable texts)
    {
        _outText = texts[TextKeys.LEADERBOARD_OUT];
        _playerName = texts[TextKeys.PLAYER_NAME];
        if (_player is null) return;
        for (int rank = SHOWN_ROWS; rank < MAX_ROWS; rank++)
            _playerRankNames[rank] = texts.Format(TextKeys.LEADERBOARD_RANK, "rank", TextTable.Number(rank + 1), "name", _playerName);
    }

    /// <summary>The rows that say "OUT" or the player's name say it in the new language; nothing moves.</summary>
    public void Relabel(TextTable texts)
    {
        string oldOut = _outText;
        TakeWords(texts);
        for (int k = 0; k < _charactersAmount; k++)
        {
            var row = _createdPoints[k]!;
            if (row.AmountText is not null && row.AmountText.Text == oldOut) row.AmountText.Text = _outText;
            if (row.Nickname is not null && row.RelatedCharacter?.IsPlayer() == true) row.Nickname.Text = _playerName;
        }
        if (_playerRow is null) return;
        if (_playerRow.AmountText is not null && _playerRow.AmountText.Text == oldOut) _playerRow.AmountText.Text = _outText;
        if (_playerShownRank >= SHOWN_ROWS && _playerRow.Nickname is not null) _playerRow.Nickname.Text = _playerRankNames[_playerShownRank];
    }

    /// <summary>A leader back from a fall shows its army at once, not "OUT" until the next signal.</summary>
    protected override void OnFrame()
    {
        if (_outRows == 0) return;
        for (int k = 0; k < _charactersAmount; k++)
        {
            if (!_readsOut[k] || !IsStanding(_createdPoints[k]!.RelatedCharacter)) continue;
            RecalculateCharactersLeaderPositions();
            return;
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

        _outRows = 0;
        int playerRank = -1;
        for (int k = 0; k < n; k++)
        {
            var row = rows[k]!;
            var character = row.RelatedCharacter;
            bool standing = IsStanding(character);
            if (row.AmountText is not null) row.AmountText.Text = standing ? GetAmountText(character!.GetCurrentWarriorsAmount() + 1) : _outText;
            _readsOut[k] = !standing;
            if (!standing) _outRows++;
            bool shown = k < SHOWN_ROWS;
            if (row.SceneObject.ActiveSelf != shown) row.SceneObject.SetActive(shown);
            if (character?.IsPlayer() == true) playerRank = k;
        }
        ShowPlayerBeneath(playerRank);
    }

    private void ShowPlayerBeneath(int rank)
    {
        var slot = _playerSlot;
        if (slot is null || _playerRow is null) return;
        bool shown = rank >= SHOWN_ROWS;
        if (slot.ActiveSelf != shown) slot.SetActive(shown);
        _playerShownRank = shown ? rank : -1;
        if (!shown) return;
        var row = _createdPoints[rank]!;
        if (_playerRow.Nickname is not null) _playerRow.Nickname.Text = _playerRankNames[rank];
        if (_playerRow.AmountText is not null && row.AmountText is not null) _playerRow.AmountText.Text = row.AmountText.Text;
    }

    private static bool IsStanding(Character? character) =>
        character is not null && character.SceneObject.ActiveSelf && character.GetCurrentWarriorsAmount() + 1 >= 0;

    /// <summary>
    /// A row without a leader ranks as -1, below a leader with no warriors.
    /// </summary>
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

    /// <summary>
    /// With 64 cached texts, 63 comes from the array and 64 is formatted anew. The count must not
    /// be negative.
    /// </summary>
    private static string GetAmountText(int count) =>
        count < AmountTexts.Length ? AmountTexts[count] : count.ToString(CultureInfo.InvariantCulture);

    private static string[] CreateAmountTexts(int length)
    {
        var texts = new string[length];
        for (int i = 0; i < length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
