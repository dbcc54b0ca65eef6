namespace Swarmhold.Game.Locomotion;

/// <summary>The sweeping rules both movers share: what lies in front, pushing, arriving, releasing.</summary>
internal static class MobSweeping
{
    /// <summary>Positive in front of the model, negative behind; vectors not normalised.</summary>
    public static float GetDot(Transform model, Rigidbody mob) =>
        Vec3.Dot(model.Forward, mob.Position - model.Position);

    /// <summary>Adds the mobs in range that are in front and not taken, marking each busy.</summary>
    public static void Search(MobsContainer mobs, List<SceneObject> found, List<Rigidbody> swept, Transform model, float pushingRange)
    {
        mobs.GetMobsInRange(model.Position, pushingRange, found);
        for (int i = 0; i < found.Count; i++)
        {
            var mobObject = found[i];
            var body = mobObject.GetComponent<Rigidbody>();
            if (body is null || swept.Contains(body)) continue;
            if (GetDot(model, body) <= 0f) continue;
            if (mobObject.GetComponent<Mob>() is { IsTaken: true }) continue;
            swept.Add(body);
            mobs.AddBusyMob(mobObject);
        }
        found.Clear();
    }

    public static void ReleaseAll(MobsContainer mobs, List<Rigidbody> swept)
    {
        for (int i = 0; i < swept.Count; i++) mobs.RemoveBusyMob(swept[i].SceneObject);
        swept.Clear();
    }

    /// <summary>Releases the mobs whose squared ground distance from the model exceeds 1.2 × range².</summary>
    public static void ReleaseLeftBehind(MobsContainer mobs, List<Rigidbody> swept, Transform model, float pushingRange)
    {
        float limit = 1.2f * pushingRange * pushingRange;
        var modelPosition = model.Position;
        int i = 0;
        while (i < swept.Count)
        {
            var body = swept[i];
            if (Extentions.RemoveY(body.Position - modelPosition).LengthSquared() > limit)
            {
                mobs.RemoveBusyMob(body.SceneObject);
                swept.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    /// <summary>
    /// A mob handed to a base by another leader, or pooled since, is no longer ours to push:
    /// handing it over a second time would arm it twice.
    /// </summary>
    public static bool IsGone(Rigidbody mob) =>
        !mob.Exists() || !mob.SceneObject.ActiveInHierarchy || mob.SceneObject.GetComponent<Mob>() is { IsTaken: true };

    /// <summary>Pushes the mob along the model's facing, faster the closer it is, and turns it that way.</summary>
    public static void Push(Rigidbody mob, Transform model, float pushingRange, float lowSpeed, float highSpeed, float movementSpeed, float deltaTime)
    {
        var modelPosition = model.Position;
        float d = Extentions.RemoveY(modelPosition - mob.Position).Length();
        float f = pushingRange > 0f ? QuatMath.Clamp01(1f - d / pushingRange) : 0f;
        float s = lowSpeed + (highSpeed - lowSpeed) * f;
        var forward = model.Forward;
        float k = QuatMath.Clamp01(deltaTime * 1.5f);
        mob.Position += forward * s * movementSpeed * k;
        mob.Rotation = QuatMath.Lerp(mob.Rotation, QuatMath.LookRotation(forward, Vec3.UnitY), deltaTime * 10f);
    }

    /// <summary>Strictly inside the base's radius, all three components counted.</summary>
    public static bool IsInsideBase(Base ownBase, Rigidbody mob) =>
        Vec3.Distance(ownBase.Transform.Position, mob.Position) < ownBase.GetRadius();

    /// <summary>Hands the mob to the base: it is taken and leaves the pool, whether or not the base arms it.</summary>
    public static void Deliver(Base ownBase, MobsContainer mobs, Character character, Rigidbody mob, bool isPlaceInstantlyAtPlayer)
    {
        var mobObject = mob.SceneObject;
        ownBase.StartCreatingWarrior(mobObject, character, isPlaceInstantlyAtPlayer);
        mobs.RemoveBot(mobObject);
    }
}
