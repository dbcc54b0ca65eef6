namespace Swarmhold.Game.HudBuilding;

/// <summary>
/// Keeps a leader's army count clear of its own base's hit-point bar: while the two would overlap
/// on screen (the leader standing at its base), the count glides to the nearer side of the bar.
/// </summary>
public sealed class ArmyLabelClearance : Component
{
    /// <summary>Pixels kept between the count and the bar, in reference units.</summary>
    public const float GAP = 6f;
    private const float GLIDE_PER_SECOND = 14f;

    internal UiRect? _label;
    internal UiRect? _bar;
    internal Canvas? _canvas;
    internal float _shift;

    protected override void OnLateFrame()
    {
        if (_label is null || _canvas is null) return;
        float target = TargetShift();
        float t = Math.Clamp(GLIDE_PER_SECOND * Engine.Time.DeltaTime, 0f, 1f);
        _shift += (target - _shift) * t;
        _label.Offset = new Vec2(0f, _shift);
    }

    /// <summary>The shift in reference units that clears the bar; none when they do not meet.</summary>
    private float TargetShift()
    {
        var label = _label!;
        var bar = _bar;
        var cam = Engine.MainCamera;
        if (bar is null || cam is null || !bar.IsOnScreen || !label.IsOnScreen) return 0f;
        if (!label.WorldTarget.Exists() || !bar.WorldTarget.Exists() || !bar.WorldTarget.ActiveInHierarchy) return 0f;

        var l = cam.WorldToScreenPoint(label.WorldTarget.Transform.Position + label.WorldOffset);
        var b = cam.WorldToScreenPoint(bar.WorldTarget.Transform.Position + bar.WorldOffset);
        if (l.Z <= 0f || b.Z <= 0f) return 0f;

        float scale = _canvas!.ScaleFactor;
        float halfWidth = (label.Size.X * label.Scale + bar.Size.X * bar.Scale) * 0.5f;
        if (MathF.Abs(l.X - b.X) >= halfWidth) return 0f;
        float halfHeight = (label.Size.Y * label.Scale + bar.Size.Y * bar.Scale) * 0.5f + GAP * scale;
        float dy = l.Y - b.Y;
        if (MathF.Abs(dy) >= halfHeight || scale <= 0f) return 0f;
        float pixels = dy >= 0f ? halfHeight - dy : -(halfHeight + dy);
        return pixels / scale;
    }

    public static void Attach(UiText label, Base? teamBase)
    {
        var rect = label.GetComponent<UiRect>();
        var bar = teamBase?.GetParts()?.HPSlider?.GetComponent<UiRect>();
        if (rect is null || bar is null) return;
        var clearance = label.SceneObject.AddComponent<ArmyLabelClearance>();
        clearance._label = rect;
        clearance._bar = bar;
        clearance._canvas = rect.Transform.Parent?.SceneObject.GetComponent<Canvas>();
    }
}
