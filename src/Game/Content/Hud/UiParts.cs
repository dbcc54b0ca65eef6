/*
 * Creates child objects that carry a UiRect, then adds image, text or button components to those
 * same objects. Rect places a fixed size by anchor, pivot and offset, while Stretch fills the
 * parent. Text and Button build on Rect, and Button nests a Text as its label.
 */
namespace Swarmhold.Game.Content.Hud;

/// <summary>Helpers for screen UI built in code.</summary>
internal static class UiParts
{
    public static UiRect Rect(SceneObject parent, string name, Vec2 anchor, Vec2 pivot, Vec2 offset, Vec2 size)
    {
        var o = parent.CreateChild(name);
        var r = o.AddComponent<UiRect>();
        r.Anchor = anchor;
        r.Pivot = pivot;
        r.Offset = offset;
        r.Size = size;
        return r;
    }

    /// <summary>
    /// The one inset serves both axes; anchor, pivot and size are left as the new component has
    /// them.
    /// </summary>
    public static UiRect Stretch(SceneObject parent, string name, float inset = 0f)
    {
        var o = parent.CreateChild(name);
        var r = o.AddComponent<UiRect>();
        r.Placement = UiPlacement.Stretch;
        r.Offset = new Vec2(inset, inset);
        return r;
    }

    /// <summary>
    /// Adds to the rect's own object, not to a child, so the image shares the rect's placement.
    /// </summary>
    public static UiImage Image(UiRect rect, ColorRgba color, UiShape shape = UiShape.Rect)
    {
        var i = rect.SceneObject.AddComponent<UiImage>();
        i.Color = color;
        i.Shape = shape;
        return i;
    }

    /// <summary>A widget's object name after its words in English, the same whatever language the page is in (scripts find it by that).</summary>
    public static string ObjectName(string key) => TextCatalog.BuiltIn.English[key];

    /// <summary>A text; words of the table are written again when the language changes.</summary>
    public static UiText Text(SceneObject parent, string name, Words words, float fontSize, Vec2 anchor, Vec2 offset, Vec2 size,
        TextAlign align = TextAlign.Center)
    {
        // The pivot is fixed at the centre, so offset places the middle of the text box relative
        // to the anchor.
        var rect = Rect(parent, name, anchor, new Vec2(0.5f, 0.5f), offset, size);
        var t = rect.SceneObject.AddComponent<UiText>();
        TextLabel.Put(t, words, UiTexts.For(parent.Engine));
        t.FontSize = fontSize;
        t.Align = align;
        t.Outline = new ColorRgba(0f, 0f, 0f, 0.6f);
        return t;
    }

    public static UiButton Button(SceneObject parent, string name, Words label, Vec2 offset, Vec2 size, ColorRgba color, Action onClick)
    {
        var rect = Rect(parent, name, new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), offset, size);
        var image = Image(rect, color, UiShape.Rounded);
        image.CornerRadius = 22f;
        var button = rect.SceneObject.AddComponent<UiButton>();
        button.Clicked += onClick;
        // The font follows the button's height only: 100 high gives 42. Width plays no part, so a
        // long label is not made smaller here.
        Text(rect.SceneObject, "Label", label, size.Y * 0.42f, new Vec2(0.5f, 0.5f), Vec2.Zero, size);
        return button;
    }
}
