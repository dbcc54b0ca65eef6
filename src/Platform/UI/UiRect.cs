using System.Numerics;

namespace Swarmhold.Platform.UI;

public enum UiPlacement
{
    /// <summary>Placed in the parent rect by anchor, pivot and offset.</summary>
    Anchored,
    /// <summary>Fills the parent rect (inset by <see cref="UiRect.Offset"/> on every side).</summary>
    Stretch,
    /// <summary>The pivot sits at the object's position, read as screen pixels (origin bottom-left).</summary>
    Screen,
    /// <summary>The pivot sits at a world point projected through the main camera.</summary>
    World,
}

/// <summary>A pixel rectangle with its origin at the bottom-left corner of the screen.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>Where a UI element sits. Sizes and offsets are in reference units of the canvas (1920×1080).</summary>
public sealed class UiRect : Component
{
    public UiPlacement Placement { get; set; } = UiPlacement.Anchored;

    /// <summary>Point of the parent rect (0..1 on each axis, from its bottom-left) that the offset starts from.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of this rect (0..1) that sits at the anchored point.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    public SceneObject? WorldTarget { get; set; }
    public Vector3 WorldOffset { get; set; }

    /// <summary>Drawn above its siblings regardless of order (for overlays).</summary>
    public int SortBias { get; set; }

    // Results of the last layout pass.
    public ScreenRect ScreenRect { get; internal set; }
    public float Scale { get; internal set; } = 1f;
    public float RotationDegrees { get; internal set; }
    public bool IsOnScreen { get; internal set; }
    internal bool SizeOverridden;
    internal Vector2 OverrideSize;
}
