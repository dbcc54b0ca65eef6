/*
 * Checks that the HUD has an arrows view and that a template is set, then hands the template and
 * both objects to the view's InitArrows, which creates the arrow.
 */
namespace Swarmhold.Game.Hud;

/// <summary>Sets up the arrow that points at the player's base.</summary>
public sealed class ArrowsPointerMovement : Component
{
    public sealed class Arrow
    {
        /// <summary>
        /// Pointer is the HUD object that moves; ObjectToPoint is the world object it aims at.
        /// </summary>
        public SceneObject? Pointer;
        public SceneObject? ObjectToPoint;
    }

    internal ObjectTemplate? _pointerToBaseTemplate;

    public void Init(UIController ui, SceneObject playerBase, SceneObject player)
    {
        var view = ui.ArrowPointersView ?? throw new InvalidOperationException("The UIController has no arrows view.");
        var template = _pointerToBaseTemplate ?? throw new InvalidOperationException("ArrowsPointerMovement has no arrow template.");
        view.InitArrows(template, playerBase, player);
    }
}
