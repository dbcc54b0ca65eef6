/*
 * Checks how MobsContainer keeps track of the mobs in play: gathering them at level start, range
 * queries, busy and taken states, random picks, and the pool that brings mobs back after a death.
 * Each test places mobs in a CrowdScene and then calls InitCrowd, which fills the container and
 * hands its list to the wandering mover. Mobs must be placed, tagged or switched off before that
 * call to affect what is gathered. Some tests also look into the mover's list, because the two
 * lists have to agree after a mob returns.
 */
using Swarmhold.Game.Crowd;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Crowd;

public class MobsContainerTests
{
    [Theory]
    [InlineData(2f, 0f, 2f, false)]        // exactly at range: out
    [InlineData(1.999f, 0f, 2f, true)]
    [InlineData(1.5f, 1.5f, 2f, false)]    // the height counts: 2.12 away
    [InlineData(0f, 0f, 0f, false)]        // zero range finds nothing, not even a mob on the point
    public void Range_query_is_strict_and_three_dimensional(float x, float y, float range, bool expected)
    {
        using var scene = new CrowdScene();
        // The query is centred on (10, 0, 0), so x and y are the mob's offsets from that point.
        var mob = scene.AddMob(new Vec3(10 + x, y, 0));
        scene.InitCrowd();

        var found = scene.Container.GetMobsInRange(new Vec3(10, 0, 0), range);

        Assert.Equal(expected, found.Contains(mob.SceneObject));
    }

    [Fact]
    public void Range_query_keeps_list_order_includes_busy_mobs_and_leaves_out_taken_ones()
    {
        using var scene = new CrowdScene();
        var a = scene.AddMob(new Vec3(1, 0, 0));
        var b = scene.AddMob(new Vec3(0, 0, 1));
        var c = scene.AddMob(new Vec3(-1, 0, 0));
        scene.InitCrowd();
        // Being busy leaves a mob in the list, while RemoveBot takes it out; of a, b, c the query
        // must therefore return b, c in that order.
        scene.Container.AddBusyMob(b.SceneObject);
        scene.Container.RemoveBot(a.SceneObject);

        var found = scene.Container.GetMobsInRange(Vec3.Zero, 5);
        var again = scene.Container.GetMobsInRange(Vec3.Zero, 5);

        Assert.Equal([b.SceneObject, c.SceneObject], found);
        // Each query returns a new list, so a caller may keep one result while asking again.
        Assert.NotSame(found, again);
    }

    [Fact]
    public void Init_takes_only_active_objects_tagged_mob_in_scene_order()
    {
        using var scene = new CrowdScene();
        var first = scene.AddMob(new Vec3(1, 0, 0));
        scene.AddMob(new Vec3(2, 0, 0), tag: "Untagged");
        var off = scene.AddMob(new Vec3(3, 0, 0));
        // Switched off before InitCrowd, this mob has the right tag but is not active, so it tests
        // that condition by itself.
        off.SceneObject.SetActive(false);
        var last = scene.AddMob(new Vec3(4, 0, 0));

        scene.InitCrowd();

        Assert.Equal([first.SceneObject, last.SceneObject], scene.Container.GetMobsList());
        // The mover holds the Mob components of the same objects, in the same order as the
        // container's list.
        Assert.Equal([first, last], scene.Mover._mobs);
    }

    [Fact]
    public void Busy_and_free_transitions_set_the_flags_and_the_running_animation()
    {
        using var scene = new CrowdScene();
        var mob = scene.AddMob(Vec3.Zero);
        scene.InitCrowd();
        var anim = mob.GetAnimator()!;

        scene.Container.AddBusyMob(mob.SceneObject);
        Assert.True(mob.IsBusy);
        // The two flags swap together: a busy mob runs out and does not walk, and freeing it
        // reverses both.
        Assert.False(anim.GetBool(Mob.IS_WALKING_HASH));
        Assert.True(anim.GetBool(Mob.IS_RUNNING_OUT_HASH));

        scene.Container.RemoveBusyMob(mob.SceneObject);
        Assert.False(mob.IsBusy);
        Assert.True(anim.GetBool(Mob.IS_WALKING_HASH));
        Assert.False(anim.GetBool(Mob.IS_RUNNING_OUT_HASH));
    }

    [Fact]
    public void Taking_a_mob_twice_is_harmless()
    {
        using var scene = new CrowdScene();
        var a = scene.AddMob(Vec3.Zero);
        var b = scene.AddMob(Vec3.One);
        scene.InitCrowd();

        scene.Container.RemoveBot(a.SceneObject);
        // The second call finds the mob already gone; it must neither throw nor take b out in its
        // place.
        scene.Container.RemoveBot(a.SceneObject);

        Assert.True(a.IsTaken);
        Assert.Equal([b.SceneObject], scene.Container.GetMobsList());
    }

    [Fact]
    public void Pooled_mobs_come_back_oldest_first_one_unit_above_the_death_point_free_and_with_their_noise_offset()
    {
        using var scene = new CrowdScene();
        var a = scene.AddMob(new Vec3(1, 0, 0));
        var b = scene.AddMob(new Vec3(2, 0, 0));
        var stays = scene.AddMob(new Vec3(3, 0, 0));
        scene.InitCrowd();
        // The ids are drawn on the first frame, so they can be read for later comparison only
        // after it.
        scene.Host.RunFrames(1);
        float idA = a.UniqueInstanceID, idB = b.UniqueInstanceID;
        scene.Container.AddBusyMob(b.SceneObject);
        b.GetComponent<Rigidbody>()!.Velocity = new Vec3(4, 0, 0); // still pushed when it was armed
        // The pool order is b, then a, the reverse of the order they were placed in, so getting b
        // back first shows that the pool decides and not the scene order.
        scene.Pool(b);
        scene.Pool(a);

        scene.Container.RecreateMobFromKiledWarrior(new Vec3(5, 0, 7));

        Assert.True(b.SceneObject.ActiveSelf);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(new Vec3(5, 1, 7), b.Transform.Position);
        Assert.Equal(Vec3.Zero, b.GetComponent<Rigidbody>()!.Velocity);
        Assert.False(b.IsBusy);
        Assert.False(b.IsTaken);
        // A returning mob goes to the end of the list: b was second at the start and now comes
        // after the mob that stayed.
        Assert.Equal([stays.SceneObject, b.SceneObject], scene.Container.GetMobsList());
        Assert.Contains(b, scene.Mover._mobs);
        Assert.Equal([a.SceneObject], scene.Container._deactivatedMobs);

        // Frames run after b is switched on again, so an id drawn anew on reactivation would show
        // up in the last assertion.
        scene.Host.RunFrames(2);
        scene.Container.RecreateMobFromKiledWarrior(new Vec3(-1, 2, 0));
        // The height is added to the death point's own: 2 + 1 = 3.
        Assert.Equal(new Vec3(-1, 3, 0), a.Transform.Position);
        Assert.Equal(idA, a.UniqueInstanceID);
        Assert.Equal(idB, b.UniqueInstanceID);
    }

    [Fact]
    public void A_death_with_an_empty_pool_brings_no_mob_back()
    {
        using var scene = new CrowdScene();
        var mob = scene.AddMob(Vec3.Zero);
        scene.InitCrowd();

        scene.Container.RecreateMobFromKiledWarrior(new Vec3(9, 0, 9));

        // With nothing pooled, the death must neither create a mob nor move the one in play.
        Assert.Equal([mob.SceneObject], scene.Container.GetMobsList());
        Assert.Equal(Vec3.Zero, mob.Transform.Position);
    }

    [Fact]
    public void Unique_instance_ids_are_whole_numbers_below_ten_thousand_drawn_on_the_first_frame()
    {
        using var scene = new CrowdScene();
        var mobs = new List<Mob>();
        for (int i = 0; i < 50; i++) mobs.Add(scene.AddMob(new Vec3(i, 0, 0)));
        scene.InitCrowd();
        scene.Host.RunFrames(1);

        Assert.All(mobs, m => Assert.InRange(m.UniqueInstanceID, 0, 9999));
        Assert.All(mobs, m => Assert.Equal(MathF.Floor(m.UniqueInstanceID), m.UniqueInstanceID));
        // Ids may repeat by chance. Fifty even draws from 10,000 values give about 50 * 49 / 2 /
        // 10,000 = 0.12 equal pairs, so more than 40 distinct ids leaves ample room.
        Assert.True(mobs.Select(m => m.UniqueInstanceID).Distinct().Count() > 40);
    }

    [Fact]
    public void Random_not_busy_mob_never_picks_a_busy_one()
    {
        using var scene = new CrowdScene();
        var mobs = new List<Mob>();
        for (int i = 0; i < 6; i++) mobs.Add(scene.AddMob(new Vec3(i, 0, 0)));
        scene.InitCrowd();
        // Five of six are busy, which leaves index 5 as the one valid answer.
        for (int i = 0; i < 5; i++) scene.Container.AddBusyMob(mobs[i].SceneObject);

        // A pick that ignored the busy flag would have to hit a one in six chance twenty times in
        // a row to pass.
        for (int draw = 0; draw < 20; draw++)
            Assert.Same(mobs[5].SceneObject, scene.Container.GetRandomNotBusyMob());
    }

    [Theory]
    [InlineData(0, false)]   // nothing in play
    [InlineData(3, true)]    // every mob busy
    public void Random_not_busy_mob_is_none_when_there_is_no_free_mob(int mobs, bool allBusy)
    {
        using var scene = new CrowdScene();
        var list = new List<Mob>();
        for (int i = 0; i < mobs; i++) list.Add(scene.AddMob(new Vec3(i, 0, 0)));
        scene.InitCrowd();
        if (allBusy) foreach (var m in list) scene.Container.AddBusyMob(m.SceneObject);

        // Both cases must end in null. A search that kept drawing until it met a free mob would
        // never return when all three are busy.
        Assert.Null(scene.Container.GetRandomNotBusyMob());
    }
}
