using System.Numerics;
using Swarmhold.Platform;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

/// <summary>What a frame read, captured and fed to another engine, makes that engine read the same.</summary>
public sealed class InputPlaybackTests
{
    private static TestHost WithJoystick()
    {
        var host = new TestHost();
        host.Engine.CreateObject("Joystick").AddComponent<OnScreenJoystick>();
        return host;
    }

    /// <summary>Everything the game can ask the input layer, in one line.</summary>
    private static string Reads(Engine e)
    {
        var i = e.Input;
        var keys = string.Concat(Enumerable.Range(0, (int)Key.Count).Select(k => i.WasPressed((Key)k) ? ((Key)k).ToString()[0] : '.'));
        return $"{Bits(i.GetAxis(InputState.Horizontal))} {Bits(i.GetAxis(InputState.Vertical))} {Bits(i.GetAxis(InputState.MouseX))} " +
               $"{Bits(i.GetAxis(InputState.MouseY))} {i.PointerPressed} {i.PointerReleased} {i.PointerHeld} {i.PointerPosition} {keys} {e.ScreenSize}";
    }

    private static int Bits(float v) => BitConverter.SingleToInt32Bits(v);

    /// <summary>Frame by frame, a player: keys tapped twice in a frame, a quick click, a joystick drag, a script steering over it, a resize.</summary>
    private static void Feed(Engine e, int frame)
    {
        var input = e.Input;
        input.SetDeviceAxes(frame % 40 < 20 ? 1f : 0f, frame % 30 < 5 ? -1f : 0f);
        input.SetMouseDelta(frame % 7 - 3, -0f);
        if (frame % 9 == 0)
        {
            input.PressKey(Key.P);
            input.PressKey(Key.P);
        }
        if (frame % 13 == 0) input.PressKey(Key.Enter);
        var at = new Vector2(400 + frame * 3, 300);
        if (frame == 10)
        {
            input.PressPointer(at);
            input.ReleasePointer(at);
        }
        if (frame == 20) input.PressPointer(at);
        if (frame is > 20 and < 50) input.SetPointer(at, true);
        if (frame == 50) input.ReleasePointer(at);
        if (frame == 35) input.SetVirtualAxis(InputState.Horizontal, -0.5f);
        if (frame == 45) input.ClearVirtualAxis(InputState.Horizontal);
        if (frame == 60) e.ScreenSize = new Vector2(1920, 1080);
    }

    [Fact]
    public void A_frame_played_back_reads_as_it_did_when_it_was_captured()
    {
        using var live = WithJoystick();
        using var replay = WithJoystick();
        live.Engine.Input.CapturesFrames = true;
        var expected = new List<string>();
        var captured = new List<FrameInput>();
        for (int frame = 0; frame < 80; frame++)
        {
            Feed(live.Engine, frame);
            live.RunFrames(1);
            expected.Add(Reads(live.Engine));
            captured.Add(live.Engine.Input.LastFrame);
        }

        var seen = new List<string>();
        for (int frame = 0; frame < captured.Count; frame++)
        {
            // What the devices say meanwhile is not what the recording says: the recording wins.
            replay.Engine.Input.PressKey(Key.Escape);
            replay.Engine.Input.PressPointer(Vector2.Zero);
            replay.Engine.Input.SetDeviceAxes(-1f, 1f);
            replay.Engine.ScreenSize = captured[frame].Screen;
            replay.Engine.Input.PlayNext(captured[frame]);
            replay.RunFrames(1);
            seen.Add(Reads(replay.Engine));
        }

        Assert.Equal(expected, seen);
        // The script and the drag both showed up, so both were compared.
        Assert.Contains(captured, f => f.Steered == SteeredAxes.Horizontal);
        Assert.Contains(captured, f => f.Held && !f.Pressed);
        Assert.Contains(captured, f => f.Pressed && f.Released);
    }
}
