/*
 * Turns the scene's canvas trees into pixel rectangles and a back-to-front draw list, then answers
 * pointer hits from that list. Layout gathers the root canvases, sorts them and walks each tree
 * depth-first, so a parent enters the list before its children and is painted beneath them. Each
 * rect's results are stored on the UiRect itself. ButtonAt reads the list as the last Layout left
 * it, so hits follow that pass and not later changes to the scene.
 */
using System.Numerics;

namespace Swarmhold.Platform.UI;

/// <summary>Lays out every canvas once per frame and keeps the draw order the host paints in.</summary>
public sealed class UiSystem
{
    private readonly List<UiRect> _drawOrder = new(256);
    private readonly List<Canvas> _canvases = new(4);
    private readonly List<UiRect> _layoutChildren = new(16);

    /// <summary>Active rects of all canvases, back to front.</summary>
    public IReadOnlyList<UiRect> DrawOrder => _drawOrder;

    /// <summary>
    /// Drops the old scene's rects at once, so ButtonAt finds nothing there before the next Layout.
    /// </summary>
    internal void OnSceneUnloaded() => _drawOrder.Clear();

    /// <summary>The event system that routes the pointer; a second one in the scene stays idle.</summary>
    internal EventSystem? CurrentEventSystem;

    internal void Layout(Engine engine)
    {
        _drawOrder.Clear();
        _canvases.Clear();
        // The first canvas of each active root object, in the objects' creation order.
        var all = engine.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var canvas = all[i];
            if (canvas.IsDestroyed) continue;
            var obj = canvas.SceneObject;
            if (obj.Transform.Parent is not null || !obj.ActiveInHierarchy || obj.GetComponent<Canvas>() != canvas) continue;
            int at = _canvases.Count;
            _canvases.Add(canvas);
            // Insertion by CreationIndex: larger ones shift up a slot. With 3 and 7 present, 5
            // moves 7 to slot 2 and lands in slot 1.
            while (at > 0 && _canvases[at - 1].SceneObject.CreationIndex > obj.CreationIndex)
            {
                _canvases[at] = _canvases[at - 1];
                at--;
            }
            _canvases[at] = canvas;
        }
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        var screen = engine.ScreenSize;
        for (int c = 0; c < _canvases.Count; c++)
        {
            var canvas = _canvases[c];
            // The smaller ratio keeps the whole reference area visible: 1280×1080 against
            // 1920×1080 gives min(0.667, 1) = 0.667. The root rect still covers the full screen.
            canvas.ScaleFactor = MathF.Min(screen.X / canvas.ReferenceSize.X, screen.Y / canvas.ReferenceSize.Y);
            var full = new ScreenRect(0, 0, screen.X, screen.Y);
            LayoutChildren(engine, canvas.Transform, full, canvas.ScaleFactor, 1f);
        }
    }

    private void LayoutChildren(Engine engine, Transform parent, ScreenRect parentRect, float canvasScale, float parentScale)
    {
        var layout = parent.SceneObject.GetComponent<UiVerticalLayout>();
        float cursor = parentRect.Y + parentRect.Height;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy) continue;
            var rect = child.GetComponent<UiRect>();
            // Scale multiplies down the tree, and X alone serves both axes. A child without a
            // UiRect still passes its scale on, along with its parent's rect.
            float scale = parentScale * child.Transform.LocalScale.X;
            var childRect = parentRect;
            if (rect is not null)
            {
                // Stacked children ignore Anchor and Offset. Other placements go through Place
                // and, like inactive children, use up no room in the stack.
                if (layout is not null && rect.Placement == UiPlacement.Anchored)
                {
                    var size = rect.Size * canvasScale * scale;
                    childRect = new ScreenRect(parentRect.X + (parentRect.Width - size.X) * 0.5f, cursor - size.Y, size.X, size.Y);
                    // At scale 1 with the cursor at 1080, a child 100 high spans 980 to 1080, and
                    // spacing 8 puts the next top at 972.
                    cursor -= size.Y + layout.Spacing * canvasScale * parentScale;
                    rect.IsOnScreen = true;
                }
                else
                {
                    childRect = Place(engine, rect, parentRect, canvasScale, scale);
                }
                rect.ScreenRect = childRect;
                rect.Scale = canvasScale * scale;
                rect.RotationDegrees = child.Transform.EulerAngles.Z;
                // Screen rects are left out because their position is the input that Place reads.
                if (rect.Placement is UiPlacement.Anchored or UiPlacement.Stretch)
                    child.Transform.Position = new Vector3(childRect.X + childRect.Width * rect.Pivot.X, childRect.Y + childRect.Height * rect.Pivot.Y, 0);
                // Must run after Scale is set and before the recursion below, which places the
                // fill using the size set here.
                FitSlider(child, childRect);
                if (rect.IsOnScreen) _drawOrder.Add(rect);
            }
            LayoutChildren(engine, child.Transform, childRect, canvasScale, scale);
        }
    }

    private static ScreenRect Place(Engine engine, UiRect rect, ScreenRect parent, float canvasScale, float scale)
    {
        var size = (rect.SizeOverridden ? rect.OverrideSize : rect.Size) * canvasScale * scale;
        Vector2 pivotPoint;
        rect.IsOnScreen = true;
        switch (rect.Placement)
        {
            case UiPlacement.Stretch:
            {
                // Offset.X alone sets the inset on all four sides; Size and the element's scale
                // play no part.
                float inset = rect.Offset.X * canvasScale;
                return new ScreenRect(parent.X + inset, parent.Y + inset, parent.Width - 2 * inset, parent.Height - 2 * inset);
            }
            case UiPlacement.Screen:
            {
                var p = rect.Transform.Position;
                pivotPoint = new Vector2(p.X, p.Y);
                break;
            }
            case UiPlacement.World:
            {
                var cam = engine.MainCamera;
                if (cam is null || !rect.WorldTarget.Exists() || !rect.WorldTarget.ActiveInHierarchy)
                {
                    rect.IsOnScreen = false;
                    return default;
                }
                var sp = cam.WorldToScreenPoint(rect.WorldTarget.Transform.Position + rect.WorldOffset);
                // Only depth is tested, so a point beyond the screen's edges stays in the draw
                // list.
                if (sp.Z <= cam.NearClip) rect.IsOnScreen = false;
                pivotPoint = new Vector2(sp.X, sp.Y) + rect.Offset * canvasScale;
                break;
            }
            default:
                // Offset grows with the canvas scale but not with the scale of the element or its
                // ancestors.
                pivotPoint = new Vector2(parent.X + parent.Width * rect.Anchor.X, parent.Y + parent.Height * rect.Anchor.Y)
                             + rect.Offset * canvasScale;
                break;
        }
        return new ScreenRect(pivotPoint.X - size.X * rect.Pivot.X, pivotPoint.Y - size.Y * rect.Pivot.Y, size.X, size.Y);
    }

    private static void FitSlider(SceneObject obj, ScreenRect rect)
    {
        var slider = obj.GetComponent<UiSlider>();
        if (slider?.Fill is null) return;
        var fillRect = slider.Fill.GetComponent<UiRect>();
        if (fillRect is null) return;
        fillRect.Placement = UiPlacement.Anchored;
        fillRect.Anchor = new Vector2(0, 0.5f);
        fillRect.Pivot = new Vector2(0, 0.5f);
        fillRect.SizeOverridden = true;
        var parentScale = obj.GetComponent<UiRect>()!.Scale;
        float inv = parentScale > 0 ? 1f / parentScale : 0f;
        // Dividing by the slider's scale cancels the multiplication in Place. A 100 px wide bar at
        // scale 0.5 and value 0.25 stores 50, which Place turns back into 25 px.
        fillRect.OverrideSize = new Vector2(rect.Width * slider.Value * inv, rect.Height * inv);
    }

    /// <summary>The topmost interactable button under a screen point, or none.</summary>
    public UiButton? ButtonAt(Vector2 point)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var rect = _drawOrder[i];
            if (!rect.ScreenRect.Contains(point)) continue;
            var button = rect.SceneObject.GetComponent<UiButton>();
            // A rect without an interactable button doesn't block the search, so a button beneath
            // it can still be hit.
            if (button is { Interactable: true }) return button;
        }
        return null;
    }
}
