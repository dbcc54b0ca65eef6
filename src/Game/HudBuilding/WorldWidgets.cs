namespace Swarmhold.Game.HudBuilding;

/// <summary>
/// Widgets that hang over a world object. Each sits on a small canvas of its own (drawn under the
/// HUD) and hides itself while its target is switched off.
/// </summary>
internal static class WorldCanvas
{
    public const int SORT_ORDER = -10;

    public static SceneObject Create(SceneObject owner, string name)
    {
        var canvasObject = owner.Engine.CreateObject(name);
        canvasObject.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        return canvasObject;
    }

    public static UiRect Anchor(SceneObject parent, string name, SceneObject target, Vec3 worldOffset, Vec2 size)
    {
        var o = parent.CreateChild(name);
        var rect = o.AddComponent<UiRect>();
        rect.Placement = UiPlacement.World;
        rect.WorldTarget = target;
        rect.WorldOffset = worldOffset;
        rect.Size = size;
        return rect;
    }
}

/// <summary>The army count over a leader, with its pulse when it changes.</summary>
public static class ArmyLabel
{
    public static UiText Create(SceneObject leader, ColorRgba teamColor)
    {
        var canvas = WorldCanvas.Create(leader, leader.Name + " label");
        var rect = WorldCanvas.Anchor(canvas, "Amount", leader, new Vec3(0, 3f, 0), new Vec2(140, 64));
        var text = rect.SceneObject.AddComponent<UiText>();
        text.FontSize = 46f;
        text.Color = ColorRgba.White;
        text.Outline = ColorRgba.Lerp(teamColor, ColorRgba.Black, 0.45f);
        text.Text = "1";
        return text;
    }

    /// <summary>Swells to 1.4 and settles back to 1 by t = 1.</summary>
    public static AnimationCurve PulseCurve() => new(
        new Keyframe(0f, 1f),
        new Keyframe(0.35f, 1.4f),
        new Keyframe(1f, 1f));
}

/// <summary>A hit-point bar over a base: a background image with a fill that follows the value.</summary>
public sealed class WorldBar
{
    public UiSlider Slider = null!;
    public UiImage Fill = null!;
    public UiImage Background = null!;

    public static WorldBar Create(SceneObject owner, string name, Vec3 worldOffset, ColorRgba color)
    {
        var canvas = WorldCanvas.Create(owner, name);
        var rect = WorldCanvas.Anchor(canvas, "Bar", owner, worldOffset, new Vec2(170, 20));
        var background = rect.SceneObject.AddComponent<UiImage>();
        background.Color = color.WithAlpha(0.2f);
        background.Shape = UiShape.Rounded;
        background.CornerRadius = 6f;
        var fillObject = rect.SceneObject.CreateChild("Fill");
        var fillRect = fillObject.AddComponent<UiRect>();
        fillRect.Size = rect.Size;
        var fill = fillObject.AddComponent<UiImage>();
        fill.Color = color;
        fill.Shape = UiShape.Rounded;
        fill.CornerRadius = 6f;
        var slider = rect.SceneObject.AddComponent<UiSlider>();
        slider.Fill = fill;
        slider.Background = background;
        slider.Value = 1f;
        return new WorldBar { Slider = slider, Fill = fill, Background = background };
    }
}
