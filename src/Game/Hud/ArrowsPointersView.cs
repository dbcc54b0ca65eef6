/*
 * Creates the arrow in InitArrows, then every frame turns it by the direction between player and
 * base and pins it to the edge of an inner screen rectangle, hiding it while the base is inside.
 * The base's attack events recolour the arrow and switch its pulsation. Both paths work on the
 * first entry of _arrowsToMove and do nothing until InitArrows has added one.
 */
namespace Swarmhold.Game.Hud;

/// <summary>Owns the arrow and moves it along the screen edge every frame.</summary>
public sealed class ArrowsPointersView : Component
{
    public static readonly int IS_PULSATION_HASH = Animator.StringToHash("IsPulsation");
    private const float RAD_TO_DEG = 57.29578f;

    internal ColorRgba _arrowAttackedColor = new(1f, 0.2f, 0.15f, 1f);
    internal float _borderSize = 0.05f;
    internal SceneObject? _player;
    internal ColorRgba _arrowBaseColor;
    internal readonly List<ArrowsPointerMovement.Arrow> _arrowsToMove = new(4);

    public void InitArrows(ObjectTemplate template, SceneObject playerBase, SceneObject player)
    {
        _player = player;
        var pointer = Engine.Instantiate(template, parent: Transform);
        pointer.Transform.LocalScale = template.LocalScale;
        var arrow = new ArrowsPointerMovement.Arrow { Pointer = pointer, ObjectToPoint = playerBase };

        var baseOfPlayer = playerBase.GetComponent<Base>()
                           ?? throw new InvalidOperationException($"'{playerBase.Name}' carries no Base.");
        baseOfPlayer.OnBaseAttacked.Subscribe(OnPlayerBaseAttacked);
        baseOfPlayer.OnBaseAttackStop.Subscribe(OnPlayerBaseAttackStopped);
        // Read once and kept as the colour to return to when an attack stops, so it must be set
        // before the arrow is first coloured below.
        _arrowBaseColor = baseOfPlayer.GetBaseColor();

        _arrowsToMove.Add(arrow);
        SetArrowColor(arrow, _arrowBaseColor);
    }

    private void OnPlayerBaseAttacked()
    {
        if (_arrowsToMove.Count == 0) return;
        var arrow = _arrowsToMove[0];
        SetArrowColor(arrow, _arrowAttackedColor);
        arrow.Pointer?.GetComponent<Animator>()?.SetBool(IS_PULSATION_HASH, true);
    }

    private void OnPlayerBaseAttackStopped()
    {
        if (_arrowsToMove.Count == 0) return;
        var arrow = _arrowsToMove[0];
        SetArrowColor(arrow, _arrowBaseColor);
        arrow.Pointer?.GetComponent<Animator>()?.SetBool(IS_PULSATION_HASH, false);
    }

    /// <summary>
    /// Colours the image on the pointer's first child, while the Animator is looked up on the
    /// pointer itself. A pointer without a child or image is left as it is.
    /// </summary>
    private static void SetArrowColor(ArrowsPointerMovement.Arrow arrow, ColorRgba color)
    {
        var pointer = arrow.Pointer;
        if (!pointer.Exists() || pointer.Transform.ChildCount == 0) return;
        var image = pointer.Transform.GetChild(0).SceneObject.GetComponent<UiImage>();
        if (image is not null) image.Color = color;
    }

    protected override void OnFrame()
    {
        if (!_player.Exists() || _arrowsToMove.Count == 0) return;
        var arrow = _arrowsToMove[0];
        var pointer = arrow.Pointer;
        var target = arrow.ObjectToPoint;
        var camera = Engine.MainCamera;
        if (!pointer.Exists() || !target.Exists() || camera is null) return;

        var basePosition = target.Transform.Position;
        var playerPosition = _player.Transform.Position;
        // Height is dropped, so the angle lies in the ground plane. A zero vector is not
        // normalised, since dividing by its length would give NaN; Atan2(0, 0) then yields 0.
        var d = new Vec3(playerPosition.X - basePosition.X, 0f, playerPosition.Z - basePosition.Z);
        if (d.LengthSquared() > 0f) d = Vec3.Normalize(d);
        float a = MathF.Atan2(d.Z, d.X);
        // With the player at the origin and the base at X = 10, d is (-1, 0, 0), a is pi and the
        // arrow turns to 270 degrees.
        pointer.Transform.LocalEulerAngles = new Vec3(0f, 0f, 90f + a * RAD_TO_DEG);

        var sp = camera.WorldToScreenPoint(basePosition);
        bool show = GetEdgePlacement(new Vec2(sp.X, sp.Y), Engine.ScreenSize, _borderSize, out var edgePoint);
        pointer.SetActive(show);
        if (show) pointer.Transform.Position = edgePoint;
    }

    /// <summary>
    /// Whether a screen point lies on or outside the inner rectangle that leaves the border
    /// margin on each side, and where on that rectangle's edge the arrow then sits.
    /// </summary>
    internal static bool GetEdgePlacement(Vec2 sp, Vec2 screen, float borderSize, out Vec3 edgePoint)
    {
        float w = screen.X, h = screen.Y;
        // On a 1000 by 500 screen a border of 0.05 gives an inner rectangle from (50, 25) to (950,
        // 475): a point at (1200, 200) puts the arrow at (950, 200), one at (500, 250) hides it. A
        // border above 0.5 would make Clamp's minimum exceed its maximum, which throws.
        float bx = borderSize * w, by = borderSize * h;
        bool show = sp.X <= bx || sp.Y <= by || sp.X >= w - bx || sp.Y >= h - by;
        edgePoint = show ? new Vec3(Math.Clamp(sp.X, bx, w - bx), Math.Clamp(sp.Y, by, h - by), 0f) : default;
        return show;
    }
}
