using System.Numerics;
using Swarmhold.Platform.Core;
using Swarmhold.Platform.Maths;
using Swarmhold.Platform.Rendering;
using Swarmhold.Platform.UI;

namespace Swarmhold.Desktop.Showcase;

/// <summary>Walks a figure round a small circle so the scene keeps changing, as a battle does.</summary>
internal sealed class ShowcaseWander : Component
{
    public Vector3 Centre;
    public float Radius = 0.6f;
    public float Speed = 1f;
    public float Phase;

    protected override void OnFrame()
    {
        float a = (float)Engine.Time.Time * Speed + Phase;
        var p = Centre + new Vector3(MathF.Cos(a) * Radius, 0, MathF.Sin(a) * Radius);
        Transform.Position = p;
        // Face along the walk: the tangent of the circle.
        Transform.Rotation = QuatMath.LookRotation(new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)), Vector3.UnitY);
    }
}

/// <summary>A hit flash: the body's emission goes white for a moment, twice a second.</summary>
internal sealed class ShowcaseFlash : Component
{
    public MeshRenderer? Body;

    protected override void OnFrame()
    {
        if (Body is null) return;
        bool on = (Engine.Time.Time % 1.0) < 0.6;
        Body.Material.SetColor(Material.Emission, on ? ColorRgba.White : ColorRgba.Black);
    }
}

/// <summary>Fires a particle burst at regular intervals.</summary>
internal sealed class ShowcaseFountain : Component
{
    public float Interval = 0.9f;
    public ColorRgba Color = new(1f, 0.75f, 0.2f, 1f);
    private double _next;

    protected override void OnFrame()
    {
        if (Engine.Time.Time < _next) return;
        _next = Engine.Time.Time + Interval;
        var obj = Engine.CreateObject("Burst");
        obj.Transform.Position = Transform.Position;
        var burst = obj.AddComponent<ParticleEffect>();
        burst.Count = 24;
        burst.Speed = 4.5f;
        burst.Size = 0.35f;
        burst.Lifetime = 1.4f;
        burst.Gravity = 5f;
        burst.StartColor = Color;
    }
}

/// <summary>Moves a slider's value back and forth.</summary>
internal sealed class ShowcaseSliderSweep : Component
{
    public UiSlider? Slider;
    public float Speed = 0.7f;

    protected override void OnFrame()
    {
        if (Slider is null) return;
        Slider.Value = 0.5f + 0.45f * MathF.Sin((float)Engine.Time.Time * Speed);
    }
}

/// <summary>A full-screen overlay that fades out after the start, as the game's black overlay does.</summary>
internal sealed class ShowcaseFade : Component
{
    public UiImage? Overlay;
    public float Seconds = 0.8f;

    protected override void OnFrame()
    {
        if (Overlay is null) return;
        float a = 1f - Math.Clamp((float)Engine.Time.Time / Seconds, 0f, 1f);
        Overlay.Color = new ColorRgba(0, 0, 0, a * 0.9f);
        if (a <= 0f) Overlay.SceneObject.SetActive(false);
    }
}
