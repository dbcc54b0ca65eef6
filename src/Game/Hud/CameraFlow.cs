namespace Swarmhold.Game.Hud;

/// <summary>A free-look camera on the engine's own mouse and keyboard axes (not the joystick).</summary>
public sealed class CameraFlow : Component
{
    private const float AXIS_RATE = 30f;

    internal float sensetivityHor = 9f;
    internal float sensetivityVert = 9f;
    internal float minimumVert = -45f;
    internal float maximumVert = 45f;
    internal float speed = 0.025f;
    internal float _rotationX;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        float dt = Engine.Time.DeltaTime;

        _rotationX -= input.GetAxis(InputState.MouseY) * sensetivityVert * dt * AXIS_RATE;
        _rotationX = Math.Clamp(_rotationX, minimumVert, maximumVert);
        float yaw = Transform.LocalEulerAngles.Y + input.GetAxis(InputState.MouseX) * sensetivityHor * dt * AXIS_RATE;
        Transform.LocalEulerAngles = new Vec3(_rotationX, yaw, 0f);

        // A fixed step per frame, whatever the frame's length.
        Transform.Translate(new Vec3(input.GetAxis(InputState.Horizontal) * speed, 0f, input.GetAxis(InputState.Vertical) * speed));
    }
}
