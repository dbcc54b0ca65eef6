using Swarmhold.Platform;

namespace Swarmhold.Tests.Support;

/// <summary>Presses on the game's on-screen buttons as a player's pointer would.</summary>
public static class UiClicks
{
    /// <summary>A click whose press and release both come before the next frame, then a frame for what it does.</summary>
    public static void QuickClick(Engine engine, string name, float frame = 1f / 60f)
    {
        var obj = engine.FindObjectByName(name);
        Assert.True(obj is { ActiveInHierarchy: true }, $"{name} is not on screen");
        var at = obj!.GetComponent<UiRect>()!.ScreenRect.Center;
        engine.Input.PressPointer(at);
        engine.Input.ReleasePointer(at);
        engine.Step(frame);
        engine.Step(frame);
    }
}
