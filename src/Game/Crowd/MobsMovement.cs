/*
 * Collects the Mob components given through Init or AddMob in one list, which a single endless
 * routine walks. Each pass drops taken mobs and lets Wander turn and move those that are visible
 * and not busy. The list can change while the routine is suspended, so the index is checked
 * against the current count.
 */
namespace Swarmhold.Game.Crowd;

/// <summary>Makes the visible free mobs wander, pass after pass.</summary>
public sealed class MobsMovement : Component
{
    private const float WALK_SPEED = 0.35f;
    private const int MOBS_PER_FRAME_SLICE = 200;

    internal readonly List<Mob> _mobs = new();
    private Func<bool>? _isEmpty;

    public void Init(List<SceneObject> mobs)
    {
        for (int i = 0; i < mobs.Count; i++)
        {
            var mob = mobs[i].GetComponent<Mob>();
            if (mob is not null) _mobs.Add(mob);
        }
        StartRoutine(MobsMovementEvent());
    }

    public void AddMob(SceneObject newMob)
    {
        var mob = newMob.GetComponent<Mob>();
        if (mob is null) return;
        // Clears an earlier taken mark, which would make the next pass drop the mob again.
        mob.IsBusy = false;
        mob.IsTaken = false;
        _mobs.Add(mob);
    }

    private IEnumerator<Wait> MobsMovementEvent()
    {
        _isEmpty ??= () => _mobs.Count == 0;
        yield return Wait.While(_isEmpty);
        float timer = 0f;
        while (true)
        {
            timer += Engine.Time.DeltaTime / 10f;
            int i = 0;
            while (i < _mobs.Count)
            {
                if (_mobs[i].IsTaken)
                {
                    // The entry moving into place i is handled below without its own taken test.
                    _mobs[i].SetIdle();
                    _mobs.RemoveAt(i);
                }
                // Removing the last entry leaves i equal to Count, so indexing would throw.
                if (i >= _mobs.Count) break;
                var mob = _mobs[i];
                if (mob.IsVisible())
                {
                    if (!mob.IsBusy) Wander(mob, timer);
                    // Large crowds are spread over several frames.
                    if (i % MOBS_PER_FRAME_SLICE == 0) yield return Wait.NextFrame;
                }
                i++;
            }
            // Hands control back even when the list is empty; without it the outer loop would
            // never end the frame.
            yield return Wait.NextFrame;
        }
    }

    private void Wander(Mob mob, float timer)
    {
        float dt = Engine.Time.DeltaTime;
        // The ID shifts each mob along the noise, so neighbours don't all turn alike.
        float seed = timer + mob.UniqueInstanceID;
        float n = Perlin.Noise(seed, seed);
        float angle = (n - 0.5f) * 1.5f * 360f * 2f;
        // Noise 0.75 gives 270 degrees, a heading along -X; 0.9 gives 432, which becomes 0, a
        // heading along +Z.
        if (angle > 360f) angle = 0f;
        float rad = angle * QuatMath.Deg2Rad;
        var dir = new Vec3(MathF.Sin(rad), 0f, MathF.Cos(rad));

        var t = mob.Transform;
        var position = t.Position;
        var newPosition = position + dir * dt * WALK_SPEED;
        var look = QuatMath.LookRotation(newPosition - position, Vec3.UnitY);
        t.Rotation = QuatMath.Lerp(t.Rotation, look, dt * 20f);
        t.Position = newPosition;
    }
}
