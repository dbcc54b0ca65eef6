using Swarmhold.Game.Content.Hud;

namespace Swarmhold.Game.Content.Scenes;

/// <summary>The loading scene: it opens the lobby at once; it also makes the services that live for the whole run.</summary>
public static class LoadingSceneBuilder
{
    public const string SCENE_NAME = "Loading";

    public static void Build(Engine engine)
    {
        PersistentServices.Ensure(engine);
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bg = UiParts.Stretch(canvas, "Background");
        UiParts.Image(bg, new ColorRgba(0.08f, 0.1f, 0.16f, 1f));
        UiParts.Text(canvas, "Caption", Words.Of(TextKeys.LOADING), 56f, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(800, 90));
        engine.CreateObject("Loading").AddComponent<Loading>();
    }
}
