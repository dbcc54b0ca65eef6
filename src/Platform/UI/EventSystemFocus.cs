using System.Numerics;

namespace Swarmhold.Platform.UI;

/// <summary>Keyboard and gamepad focus, and sliders the pointer drags.</summary>
public sealed partial class EventSystem
{
    // A button straight along the pressed direction beats a nearer one off to the side.
    private const float SidewaysWeight = 2f;

    private readonly List<UiButton> _navigable = new(16);
    private UiSlider? _dragged;

    /// <summary>The slider the pointer holds, if any.</summary>
    public UiSlider? DraggedSlider => _dragged;

    private void DragSliders(InputState input)
    {
        if (_dragged is not null)
        {
            if (!input.PointerHeld || !_dragged.Exists() || !_dragged.SceneObject.ActiveInHierarchy)
            {
                _dragged.IsDragging = false;
                _dragged = null;
                return;
            }
            FollowPointer(_dragged, input.PointerPosition);
            return;
        }
        if (!input.PointerPressed || Engine.Ui.ButtonAt(input.PointerPosition) is not null) return;
        var slider = SliderAt(input.PointerPosition);
        if (slider is null) return;
        _dragged = slider;
        slider.IsDragging = true;
        FollowPointer(slider, input.PointerPosition);
    }

    private static void FollowPointer(UiSlider slider, Vector2 pointer)
    {
        var rect = slider.GetComponent<UiRect>();
        if (rect is null || rect.ScreenRect.Width <= 0f) return;
        slider.DragTo((pointer.X - rect.ScreenRect.X) / rect.ScreenRect.Width);
    }

    /// <summary>The topmost draggable slider under a screen point.</summary>
    private UiSlider? SliderAt(Vector2 point)
    {
        var order = Engine.Ui.DrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var rect = order[i];
            if (!rect.ScreenRect.Contains(point)) continue;
            var slider = rect.SceneObject.GetComponent<UiSlider>();
            if (slider is { Draggable: true }) return slider;
        }
        return null;
    }

    private void NavigateByKeys(InputState input)
    {
        bool tab = input.WasPressed(Key.Tab);
        bool enter = input.WasPressed(Key.Enter);
        var direction = Vector2.Zero;
        if (input.WasPressed(Key.Up)) direction = Vector2.UnitY;
        else if (input.WasPressed(Key.Down)) direction = -Vector2.UnitY;
        else if (input.WasPressed(Key.Left)) direction = -Vector2.UnitX;
        else if (input.WasPressed(Key.Right)) direction = Vector2.UnitX;
        bool navigate = tab || direction != Vector2.Zero;
        // Focus on a button that has gone out of sight would press something the player cannot see.
        if (Selected is not null && !IsNavigable(Selected)) Select(null);
        if (!navigate && !enter) return;

        CollectNavigable();
        if (enter && Selected is not null)
        {
            SubmitSelected();
            return;
        }
        if (!navigate || _navigable.Count == 0) return;
        if (Selected is null) Select(_navigable[0]);
        else if (tab) Select(_navigable[(_navigable.IndexOf(Selected) + 1) % _navigable.Count]);
        else if (Nearest(Selected, direction) is { } next) Select(next);
    }

    /// <summary>Visible, pressable, navigable buttons in reading order: top to bottom, then left to right.</summary>
    private void CollectNavigable()
    {
        _navigable.Clear();
        var order = Engine.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var rect = order[i];
            if (!rect.IsOnScreen || !rect.Exists() || !rect.SceneObject.ActiveInHierarchy) continue;
            var button = rect.SceneObject.GetComponent<UiButton>();
            if (button is not null && IsNavigable(button)) _navigable.Add(button);
        }
        _navigable.Sort(static (a, b) => ReadingOrder(a, b));
    }

    // Whether it is on screen is the layout's word, read from the draw order; a button shown this frame has no layout yet.
    private static bool IsNavigable(UiButton b) =>
        b.Exists() && b.Interactable && b.Navigable && b.SceneObject.ActiveInHierarchy;

    private static int ReadingOrder(UiButton a, UiButton b)
    {
        var ca = Centre(a);
        var cb = Centre(b);
        // Rows within a few pixels of each other read as one row.
        if (MathF.Abs(ca.Y - cb.Y) > 4f) return cb.Y.CompareTo(ca.Y);
        return ca.X.CompareTo(cb.X);
    }

    /// <summary>The button nearest the focused one in a screen direction; none when nothing lies that way.</summary>
    private UiButton? Nearest(UiButton from, Vector2 direction)
    {
        var origin = Centre(from);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _navigable.Count; i++)
        {
            var b = _navigable[i];
            if (b == from) continue;
            var d = Centre(b) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float sideways = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + SidewaysWeight * sideways;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private static Vector2 Centre(UiButton b) => b.GetComponent<UiRect>()?.ScreenRect.Center ?? Vector2.Zero;
}
