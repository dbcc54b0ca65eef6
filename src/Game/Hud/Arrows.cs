namespace Swarmhold.Game.Hud;

/// <summary>Sets up the arrow that points at the player's base.</summary>
public sealed class ArrowsPointerMovement : Component
{
    public sealed class Arrow
    {
        public SceneObject? Pointer;
        public SceneObject? ObjectToPoint;
    }

    internal ObjectTemplate? _pointerToBaseTemplate;

    public void Init(UIController ui, SceneObject playerBase, SceneObject player) => throw new NotImplementedException();
}

/// <summary>Owns the arrow and moves it along the screen edge every frame.</summary>
public sealed class ArrowsPointersView : Component
{
    internal ColorRgba _arrowAttackedColor = new(1f, 0.2f, 0.15f, 1f);
    internal float _borderSize = 0.05f;

    public void InitArrows(ObjectTemplate template, SceneObject playerBase, SceneObject player) => throw new NotImplementedException();
}
