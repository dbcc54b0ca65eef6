using Swarmhold.Game.Hud.Feedback;

namespace Swarmhold.Game.Content.Hud;

/// <summary>The level's feedback: hit and fall effects, shakes, pop-ins, swept colours, floating counts, bouncing counters.</summary>
public static class FeedbackBuilder
{
    public const int FLOATING_TEXTS = 24;
    /// <summary>Over the world widgets (bars, army counts), under the HUD.</summary>
    public const int FLOATING_SORT_ORDER = WorldCanvas.SORT_ORDER + 5;

    public static void Build(Engine engine, GameContent content, Leaderboard board)
    {
        var root = engine.CreateObject("Feedback");
        var hits = root.AddComponent<HitEffects>();
        hits._spark = content.HitSpark;
        hits._puff = content.DeathPuff;
        hits._debris = content.BaseDebris;
        root.AddComponent<ShakeEffects>();
        root.AddComponent<WarriorPopIn>();
        root.AddComponent<SweptTint>();
        // On the board, so it rests while the board is hidden.
        board.SceneObject.AddComponent<CounterBounce>()._board = board;
        FloatingTexts(root);
    }

    private static void FloatingTexts(SceneObject root)
    {
        var counts = root.AddComponent<FloatingCounts>();
        var canvas = WorldCanvas.Create(root, "Floating counts");
        canvas.GetComponent<Canvas>()!.SortOrder = FLOATING_SORT_ORDER;
        var entries = new FloatingCounts.Entry[FLOATING_TEXTS];
        for (int i = 0; i < entries.Length; i++)
        {
            var o = canvas.CreateChild("Count");
            var rect = o.AddComponent<UiRect>();
            rect.Placement = UiPlacement.World;
            rect.Size = new Vec2(170, 70);
            var text = o.AddComponent<UiText>();
            text.FontSize = 54f;
            o.SetActive(false);
            entries[i] = new FloatingCounts.Entry { Rect = rect, Text = text };
        }
        counts._entries = entries;
    }
}
