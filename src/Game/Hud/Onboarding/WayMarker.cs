namespace Swarmhold.Game.Hud.Onboarding;

/// <summary>A trail of dots on the ground from the player's leader to its base, flowing toward the base.</summary>
public sealed class WayMarker : Component
{
    public const float SPACING = 1.3f;
    private const float FLOW_SPEED = 2.4f;
    private const float START_GAP = 1.4f;
    private const float FADE_IN_SECONDS = 0.3f;

    internal SpriteRenderer[] _dots = [];
    internal ColorRgba _color = ColorRgba.White;
    private float _flow;
    private float _strength;
    private bool _wanted;
    private Vec3 _from, _to;
    private float _stopShort;

    public int DotsShown
    {
        get
        {
            int n = 0;
            foreach (var d in _dots) if (d.SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>Marks the way for this frame; the dots stop short of <paramref name="stopShort"/> from the base's centre.</summary>
    public void Mark(Vec3 from, Vec3 to, float stopShort, ColorRgba color)
    {
        _wanted = true;
        _from = from;
        _to = to;
        _stopShort = stopShort;
        _color = color;
    }

    protected override void OnLateFrame()
    {
        float dt = Engine.Time.DeltaTime;
        _strength = Math.Clamp(_strength + (_wanted ? dt : -dt) / FADE_IN_SECONDS, 0f, 1f);
        _flow = (_flow + dt * FLOW_SPEED) % SPACING;
        var d = new Vec3(_to.X - _from.X, 0f, _to.Z - _from.Z);
        float length = d.Length() - _stopShort;
        var along = length > 0f ? Vec3.Normalize(d) : Vec3.Zero;
        for (int i = 0; i < _dots.Length; i++)
        {
            var dot = _dots[i];
            float at = START_GAP + i * SPACING + _flow;
            bool on = _strength > 0f && at < length;
            if (dot.SceneObject.ActiveSelf != on) dot.SceneObject.SetActive(on);
            if (!on) continue;
            // Dots swell in near the leader and thin out at the base.
            float ends = MathF.Min(Math.Clamp((at - START_GAP) / SPACING, 0f, 1f), Math.Clamp((length - at) / SPACING, 0f, 1f));
            dot.Transform.Position = new Vec3(_from.X, 0.03f, _from.Z) + along * at;
            dot.Color = _color.WithAlpha(0.95f * _strength * ends);
        }
        _wanted = false;
    }
}
