namespace Swarmhold.Game.Hud.Feedback;

/// <summary>
/// A new warrior pops in: it grows out of the ground stretched tall, squashes, and settles. Only
/// the figure's model is scaled, and it is back to its own scale well before the warrior joins
/// its leader and can shoot.
/// </summary>
public sealed class WarriorPopIn : LevelListenerComponent
{
    public const int MAX_POPS = 48;
    public const float SECONDS = 0.42f;
    private const float GROW_SECONDS = 0.09f;

    private struct Pop
    {
        public Transform? Model;
        // The warrior may die and its object come back as a new one before the pop is over.
        public ObjectRef Owner;
        public Vec3 Scale;
        public float Age;
    }

    private readonly Pop[] _pops = new Pop[MAX_POPS];

    public int Running
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MAX_POPS; i++) if (_pops[i].Model is not null) n++;
            return n;
        }
    }

    public override void OnHappening(in Happening h)
    {
        if (h.Kind != HappeningKind.WarriorCreated || h.Warrior?.GetAnimator()?.SceneObject.Transform is not { } model) return;
        for (int i = 0; i < MAX_POPS; i++)
        {
            if (_pops[i].Model is not null) continue;
            _pops[i] = new Pop { Model = model, Owner = model.SceneObject, Scale = model.LocalScale, Age = 0f };
            model.LocalScale = _pops[i].Scale * 0.2f;
            return;
        }
        // A burst of births beyond the pool just appears.
    }

    protected override void OnLateFrame()
    {
        float dt = Engine.Time.DeltaTime;
        for (int i = 0; i < MAX_POPS; i++)
        {
            ref var pop = ref _pops[i];
            var model = pop.Model;
            if (model is null) continue;
            if (!pop.Owner.Exists())
            {
                pop.Model = null;
                continue;
            }
            pop.Age += dt;
            if (pop.Age >= SECONDS)
            {
                model.LocalScale = pop.Scale;
                pop.Model = null;
                continue;
            }
            model.LocalScale = Squash(pop.Age) * pop.Scale;
        }
    }

    /// <summary>Per-axis factors at an age: quick growth, tall and thin, then short and wide, then still.</summary>
    internal static Vec3 Squash(float age)
    {
        float grow = 0.2f + 0.8f * Tween.OutQuad(age / GROW_SECONDS);
        float q = Math.Clamp((age - GROW_SECONDS) / (SECONDS - GROW_SECONDS), 0f, 1f);
        float wobble = 0.28f * MathF.Cos(q * 2.5f * MathF.PI) * (1f - q) * (1f - q);
        float tall = grow * (1f + wobble);
        float wide = grow * (1f - 0.5f * wobble);
        return new Vec3(wide, tall, wide);
    }
}
