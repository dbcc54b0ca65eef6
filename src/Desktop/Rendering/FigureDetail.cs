using System.Numerics;
using Swarmhold.Game.SceneBuilding;
using Swarmhold.Platform.Maths;
using Swarmhold.Platform.Rendering;

namespace Swarmhold.Desktop.Rendering;

/// <summary>How a figure shows this frame: all its parts go the same way.</summary>
internal enum FigureView
{
    /// <summary>Not a figure: each part is judged on its own.</summary>
    None,
    /// <summary>Out of view: its body parts are not drawn, nor posed.</summary>
    Hidden,
    Near,
    /// <summary>Small on screen: its parts take their cheap cut.</summary>
    Far,
}

/// <summary>
/// Which cut a figure takes, by its size on screen: the share of the view's height it covers,
/// whatever the camera's distance, zoom or the window's size. Judged from the figure's root once
/// for all its parts, before any of them is posed.
/// </summary>
internal static class FigureDetail
{
    /// <summary>Height of a figure's torso above its root, at unit scale: where its distance is taken.</summary>
    public const float CentreHeight = 0.6f;

    /// <summary>Reach of every body part from the torso, at unit scale: a leader's banner and a raised rifle included.</summary>
    public const float Reach = 3f;

    private static readonly float TanHalfLevelView = MathF.Tan(LevelSceneBuilder.CAMERA_FIELD_OF_VIEW * 0.5f * QuatMath.Deg2Rad);

    /// <summary>
    /// The distance at which a figure of unit scale is as small on screen as it is at
    /// <see cref="SceneCollector.FarDistance"/> through a level's own camera.
    /// </summary>
    public static float FarDistance(float fieldOfView)
    {
        float tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * QuatMath.Deg2Rad);
        return SceneCollector.FarDistance * TanHalfLevelView / tanHalf;
    }

    public static FigureView Judge(in ViewVolume view, Vector3 eye, float farDistance, Vector3 root, Vector3 scale)
    {
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var centre = root + new Vector3(0f, CentreHeight * s, 0f);
        if (!view.Contains(centre, Reach * s)) return FigureView.Hidden;
        float far = farDistance * s;
        return Vector3.DistanceSquared(centre, eye) > far * far ? FigureView.Far : FigureView.Near;
    }
}
