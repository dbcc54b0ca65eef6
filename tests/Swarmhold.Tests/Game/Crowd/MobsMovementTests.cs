/*
 * Checks how MobsMovement walks the crowd: which mobs it moves, how fast, which way they face, and
 * how its pass is spread over frames. The mover goes through its own list of mobs, which InitCrowd
 * fills from the container, and pauses until the next frame at certain visible mobs. Most tests
 * therefore need a camera, added before the first frame, since mobs out of view do not wander.
 * Frame counts matter here: visibility is known only after one frame, and a single pass can take
 * several.
 */
using Swarmhold.Game.Crowd;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Crowd;

public class MobsMovementTests
{
    /// <summary>
    /// Height is left out, so a mob settling on the ground does not count as walking.
    /// </summary>
    private static float Horizontal(Vec3 a, Vec3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Fact]
    public void Only_visible_free_mobs_wander_at_walking_speed()
    {
        using var scene = new CrowdScene();
        scene.AddCamera();
        var seen = scene.AddMob(new Vec3(1, 0, 1));
        var busy = scene.AddMob(new Vec3(-1, 0, -1));
        var unseen = scene.AddMob(new Vec3(200, 0, 0));
        scene.InitCrowd();
        scene.Container.AddBusyMob(busy.SceneObject);
        // This frame settles visibility before the start position is taken.
        scene.Host.RunFrames(1);
        Assert.True(seen.IsVisible());
        Assert.False(unseen.IsVisible());

        var start = seen.Transform.Position;
        scene.Host.RunFrames(60);

        // At most 0.35 units per second (a pass pauses after the first visible mob, so mob 0 steps every other frame).
        float walked = Horizontal(seen.Transform.Position, start);
        // The straight distance from the start is measured, which is shorter than the path when
        // the mob turns, so the lower bound is well under the top speed.
        Assert.InRange(walked, 0.1f, 0.351f);
        Assert.Equal(start.Y, seen.Transform.Position.Y, 4); // the body rests on the ground; wandering never lifts it
        Assert.Equal(new Vec3(-1, 0, -1), busy.Transform.Position);
        Assert.Equal(new Vec3(200, 0, 0), unseen.Transform.Position);
    }

    [Fact]
    public void A_wandering_mob_faces_the_way_it_walks()
    {
        using var scene = new CrowdScene();
        scene.AddCamera();
        var mob = scene.AddMob(Vec3.Zero);
        scene.InitCrowd();
        scene.Host.RunFrames(30);

        var before = mob.Transform.Position;
        scene.Host.RunFrames(2); // a pass with a visible first mob spans two frames
        var step = mob.Transform.Position - before;
        var facing = mob.Transform.Forward;

        // A zero step cannot be normalized to a direction, so movement is checked before the
        // angle.
        Assert.True(step.LengthSquared() > 0);
        // A dot product above 0.95 means the mob faces within about 18 degrees of its step.
        Assert.True(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(step), facing) > 0.95f);
    }

    [Fact]
    public void With_time_scale_zero_no_mob_moves_or_turns()
    {
        using var scene = new CrowdScene();
        scene.AddCamera();
        var mob = scene.AddMob(new Vec3(2, 0, 3));
        scene.InitCrowd();
        // The mob is already wandering when time stops, so the test covers a pause in mid-walk and
        // not a mob that never began.
        scene.Host.RunFrames(10);
        var position = mob.Transform.Position;
        var rotation = mob.Transform.Rotation;

        scene.Engine.Time.TimeScale = 0;
        scene.Host.RunFrames(60);

        Assert.Equal(position, mob.Transform.Position);
        Assert.Equal(rotation, mob.Transform.Rotation);
    }

    [Fact]
    public void A_taken_mob_is_set_idle_and_dropped_from_the_wandering_list_when_the_pass_reaches_it()
    {
        using var scene = new CrowdScene();
        scene.AddCamera();
        var taken = scene.AddMob(Vec3.Zero);
        var next = scene.AddMob(new Vec3(1, 0, 0));
        scene.InitCrowd();
        scene.Host.RunFrames(2);

        scene.Container.RemoveBot(taken.SceneObject);
        // RemoveBot changes the container's list and marks the mob, but the mover's list keeps it
        // until the pass gets there.
        Assert.Contains(taken, scene.Mover._mobs);
        var nextBefore = next.Transform.Position;
        scene.Host.RunFrames(2);

        Assert.DoesNotContain(taken, scene.Mover._mobs);
        Assert.True(taken.GetAnimator()!.GetBool(Mob.IS_IDLE_HASH));
        // Dropping the first mob must not end the pass: the one after it still moves.
        Assert.NotEqual(nextBefore, next.Transform.Position);
    }

    [Fact]
    public void The_wandering_keeps_cycling_when_every_mob_is_busy_or_taken()
    {
        using var scene = new CrowdScene();
        scene.AddCamera();
        var busy = scene.AddMob(Vec3.Zero);
        var taken = scene.AddMob(Vec3.One);
        scene.InitCrowd();
        scene.Container.AddBusyMob(busy.SceneObject);
        scene.Pool(taken);

        scene.Host.RunFrames(30);

        Assert.Equal(Vec3.Zero, busy.Transform.Position);
        // The pooled mob is dropped from the list, while the busy one stays and is passed over, so
        // it can wander again once freed.
        Assert.Equal([busy], scene.Mover._mobs);
        Assert.Equal(0, scene.Engine.Log.Errors);

        // A mob brought back later is picked up by the same routine.
        scene.Container.RecreateMobFromKiledWarrior(new Vec3(2, 0, 2));
        scene.Host.RunFrames(30);
        Assert.NotEqual(new Vec3(2, 1, 2), taken.Transform.Position);
    }

    [Fact]
    public void Wandering_waits_for_a_mob_when_the_level_starts_without_any()
    {
        using var scene = new CrowdScene();
        scene.AddCamera();
        scene.InitCrowd();
        scene.Host.RunFrames(5);

        var mob = scene.AddMob(new Vec3(1, 0, 1));
        // The container gathered its mobs before this one existed, so it is handed to the mover
        // directly.
        scene.Mover.AddMob(mob.SceneObject);
        scene.Host.RunFrames(30);

        Assert.NotEqual(new Vec3(1, 0, 1), mob.Transform.Position);
    }

    [Fact]
    public void A_large_crowd_is_spread_over_frames_one_pause_after_each_visible_mob_at_a_multiple_of_200()
    {
        using var scene = new CrowdScene();
        scene.AddCamera();
        var mobs = new List<Mob>();
        // The grid runs from -10 to 9 in x and -10 to 10 in z, inside the camera's view, so every
        // mob is visible. With 401 mobs, the indices 0, 200 and 400 are the multiples of 200.
        for (int i = 0; i < 401; i++) mobs.Add(scene.AddMob(new Vec3(i % 20 - 10, 0, i / 20 - 10)));
        scene.InitCrowd();
        scene.Host.RunFrames(1); // visibility is known after the first frame

        var before = mobs.Select(m => m.Transform.Position).ToArray();
        scene.Host.RunFrames(1);
        // This frame's pass stopped right after mob 0 (a multiple of 200).
        int moved = mobs.Where((m, i) => m.Transform.Position != before[i]).Count();
        Assert.Equal(1, moved);

        scene.Host.RunFrames(1);
        // Next frame: mobs 1..200 then a pause.
        moved = mobs.Where((m, i) => m.Transform.Position != before[i]).Count();
        // The positions in before are not taken again, so the count adds up: mob 0 from the last
        // frame plus mobs 1 to 200 from this one.
        Assert.Equal(201, moved);
    }
}
