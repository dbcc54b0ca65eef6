/*
 * Builds a test host with one canvas and, unless told otherwise, an event system, and plays
 * pointer input by setting the pointer and running a frame.
 */
using System.Numerics;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

/// <summary>A screen canvas at the headless 1280×720 (scale 2/3) and a pointer driven frame by frame.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// Pixels per reference unit: a button of 300 units is 200 pixels wide. Pointer positions are
    /// in pixels, so button offsets must be multiplied by this.
    /// </summary>
    public const float Scale = 1280f / 1920f;
    public static readonly Vector2 Centre = new(640, 360);

    public UiFixture(bool withEventSystem = true)
    {
        Host = new TestHost();
        Canvas = Engine.CreateObject("canvas");
        Canvas.AddComponent<Canvas>();
        if (withEventSystem) EventSystem = AddEventSystem();
    }

    public TestHost Host { get; }
    public Engine Engine => Host.Engine;
    public SceneObject Canvas { get; }
    /// <summary>
    /// Set only in the constructor; a later AddEventSystem returns its system but leaves this as it
    /// was.
    /// </summary>
    public EventSystem? EventSystem { get; }

    public EventSystem AddEventSystem() => Engine.CreateObject("events").AddComponent<EventSystem>();

    /// <summary>A button of 300×100 reference units, centred on the screen plus an offset in reference units.</summary>
    public UiButton AddButton(string name, Vector2 offset = default)
    {
        var obj = Canvas.CreateChild(name);
        var rect = obj.AddComponent<UiRect>();
        rect.Size = new Vector2(300, 100);
        rect.Offset = offset;
        obj.AddComponent<UiImage>();
        return obj.AddComponent<UiButton>();
    }

    public void Press(Vector2 at)
    {
        Engine.Input.SetPointer(at, true);
        Host.RunFrames(1);
    }

    public void Release(Vector2 at)
    {
        Engine.Input.SetPointer(at, false);
        Host.RunFrames(1);
    }

    /// <summary>
    /// Takes two frames, so that the pressed state gets a frame of its own before the release.
    /// </summary>
    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    public void Dispose() => Host.Dispose();
}
