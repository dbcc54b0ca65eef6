/*
 * Checks how the input layer turns raw device state into axis values. Device axes are targets that
 * GetAxis approaches frame by frame, while virtual axes and mouse deltas are read back directly,
 * so those tests need no frame after setting them.
 */
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class InputAxesTests
{
    [Fact]
    public void Keyboard_axes_ramp_up_fall_back_and_snap_through_zero_on_reversal()
    {
        using var host = new TestHost();
        var input = host.Engine.Input;

        // Each frame moves the axis by 0.05, so 20 frames reach 1, and further frames hold it
        // there.
        input.SetDeviceAxes(1, 0);
        host.RunFrames(1);
        Assert.Equal(0.05f, input.GetAxis(InputState.Horizontal), 1e-5f);
        host.RunFrames(19);
        Assert.Equal(1f, input.GetAxis(InputState.Horizontal), 1e-5f);
        host.RunFrames(5);
        Assert.Equal(1f, input.GetAxis(InputState.Horizontal));

        input.SetDeviceAxes(0, 0);
        host.RunFrames(10);
        Assert.Equal(0.5f, input.GetAxis(InputState.Horizontal), 1e-4f);

        // The axis is at 0.5. Reversing drops it to 0 before the step, giving -0.05; without the
        // snap it would read 0.45.
        input.SetDeviceAxes(-1, 0);
        host.RunFrames(1);
        Assert.Equal(-0.05f, input.GetAxis(InputState.Horizontal), 1e-5f);
    }

    [Fact]
    public void Smoothing_runs_on_real_time_so_a_paused_game_still_reads_the_keys()
    {
        using var host = new TestHost();
        host.Engine.Time.TimeScale = 0;
        host.Engine.Input.SetDeviceAxes(0, -1);
        host.RunFrames(20);
        Assert.Equal(-1f, host.Engine.Input.GetAxis(InputState.Vertical), 1e-5f);
    }

    [Fact]
    public void Virtual_axes_are_clamped_win_over_devices_and_can_be_cleared()
    {
        using var host = new TestHost();
        var input = host.Engine.Input;
        input.SetDeviceAxes(1, 1);
        host.RunFrames(30);

        // Held to the range -1 to 1, and it overrides this axis alone; Horizontal still reads the
        // device.
        input.SetVirtualAxis(InputState.Vertical, -7f);
        Assert.Equal(-1f, input.GetAxis(InputState.Vertical));
        Assert.Equal(1f, input.GetAxis(InputState.Horizontal), 1e-5f);

        input.ClearVirtualAxes();
        // The device value was kept underneath, so it returns at once with no new ramp.
        Assert.Equal(1f, input.GetAxis(InputState.Vertical), 1e-5f);
    }

    [Fact]
    public void Mouse_deltas_and_unknown_axes()
    {
        using var host = new TestHost();
        host.Engine.Input.SetMouseDelta(2.5f, -1f);
        Assert.Equal((2.5f, -1f), (host.Engine.Input.GetAxis(InputState.MouseX), host.Engine.Input.GetAxis(InputState.MouseY)));
        // An unknown name reads as 0 instead of throwing.
        Assert.Equal(0f, host.Engine.Input.GetAxis("Fire1"));
    }
}
