/*
 * Builds the onboarding object together with the two things it drives: a prompt card on the HUD
 * and a pool of dots in the world. Build creates the Onboarding component on an object outside the
 * HUD, Prompt hangs the card under the HUD root, and Way puts the WayMarker beside the component.
 * The _pause reference is left unset here; HudBuilder fills it in once the pause menu exists.
 */
using Swarmhold.Game.Hud.Onboarding;

namespace Swarmhold.Game.Content.Hud;

/// <summary>The first level's prompt card (top centre, clear of the board and the pause button) and the way marker's dots.</summary>
public static class OnboardingTemplate
{
    /// <summary>
    /// Size of the whole pool: the dots are all made up front, so a way can show no more than this.
    /// </summary>
    public const int WAY_DOTS = 16;

    public static Onboarding Build(Engine engine, SceneObject hudRoot, UIController ui)
    {
        var root = engine.CreateObject("Onboarding");
        var onboarding = root.AddComponent<Onboarding>();
        onboarding._ui = ui;
        onboarding._prompt = Prompt(hudRoot);
        onboarding._way = Way(root);
        return onboarding;
    }

    private static OnboardingPrompt Prompt(SceneObject hudRoot)
    {
        var holder = UiParts.Stretch(hudRoot, "OnboardingPrompt").SceneObject;
        // The component sits on the full-screen holder and gets the card separately, so it can act
        // on the card without acting on its own object.
        var prompt = holder.AddComponent<OnboardingPrompt>();
        var card = UiParts.Rect(holder, "Card", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0, -34), new Vec2(1080, 168));
        UiParts.Image(card, HudColors.Card, UiShape.Rounded).CornerRadius = 30f;
        var o = card.SceneObject;
        prompt._title = UiParts.Text(o, "Title", Words.None, 54f, new Vec2(0.5f, 0.5f), new Vec2(30, 30), new Vec2(880, 70));
        prompt._title.Color = HudColors.Title;
        prompt._hint = UiParts.Text(o, "Hint", Words.None, 31f, new Vec2(0.5f, 0.5f), new Vec2(30, -38), new Vec2(880, 44));
        prompt._hint.Color = HudColors.Caption;
        prompt._progress = UiParts.Text(o, "Progress", Words.None, 40f, new Vec2(1f, 0.5f), new Vec2(-78, 0), new Vec2(130, 60));
        prompt._progress.Color = HudColors.Title;

        // A thumb-stick drawn in UI shapes: a ring and a knob that swings in it.
        var stick = UiParts.Rect(o, "Stick", new Vec2(0f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(92, 0), new Vec2(112, 112));
        UiParts.Image(stick, new ColorRgba(1f, 1f, 1f, 0.8f), UiShape.Ring);
        // A child of the ring, so its position is measured from the ring's centre. With radii of
        // 56 and 25 it can move 31 before it crosses the outer edge.
        var knob = UiParts.Rect(stick.SceneObject, "Knob", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(50, 50));
        UiParts.Image(knob, new ColorRgba(1f, 1f, 1f, 0.92f), UiShape.Circle);
        prompt._stick = stick.SceneObject;
        prompt._knob = knob;
        prompt._card = card;
        return prompt;
    }

    private static WayMarker Way(SceneObject root)
    {
        var way = root.AddComponent<WayMarker>();
        var dots = new SpriteRenderer[WAY_DOTS];
        for (int i = 0; i < dots.Length; i++)
        {
            // Made through the engine and not as a child of root, so each dot is placed in the
            // world by itself and must be hidden by itself.
            var dot = root.Engine.CreateObject("WayDot");
            dot.Transform.LocalScale = new Vec3(0.7f, 0.7f, 0.7f);
            var sprite = dot.AddComponent<SpriteRenderer>();
            sprite.Shape = SpriteShape.Disc;
            dot.SetActive(false);
            dots[i] = sprite;
        }
        way._dots = dots;
        return way;
    }
}
