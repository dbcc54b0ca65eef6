namespace Swarmhold.Game.HudBuilding;

/// <summary>The leaderboard row: a background in the team colour, the nickname and the army size.</summary>
public static class LeaderboardTemplates
{
    public static ObjectTemplate Row() => new("LeaderboardPoint", root =>
    {
        var rect = root.AddComponent<UiRect>();
        rect.Size = new Vec2(380, 54);
        var bg = root.AddComponent<UiImage>();
        bg.Shape = UiShape.Rounded;
        bg.CornerRadius = 12f;
        // The team's symbol before the name, white on the team colour.
        var symbolRect = UiParts.Rect(root, "Symbol", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), new Vec2(10, 0), new Vec2(38, 38));
        var symbol = UiParts.Image(symbolRect, ColorRgba.White, UiShape.Symbol);
        var nickname = UiParts.Text(root, "Nickname", Words.None, 32f, new Vec2(0f, 0.5f), new Vec2(190, 0), new Vec2(270, 50), TextAlign.Left);
        var amount = UiParts.Text(root, "AmountText", Words.Shown("1"), 34f, new Vec2(1f, 0.5f), new Vec2(-50, 0), new Vec2(90, 50), TextAlign.Right);
        var point = root.AddComponent<LeaderboardPoint>();
        point.BG = bg;
        point.Symbol = symbol;
        point.Nickname = nickname;
        point.AmountText = amount;
    });
}
