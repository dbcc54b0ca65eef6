using System.Globalization;

namespace Swarmhold.Game.Hud.Feedback;

/// <summary>
/// "+1" rising beside a base that takes a delivery and "-1" beside an army count that drops (with a true minus sign). The
/// texts come from a fixed pool; a second change while the last text of the same place is
/// fresh adds to it ("+2", "-3") instead of stacking another.
/// </summary>
public sealed class FloatingCounts : LevelListenerComponent
{
    public const float LIFETIME = 0.95f;
    /// <summary>How long a text keeps taking changes of its place.</summary>
    public const float MERGE_SECONDS = 0.45f;
    private const float RISE = 80f;
    private const float POP_SECONDS = 0.22f;
    private const float FADE_SECONDS = 0.35f;
    private const int MAX_VALUE = 99;

    private static readonly string[] Gains = Texts("+");
    // A true minus sign: a hyphen reads as a dash beside the number.
    private static readonly string[] Losses = Texts("\u2212");
    private static readonly Vec3 AboveBase = new(0f, 3.2f, 0f);
    private static readonly Vec2 BesideBase = new(120f, 0f);
    private static readonly Vec3 AboveLeader = new(0f, 3f, 0f);
    private static readonly Vec2 BesideLeader = new(96f, 14f);
    internal static readonly ColorRgba GainColor = new(0.62f, 1f, 0.5f, 1f);
    internal static readonly ColorRgba LossColor = new(1f, 0.42f, 0.36f, 1f);
    private static readonly ColorRgba Outline = new(0.05f, 0.08f, 0.05f, 0.85f);

    internal sealed class Entry
    {
        public UiRect Rect = null!;
        public UiText Text = null!;
        public SceneObject? Target;
        public Vec2 Side;
        public int Value;
        public float Age;
        public bool Live;
    }

    internal Entry[] _entries = [];

    public override void OnHappening(in Happening h)
    {
        switch (h.Kind)
        {
            case HappeningKind.Delivered when h.Base is { } b:
                Add(b.SceneObject, +1, AboveBase, BesideBase);
                break;
            case HappeningKind.WarriorDied when h.Leader is { } leader:
                Add(leader.SceneObject, -1, AboveLeader, BesideLeader);
                break;
        }
    }

    /// <summary>Live texts for a place, for tests and the debug view: their summed value.</summary>
    public int ShownFor(SceneObject target)
    {
        int sum = 0;
        foreach (var e in _entries)
            if (e.Live && e.Target == target) sum += e.Value;
        return sum;
    }

    private void Add(SceneObject target, int delta, Vec3 above, Vec2 side)
    {
        Entry? entry = null;
        Entry? oldest = null;
        for (int i = 0; i < _entries.Length; i++)
        {
            var e = _entries[i];
            if (e.Live && e.Target == target && Math.Sign(e.Value) == Math.Sign(delta) && e.Age < MERGE_SECONDS)
            {
                entry = e;
                break;
            }
            if (!e.Live) entry ??= e;
            else if (oldest is null || e.Age > oldest.Age) oldest = e;
        }
        entry ??= oldest;
        if (entry is null) return;

        bool merging = entry.Live && entry.Target == target;
        entry.Value = merging ? Math.Clamp(entry.Value + delta, -MAX_VALUE, MAX_VALUE) : delta;
        entry.Target = target;
        entry.Side = side;
        // A merged text pops again where it stands instead of dropping back down.
        entry.Age = merging ? MathF.Min(entry.Age, POP_SECONDS * 0.5f) : 0f;
        entry.Live = true;
        entry.Rect.WorldTarget = target;
        entry.Rect.WorldOffset = above;
        entry.Text.Text = entry.Value > 0 ? Gains[entry.Value] : Losses[-entry.Value];
        entry.Text.Color = entry.Value > 0 ? GainColor : LossColor;
        if (!entry.Rect.SceneObject.ActiveSelf) entry.Rect.SceneObject.SetActive(true);
        Pose(entry);
    }

    protected override void OnLateFrame()
    {
        float dt = Engine.Time.DeltaTime;
        for (int i = 0; i < _entries.Length; i++)
        {
            var e = _entries[i];
            if (!e.Live) continue;
            e.Age += dt;
            if (e.Age >= LIFETIME || !e.Target.Exists())
            {
                e.Live = false;
                e.Target = null;
                e.Rect.WorldTarget = null;
                e.Rect.SceneObject.SetActive(false);
                continue;
            }
            Pose(e);
        }
    }

    private static void Pose(Entry e)
    {
        float rise = Tween.OutQuad(e.Age / LIFETIME) * RISE;
        e.Rect.Offset = e.Side + new Vec2(0f, rise);
        float pop = e.Age < POP_SECONDS ? 0.55f + 0.45f * Tween.OutBack(e.Age / POP_SECONDS) : 1f;
        e.Rect.Transform.LocalScale = new Vec3(pop, pop, pop);
        float alpha = Math.Clamp((LIFETIME - e.Age) / FADE_SECONDS, 0f, 1f);
        e.Text.Color = e.Text.Color.WithAlpha(alpha);
        e.Text.Outline = Outline.WithAlpha(Outline.A * alpha);
    }

    private static string[] Texts(string sign)
    {
        var texts = new string[MAX_VALUE + 1];
        for (int i = 0; i <= MAX_VALUE; i++) texts[i] = sign + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
