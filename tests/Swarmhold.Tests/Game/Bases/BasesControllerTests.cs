/*
 * Checks the questions the game asks of BasesController: the nearest enemy in fighting range, a
 * random target, the standing bases and the player's base. BaseScene adds bases to the controller
 * in the order of the calls, and AddCaller supplies a leader with just a position and an own base.
 * Destroyed bases stay registered, so the tests pin down which queries skip them and which still
 * return them. No test runs a frame, as the answers follow from the current state. The last test
 * is separate and covers the tinting of the creation effect.
 */
using Swarmhold.Game.Bases;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Bases;

public class BasesControllerTests
{
    [Theory]
    [InlineData(10f, 10f, false)]      // exactly at range: out
    [InlineData(9.99f, 10f, true)]
    [InlineData(0f, 10f, true)]
    public void Fighting_range_is_strict(float distance, float range, bool found)
    {
        using var scene = new BaseScene();
        // The own base is 50 units off, well outside the range, so the enemy alone decides the
        // result.
        var own = scene.AddBase(new Vec3(-50, 0, 0));
        var enemy = scene.AddBase(new Vec3(distance, 0, 0));
        var caller = scene.AddCaller(Vec3.Zero, own);

        Assert.Equal(found ? enemy : null, scene.Controller.GetBaseInFightingRange(caller, range));
    }

    /// <summary>
    /// The point (3, 4, 0) lies 5 units from the caller, so a range of 5 misses it and 5.01 finds
    /// it. Measured on the ground it would be only 3 away and already found at 5. The caller has no
    /// own base here, which the query must accept.
    /// </summary>
    [Fact]
    public void Fighting_range_measures_in_three_dimensions()
    {
        using var scene = new BaseScene();
        var enemy = scene.AddBase(new Vec3(3, 4, 0));
        var caller = scene.AddCaller(Vec3.Zero, null);

        Assert.Null(scene.Controller.GetBaseInFightingRange(caller, 5f));
        Assert.Same(enemy, scene.Controller.GetBaseInFightingRange(caller, 5.01f));
    }

    /// <summary>
    /// From the caller at z = 0.5 the own base is 0.5 away, the destroyed one about 1.12, the two
    /// tied ones about 5.02 and the far one 7.5. The two nearest must be skipped for different
    /// reasons, and the tie is settled by the order of registration.
    /// </summary>
    [Fact]
    public void The_nearest_standing_enemy_base_wins_and_ties_go_to_the_first_registered()
    {
        using var scene = new BaseScene();
        var own = scene.AddBase(Vec3.Zero);
        var far = scene.AddBase(new Vec3(0, 0, 8));
        var tieFirst = scene.AddBase(new Vec3(5, 0, 0));
        var tieSecond = scene.AddBase(new Vec3(-5, 0, 0));
        var nearButDestroyed = scene.AddBase(new Vec3(1, 0, 0));
        BaseScene.Destroy(nearButDestroyed);
        var caller = scene.AddCaller(new Vec3(0, 0, 0.5f), own);

        Assert.Same(tieFirst, scene.Controller.GetBaseInFightingRange(caller, 20f));

        // Taking the winner away each time brings up the next candidate: the other half of the tie
        // first, then the far base.
        BaseScene.Destroy(tieFirst);
        Assert.Same(tieSecond, scene.Controller.GetBaseInFightingRange(caller, 20f));
        BaseScene.Destroy(tieSecond);
        Assert.Same(far, scene.Controller.GetBaseInFightingRange(caller, 20f));
    }

    [Fact]
    public void The_callers_own_base_is_never_in_fighting_range()
    {
        using var scene = new BaseScene();
        // One unit away with a range of 1000, so distance cannot be what keeps it out.
        var own = scene.AddBase(new Vec3(1, 0, 0));
        var caller = scene.AddCaller(Vec3.Zero, own);

        Assert.Null(scene.Controller.GetBaseInFightingRange(caller, 1000f));
    }

    [Fact]
    public void Random_base_is_never_the_standing_own_base_and_can_be_a_destroyed_enemy()
    {
        using var scene = new BaseScene();
        var own = scene.AddBase(Vec3.Zero);
        var a = scene.AddBase(new Vec3(10, 0, 0));
        var b = scene.AddBase(new Vec3(20, 0, 0));
        BaseScene.Destroy(b);

        var drawn = new HashSet<Base>();
        // Enough draws that missing one of the two candidates by chance is practically impossible.
        // Comparing whole sets then shows that the destroyed base was drawn and the own base was
        // not.
        for (int i = 0; i < 200; i++) drawn.Add(scene.Controller.GetRandomBase(own)!);

        Assert.Equal(new HashSet<Base> { a, b }, drawn);
    }

    [Fact]
    public void Random_base_can_return_the_own_base_once_it_has_fallen()
    {
        using var scene = new BaseScene();
        var own = scene.AddBase(Vec3.Zero);
        scene.AddBase(new Vec3(10, 0, 0));
        // The own base is left out of the draw only while it stands, so once fallen it becomes a
        // possible result. The loop ends at the first time it is seen.
        BaseScene.Destroy(own);

        bool sawOwn = false;
        for (int i = 0; i < 200 && !sawOwn; i++) sawOwn = scene.Controller.GetRandomBase(own) == own;

        Assert.True(sawOwn);
    }

    [Fact]
    public void Random_base_is_none_when_there_is_no_other_base()
    {
        using var scene = new BaseScene();
        var own = scene.AddBase(Vec3.Zero);
        // Not known to the controller, so it can ask for a target but cannot be one. Asked on its
        // behalf, the only registered base is the only possible answer.
        var unregistered = scene.AddBase(Vec3.One, register: false);

        Assert.Null(scene.Controller.GetRandomBase(own));
        Assert.Same(own, scene.Controller.GetRandomBase(unregistered));
    }

    [Fact]
    public void Standing_bases_are_counted_and_the_survivor_is_found()
    {
        using var scene = new BaseScene();
        var a = scene.AddBase(Vec3.Zero);
        var b = scene.AddBase(Vec3.One);
        var c = scene.AddBase(Vec3.UnitX);
        Assert.Equal(3, scene.Controller.GetActiveBasesAmount());
        // While several bases stand, the first registered one is returned.
        Assert.Same(a, scene.Controller.GetActiveBase());

        // The survivor is the middle one in registration order, so the query has to look past a
        // fallen first base and cannot simply take the last.
        BaseScene.Destroy(a);
        BaseScene.Destroy(c);
        Assert.Equal(1, scene.Controller.GetActiveBasesAmount());
        Assert.Same(b, scene.Controller.GetActiveBase());

        BaseScene.Destroy(b);
        Assert.Equal(0, scene.Controller.GetActiveBasesAmount());
        Assert.Null(scene.Controller.GetActiveBase());
    }

    [Fact]
    public void The_player_base_is_found_even_after_it_has_fallen()
    {
        using var scene = new BaseScene();
        var enemy = scene.AddBase(Vec3.Zero);
        var player = scene.AddBase(Vec3.One);
        // No base is marked as the player's until SetTeamID says so, and the query then answers
        // null.
        Assert.Null(scene.Controller.GetPlayerBase());
        enemy.SetTeamID(0, false);
        player.SetTeamID(1, true);

        BaseScene.Destroy(player);

        // The answer is the scene object, not the Base component, and the fall does not hide it.
        // The enemy was registered first, so the player flag and not the order decides.
        Assert.Same(player.SceneObject, scene.Controller.GetPlayerBase());
    }

    [Fact]
    public void Creation_effect_takes_the_colour_on_every_particle_system()
    {
        using var scene = new BaseScene();
        var obj = scene.Engine.CreateObject("Effect");
        var effect = obj.AddComponent<CreatingParticle>();
        // One particle system sits on the effect's own object and the other on a child, and both
        // are linked by hand. Each must end up with the colour.
        var first = obj.AddComponent<ParticleEffect>();
        var second = obj.CreateChild("Sparks").AddComponent<ParticleEffect>();
        effect._sparks = first;
        effect._ring = second;

        var blue = new ColorRgba(0, 0, 1, 1);
        effect.InitColor(blue);

        Assert.Equal(blue, first.StartColor);
        Assert.Equal(blue, second.StartColor);
    }
}
