using Swarmhold.Game.Content.Templates;

namespace Swarmhold.Game.Hud.Feedback;

/// <summary>Sparks and a flash where a shot lands, a puff where a figure falls, debris where a base falls.</summary>
public sealed class HitEffects : LevelListenerComponent
{
    private static readonly Vec3 WarriorChest = new(0f, 0.75f, 0f);
    private static readonly Vec3 LeaderChest = new(0f, 1.05f, 0f);
    private static readonly Vec3 BaseWall = new(0f, 1.4f, 0f);
    private const float BASE_SPREAD = 1.35f;
    // An effect nobody can see is not worth making.
    private const float SEEN_RADIUS = 3f;

    internal ObjectTemplate? _spark;
    internal ObjectTemplate? _puff;
    internal ObjectTemplate? _debris;

    // Its own generator: the shared one belongs to the game's rules.
    private readonly GameRandom _random = new(20240611);

    public override void OnHappening(in Happening h)
    {
        switch (h.Kind)
        {
            case HappeningKind.WarriorHit:
                Spawn(_spark, h.At + WarriorChest);
                break;
            case HappeningKind.LeaderHit:
                Spawn(_spark, h.At + LeaderChest);
                break;
            case HappeningKind.BaseHit:
                Spawn(_spark, OnWall(h.At));
                break;
            case HappeningKind.WarriorDied:
            case HappeningKind.LeaderFell:
                if (h.Leader is { } leader && Spawn(_puff, h.At + WarriorChest * 0.6f) is { } puff)
                    EffectTemplates.TintDeathPuff(puff, leader.GetCharacterColor());
                break;
            case HappeningKind.BaseFell:
                if (h.Base is { } fallen && Spawn(_debris, h.At + BaseWall, always: true) is { } debris)
                    EffectTemplates.TintBaseDebris(debris, fallen.GetBaseColor());
                break;
        }
    }

    /// <summary>
    /// A point on the camera's side of a base's wall, spread so that a volley does not pile up on
    /// one spot, and outside the building so the building does not hide it.
    /// </summary>
    private Vec3 OnWall(Vec3 basePosition)
    {
        var toCamera = Engine.MainCamera is { } camera ? camera.Transform.Position - basePosition : -Vec3.UnitZ;
        float facing = MathF.Atan2(toCamera.X, toCamera.Z) + _random.Range(-1.1f, 1.1f);
        var side = new Vec3(MathF.Sin(facing), 0f, MathF.Cos(facing)) * BASE_SPREAD;
        return basePosition + BaseWall + side + new Vec3(0f, _random.Range(-0.5f, 0.7f), 0f);
    }

    private SceneObject? Spawn(ObjectTemplate? template, Vec3 at, bool always = false)
    {
        if (template is null) return null;
        var camera = Engine.MainCamera;
        if (!always && camera is not null && !camera.SeesSphere(at, SEEN_RADIUS)) return null;
        return Engine.Instantiate(template, at, Quat.Identity);
    }
}
