using System.Globalization;

namespace Swarmhold.Game.Hud.EndOfLevel;

/// <summary>
/// Every team's army size over the level as lines in team colours, the player's on top and
/// thicker, drawn with the UI's own rectangles (each piece of line a thin turned rectangle), with a
/// legend of names under it. Its pieces are made when the card first plots, not during play.
/// </summary>
public sealed class ArmyChart : Component
{
    public const int POINTS = 41;
    public const float LINE = 5f;
    public const float PLAYER_LINE = 9f;
    private const int LEGEND_COLUMNS = 4;
    private const float LEGEND_WIDTH = 190f;

    internal UiRect? _area;
    internal UiText? _topValue;
    internal UiText? _endTime;
    internal UiRect? _legend;

    private UiImage[][] _lines = [];
    private readonly int[] _points = new int[POINTS];

    /// <summary>Pieces of line shown, over all teams.</summary>
    public int Segments
    {
        get
        {
            int n = 0;
            foreach (var team in _lines)
                foreach (var piece in team)
                    if (piece.SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>The top of the value scale: the largest army, rounded up to ten.</summary>
    public int Scale { get; private set; }

    public void Plot(LevelStats stats)
    {
        var area = _area;
        if (area is null) return;
        int teams = stats.TeamCount;
        if (_lines.Length < teams) Build(area.SceneObject, stats);
        int samples = stats.SampleCount;
        int points = Math.Clamp(samples, 2, POINTS);

        int top = 1;
        for (int t = 0; t < teams; t++)
            for (int s = 0; s < samples; s++) top = Math.Max(top, stats.Army(t, s));
        Scale = Math.Min(50, (top + 9) / 10 * 10);

        var size = area.Size;
        for (int t = 0; t < _lines.Length; t++)
        {
            bool used = t < teams;
            var leader = used ? stats.Leader(t) : null;
            if (used) Resample(stats, t, samples, points);
            bool player = leader is { _characterType: Character.CharacterType.Player };
            var color = leader?.GetCharacterColor() ?? ColorRgba.White;
            for (int j = 0; j < POINTS - 1; j++)
            {
                var piece = _lines[t][j];
                bool on = used && j < points - 1;
                piece.SceneObject.SetActive(on);
                if (!on) continue;
                var a = Point(j, points, _points[j], size);
                var b = Point(j + 1, points, _points[j + 1], size);
                Place(piece, a, b, player ? PLAYER_LINE : LINE, color);
            }
        }
        if (_topValue is not null) _topValue.Text = Scale.ToString(CultureInfo.InvariantCulture);
        if (_endTime is not null) _endTime.Text = EndCardText.Clock(stats.Seconds);
        Legend(stats);
    }

    /// <summary>
    /// Each point the largest value of its share of the samples, so no peak is lost; the last point
    /// is the last sample, so an army wiped out at the end is seen to drop.
    /// </summary>
    private void Resample(LevelStats stats, int team, int samples, int points)
    {
        _points[points - 1] = stats.Army(team, samples - 1);
        for (int j = 0; j < points - 1; j++)
        {
            int from = samples <= 1 ? 0 : j * (samples - 1) / (points - 1);
            int to = samples <= 1 ? 1 : Math.Max(from + 1, (j + 1) * (samples - 1) / (points - 1));
            int v = 0;
            for (int s = from; s < to && s < Math.Max(samples, 1); s++) v = Math.Max(v, stats.Army(team, s));
            _points[j] = v;
        }
    }

    private Vec2 Point(int j, int points, int value, Vec2 size) =>
        new(size.X * j / (points - 1), size.Y * Math.Min(value, Scale) / Scale);

    private static void Place(UiImage piece, Vec2 a, Vec2 b, float thickness, ColorRgba color)
    {
        var rect = piece.GetComponent<UiRect>()!;
        var d = b - a;
        rect.Offset = (a + b) * 0.5f;
        // Half a line longer at each end, so the pieces meet without gaps at the bends.
        rect.Size = new Vec2(d.Length() + thickness, thickness);
        piece.Transform.LocalEulerAngles = new Vec3(0f, 0f, MathF.Atan2(d.Y, d.X) * QuatMath.Rad2Deg);
        piece.Color = color;
    }

    private void Legend(LevelStats stats)
    {
        var legend = _legend;
        if (legend is null) return;
        var t = legend.Transform;
        var texts = UiTexts.For(Engine);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var item = t.GetChild(i).SceneObject;
            var leader = stats.Leader(i);
            item.SetActive(leader is not null);
            if (leader is null) continue;
            item.GetComponent<UiImage>()!.Color = leader.GetCharacterColor();
            item.Transform.GetChild(0).SceneObject.GetComponent<UiText>()!.Text = LeaderNames.Shown(texts, leader);
        }
    }

    private void Build(SceneObject area, LevelStats stats)
    {
        int teams = stats.TeamCount;
        _lines = new UiImage[teams][];
        // Later children are drawn over earlier ones: the player's line is made last, to lie on top.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int t = 0; t < teams; t++)
            {
                bool player = stats.Leader(t) is { _characterType: Character.CharacterType.Player };
                if (player != (pass == 1)) continue;
                _lines[t] = new UiImage[POINTS - 1];
                for (int j = 0; j < POINTS - 1; j++)
                {
                    var o = area.CreateChild("Line");
                    o.AddComponent<UiRect>().Anchor = Vec2.Zero;
                    _lines[t][j] = o.AddComponent<UiImage>();
                }
            }
        }
        if (_legend is not null) BuildLegend(_legend.SceneObject, teams);
    }

    private static void BuildLegend(SceneObject legend, int teams)
    {
        for (int i = 0; i < teams; i++)
        {
            var item = legend.CreateChild("Team");
            var rect = item.AddComponent<UiRect>();
            rect.Anchor = new Vec2(0f, 1f);
            rect.Pivot = new Vec2(0f, 0.5f);
            rect.Size = new Vec2(22, 22);
            rect.Offset = new Vec2(i % LEGEND_COLUMNS * LEGEND_WIDTH, -18f - i / LEGEND_COLUMNS * 40f);
            var dot = item.AddComponent<UiImage>();
            dot.Shape = UiShape.Circle;
            var name = item.CreateChild("Name");
            var nameRect = name.AddComponent<UiRect>();
            nameRect.Anchor = new Vec2(1f, 0.5f);
            nameRect.Pivot = new Vec2(0f, 0.5f);
            nameRect.Offset = new Vec2(10f, 0f);
            nameRect.Size = new Vec2(LEGEND_WIDTH - 40f, 34f);
            var text = name.AddComponent<UiText>();
            text.FontSize = 26f;
            text.Align = TextAlign.Left;
            text.Outline = new ColorRgba(0f, 0f, 0f, 0.6f);
        }
    }
}
