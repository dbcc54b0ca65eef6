using System.Numerics;

namespace Swarmhold.Platform.UI;

/// <summary>The root of a screen UI: scales the reference resolution to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize { get; set; } = new(1920, 1080);
    public int SortOrder { get; set; }
    public float ScaleFactor { get; internal set; } = 1f;
}

public enum UiShape { Rect, Rounded, Circle, Arrow, Ring, Symbol }

public sealed class UiImage : Component
{
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public UiShape Shape { get; set; } = UiShape.Rect;

    /// <summary>What a <see cref="UiShape.Symbol"/> image shows.</summary>
    public TeamSymbol Symbol { get; set; }

    /// <summary>Corner radius of a rounded rect, in reference units.</summary>
    public float CornerRadius { get; set; } = 16f;
}

public enum TextAlign { Left, Center, Right }

public sealed class UiText : Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of the text in reference units.</summary>
    public float FontSize { get; set; } = 36f;
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public ColorRgba? Outline { get; set; }
}

/// <summary>A bar: a background and a fill whose width follows <see cref="Value"/> (0..1).</summary>
public sealed class UiSlider : Component
{
    private float _value = 1f;

    public float Value
    {
        get => _value;
        set => _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public UiImage? Fill { get; set; }
    public UiImage? Background { get; set; }

    /// <summary>The pointer can drag the value (a volume slider); bars that only show a value leave it off.</summary>
    public bool Draggable { get; set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Raised with the new value while the pointer drags it.</summary>
    public event Action<float>? Dragged;

    internal void DragTo(float value)
    {
        float before = Value;
        Value = value;
        if (Value != before) Dragged?.Invoke(Value);
    }
}

/// <summary>Stacks the active child rects from the top down.</summary>
public sealed class UiVerticalLayout : Component
{
    public float Spacing { get; set; } = 8f;
}

/// <summary>A pressable element. Presses reach it only through an <see cref="EventSystem"/>.</summary>
public sealed class UiButton : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Arrows and Tab can move focus here; a HUD button with its own key leaves it off.</summary>
    public bool Navigable { get; set; } = true;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Has keyboard or gamepad focus.</summary>
    public bool IsSelected { get; internal set; }

    public event Action? Clicked;

    public int ClickCount { get; private set; }

    internal void Click()
    {
        ClickCount++;
        Engine.Sound.Play(SoundId.Click);
        Clicked?.Invoke();
    }
}
