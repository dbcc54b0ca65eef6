/*
 * Follows a leader through hits, death, revival and the loss of its base, and an AI leader through
 * its decisions to chase or defend. A last hit without an army parks the leader far away, and
 * after three seconds it returns at its base, unless that base has fallen. Chase and defence are
 * each held twice, as a flag on the leader and as state in its EnemyMover, so tests check both.
 * Base signals are raised by hand where only the reaction matters.
 */
using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Common;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.Crowd;
using Swarmhold.Game.Locomotion;
using Swarmhold.Tests.Support;
using Vec3 = System.Numerics.Vector3;
using Type = Swarmhold.Game.Characters.Character.CharacterType;

namespace Swarmhold.Tests.Game.Characters;

public class LeaderLifeTests
{
    /// <summary>
    /// A dead or eliminated leader is switched off and moved to this spot, so position and activity
    /// are checked together.
    /// </summary>
    private static readonly Vec3 Parked = new(50000, 50000, 50000);
    // Init spreads the chase threshold by -5 to +4: from -5 every army is past it.
    private static readonly TeamTuning ChaseAtOnce = new() { AmountToChaseEnemyBase = -5 };

    /// <summary>
    /// An army shields its leader: with one warrior the 5 hit points stay, with none they drop to
    /// 4. A negative count is treated as no army.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 5)]
    [InlineData(0, 5, 4)]
    [InlineData(-1, 5, 4)]
    public void A_hit_costs_hit_points_only_without_an_army(int bots, int hp, int expectedHP)
    {
        using var scene = new LeaderScene();
        var leader = scene.AddLeader(Type.Enemy, 0, Vec3.Zero);
        leader._botsAmount = bots;
        Assert.Equal(hp, leader.GetHP());

        leader.TakeDamage();

        Assert.Equal(expectedHP, leader.GetHP());
        Assert.True(leader.IsActive());
    }

    [Fact]
    public void The_last_hit_parks_the_leader_leaves_a_mob_and_shows_the_player_the_countdown()
    {
        using var scene = new LeaderScene();
        var pooled = scene.AddMob(new Vec3(20, 0, 20));
        scene.InitCrowd();
        var player = scene.AddLeader(Type.Player, 0, new Vec3(2, 0, 1));
        // Taking the mob out of the crowd, switching it off and handing it back to the pool leaves
        // a spare one, which the leader's death can then place.
        scene.Mobs.RemoveBot(pooled.SceneObject);
        pooled.SceneObject.SetActive(false);
        scene.Mobs.DeactivateMob(pooled.SceneObject);
        int raised = 0;
        player.OnWarriorsAmountChanged.Subscribe(() => raised++);
        player.WoundTo(1);
        // Target and fight type are set by hand, so the asserts can show that death clears both
        // without a scan having to run first.
        player._target = player.SceneObject;
        var attacker = player.GetAttacker();
        attacker._currentTargetType = Attacker.FightWith.Enemy;

        player.TakeDamage();

        Assert.False(player.IsActive());
        Assert.Equal(Parked, player.Transform.Position);
        Assert.Equal(0, player.GetCurrentWarriorsAmount());
        Assert.Null(player._target.Alive);
        Assert.False(attacker.IsFighting());
        Assert.True(pooled.SceneObject.ActiveSelf);
        // The mob appears where the leader died, raised by one: (2, 0, 1) becomes (2, 1, 1).
        Assert.Equal(new Vec3(2, 1, 1), pooled.Transform.Position);
        Assert.True(scene.Ui._waitingPanel!.ActiveSelf);
        Assert.Equal(1, raised);

        // Further hits on the dead leader start nothing.
        player.TakeDamage();
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_dead_leader_comes_back_three_seconds_later_at_its_revive_point_facing_the_world_point_ahead()
    {
        using var scene = new LeaderScene(frameSeconds: 0.1f);
        var ownBase = scene.AddBase(new Vec3(10, 0, -10));
        var leader = scene.AddLeader(Type.Player, 0, new Vec3(10, 0, -5), ownBase);
        scene.RunFrames(1);
        leader.WoundTo(1);
        // With one hit point and no army this hit kills, and the three seconds start here: 29
        // frames of 0.1 s are too few, the thirtieth revives.
        leader.TakeDamage();

        scene.RunFrames(29);
        Assert.False(leader.IsActive());
        scene.RunFrames(1);

        Assert.True(leader.IsActive());
        Assert.Equal(5, leader.GetHP());
        // The revive point lies 3 units from the base along Z: -10 + 3 = -7.
        Assert.Equal(new Vec3(10, 0, -7), leader.Transform.Position);
        // The leader looks at the fixed world point (0, 0, 1), not along the Z axis. For a model
        // at (10, 0, -7) the direction is (-10, 0, 8) before normalising.
        var expected = Vec3.Normalize(new Vec3(0, 0, 1) - leader.GetParts()!.Model!.Transform.Position);
        Assert.True(Vec3.Distance(expected, leader.GetParts()!.Model!.Transform.Forward) < 1e-3f);
        // Posed while parked far out, so only float precision at that distance separates them.
        var weapon = leader.GetParts()!.Weapons!;
        Assert.True(Vec3.Distance(weapon._idlePoint!.Transform.Position, weapon._weapon!.Transform.Position) < 1e-2f);
    }

    [Fact]
    public void A_base_destroyed_while_its_leader_is_dead_keeps_the_leader_out_for_good()
    {
        using var scene = new LeaderScene(frameSeconds: 0.1f);
        var ownBase = scene.AddBase(new Vec3(10, 0, -10), hp: 1);
        var enemy = scene.AddLeader(Type.Enemy, 1, new Vec3(10, 0, -5), ownBase);
        scene.AddLeader(Type.Player, 0, new Vec3(-30, 0, 0));
        scene.RunFrames(1);
        enemy.WoundTo(1);
        enemy.TakeDamage();

        // The base falls while the revival is already pending. Running 5 s outlasts the 3 s delay,
        // so a revival that was not called off would show.
        ownBase.TakeDamage();
        scene.RunSeconds(5f);

        Assert.False(enemy.IsActive());
        Assert.Equal(Parked, enemy.Transform.Position);
    }

    [Fact]
    public void An_eliminated_team_leaves_a_mob_where_each_warrior_stood()
    {
        using var scene = new LeaderScene();
        var pool = new List<Mob>();
        // One mob more than there are warriors, so the test can tell whether the leader leaves one
        // as well.
        for (int i = 0; i < 3; i++) pool.Add(scene.AddMob(new Vec3(30 + i, 0, 30)));
        scene.InitCrowd();
        var ownBase = scene.AddBase(new Vec3(0, 0, -10), hp: 1);
        var enemy = scene.AddLeader(Type.Enemy, 1, Vec3.Zero, ownBase);
        scene.AddLeader(Type.Player, 0, new Vec3(-30, 0, 0));
        foreach (var mob in pool)
        {
            scene.Mobs.RemoveBot(mob.SceneObject);
            mob.SceneObject.SetActive(false);
            scene.Mobs.DeactivateMob(mob.SceneObject);
        }
        var warriors = scene.AddWarriors(enemy, 2);
        // The positions are copied now because the warriors are destroyed by the elimination.
        var places = warriors.ConvertAll(w => w.Transform.Position);
        int raised = 0;
        enemy.OnWarriorsAmountChanged.Subscribe(() => raised++);

        ownBase.TakeDamage();
        // The warriors' objects need a frame before they count as destroyed.
        scene.RunFrames(1);

        Assert.False(enemy.IsActive());
        Assert.Equal(Parked, enemy.Transform.Position);
        Assert.Equal(0, enemy.GetCurrentWarriorsAmount());
        Assert.Empty(enemy.GetWarriorsList());
        Assert.All(warriors, w => Assert.False(w.SceneObject.IsAlive));
        // Mobs leave the pool in the order they were handed back, and each lands one unit above
        // its warrior's place.
        Assert.Equal(places[0] + Vec3.UnitY, pool[0].Transform.Position);
        Assert.Equal(places[1] + Vec3.UnitY, pool[1].Transform.Position);
        // The third mob stays unused: when a team is eliminated only the warriors leave mobs,
        // unlike an ordinary death, where the leader leaves one.
        Assert.False(pool[2].SceneObject.ActiveSelf);
        // The signal comes once for the whole army, not once for each warrior lost.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_fall_of_the_players_base_is_the_lost_level()
    {
        using var scene = new LeaderScene();
        var ownBase = scene.AddBase(new Vec3(0, 0, -10), hp: 1);
        var player = scene.AddLeader(Type.Player, 0, Vec3.Zero, ownBase);
        scene.AddLeader(Type.Enemy, 1, new Vec3(30, 0, 0));

        // No frame follows, so the player's removal and the lose screen must come directly from
        // the base's fall.
        ownBase.TakeDamage();

        Assert.False(player.IsActive());
        Assert.True(scene.Ui._loseScreen!.ActiveSelf);
    }

    [Fact]
    public void The_released_sweep_of_an_eliminated_AI_walks_free_again()
    {
        using var scene = new LeaderScene();
        var mob = scene.AddMob(new Vec3(0, 0, 1));
        scene.InitCrowd();
        var ownBase = scene.AddBase(new Vec3(0, 0, -10), hp: 1);
        var enemy = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, Vec3.Zero, ownBase));
        var mover = (EnemyMover)enemy._movable!;
        // The sweep list is emptied first, so that it holds just this mob, once, whatever the
        // mover had gathered before.
        mover._mobsInRange.Clear();
        mover._mobsInRange.Add(mob.GetComponent<Rigidbody>()!);
        mob.IsBusy = true;

        ownBase.TakeDamage();

        Assert.Empty(mover._mobsInRange);
        // Clearing the list is not enough: a mob left busy would stay claimed by a leader that is
        // gone.
        Assert.False(mob.IsBusy);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_chase_threshold_lies_in_20_to_29(int seed)
    {
        using var scene = new LeaderScene(seed);
        var enemy = scene.AddLeader(Type.Enemy, 1, Vec3.Zero);

        // The spread of -5 to +4 around 25 gives 20 to 29, both ends included.
        Assert.InRange(enemy.GetAmountToChaseEnemyBase(), 20, 29);
    }

    [Fact]
    public void From_the_threshold_on_each_new_warrior_starts_a_chase_one_time_in_three()
    {
        using var scene = new LeaderScene();
        var enemy = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, Vec3.Zero));
        var target = scene.AddBase(new Vec3(30, 0, 0));
        var mover = (EnemyMover)enemy._movable!;
        var warriors = scene.AddWarriors(enemy, 1);
        int threshold = enemy.GetAmountToChaseEnemyBase();

        enemy._botsAmount = threshold - 1;
        // Fifty tries at one in three would all miss with a chance of about 2 in a billion, so it
        // is the threshold that holds the chase back. The same warrior can be passed again because
        // only the decision is tested.
        for (int i = 0; i < 50; i++) enemy.AddNewWarriorMob(warriors[0].SceneObject);
        Assert.False(enemy._isChasingEnemyBase);

        // The threshold itself already counts as enough.
        enemy._botsAmount = threshold;
        int chases = 0;
        const int trials = 1500;
        for (int i = 0; i < trials; i++)
        {
            enemy.AddNewWarriorMob(warriors[0].SceneObject);
            if (!enemy._isChasingEnemyBase) continue;
            chases++;
            Assert.Same(target, mover._baseToChase);
            // A chasing leader makes no new decision, so each chase is ended to keep the trials
            // independent. Stopping must clear the mover's base along with the flag.
            enemy.StopChaseEnemyBase();
            Assert.Null(mover._baseToChase);
        }
        // One in three of 1500 is 500 with a standard deviation of about 18, so the margin of 75
        // is about four of those.
        Assert.InRange(chases, trials / 3 - 75, trials / 3 + 75);
    }

    [Fact]
    public void A_chasing_leader_does_not_start_another_chase_but_a_defending_one_can()
    {
        using var scene = new LeaderScene();
        var enemy = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, Vec3.Zero, tuning: ChaseAtOnce));
        var target = scene.AddBase(new Vec3(30, 0, 0));
        var mover = (EnemyMover)enemy._movable!;
        var warrior = scene.AddWarriors(enemy, 1)[0];

        // Defence comes first, to show that it does not block a chase and that the chase starting
        // afterwards leaves the defending flag set.
        enemy.StartBaseDefence();
        while (!enemy._isChasingEnemyBase) enemy.AddNewWarriorMob(warrior.SceneObject);
        Assert.True(enemy.IsDefending());
        var point = mover._randomPositionAroundTargetBase;
        // The mover heads for a random point within 3 units of the base, measured flat, so the
        // point's height is removed first.
        Assert.True(Vec3.Distance(Extentions.RemoveY(point), target.Transform.Position) <= 3f);

        for (int i = 0; i < 30; i++) enemy.AddNewWarriorMob(warrior.SceneObject);
        // A second chase would pick a new random point. An unchanged point after thirty more calls
        // shows that none was started.
        Assert.Equal(point, mover._randomPositionAroundTargetBase);
    }

    [Fact]
    public void Without_another_base_the_decision_is_taken_but_no_chase_starts()
    {
        using var scene = new LeaderScene();
        var ownBase = scene.AddBase(new Vec3(0, 0, -10));
        var enemy = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, Vec3.Zero, ownBase, tuning: ChaseAtOnce));
        var mover = (EnemyMover)enemy._movable!;
        var warrior = scene.AddWarriors(enemy, 1)[0];

        for (int i = 0; i < 30; i++) enemy.AddNewWarriorMob(warrior.SceneObject);

        // The flag is set even though there is no foreign base to go to, so code that reads it
        // must still expect a null _baseToChase in the mover.
        Assert.True(enemy._isChasingEnemyBase);
        Assert.Null(mover._baseToChase);
    }

    [Fact]
    public void Defence_starts_once_ends_a_chase_and_stops_once()
    {
        using var scene = new LeaderScene();
        var enemy = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, Vec3.Zero));
        var mover = (EnemyMover)enemy._movable!;
        var ownBase = enemy.GetThisBase()!;
        // Both halves of a chase are set up by hand, the mover's base and the leader's flag,
        // because the defence has to end both.
        mover.StartChaseEnemyBase(scene.AddBase(new Vec3(30, 0, 0)));
        enemy._isChasingEnemyBase = true;

        enemy.StopBaseDefence();
        Assert.False(enemy.IsDefending());

        // The leader reacts to its own base's signal at once, without a frame: the defence starts
        // and the chase is dropped.
        ownBase.OnBaseAttacked.Raise();
        var point = mover._randomPositionAroundTargetBase;
        Assert.True(enemy.IsDefending());
        Assert.True(mover._isDefence);
        Assert.False(enemy._isChasingEnemyBase);
        Assert.Null(mover._baseToChase);
        Assert.True(Vec3.Distance(Extentions.RemoveY(point), Extentions.RemoveY(ownBase.Transform.Position)) <= 3f);
        // The point keeps the base's own height; only its place on the ground is random.
        Assert.Equal(ownBase.Transform.Position.Y, point.Y);

        // A repeated signal during the defence is ignored. Otherwise each hit on the base would
        // send the leader to a new random point.
        ownBase.OnBaseAttacked.Raise();
        Assert.Equal(point, mover._randomPositionAroundTargetBase);

        ownBase.OnBaseAttackStop.Raise();
        Assert.False(enemy.IsDefending());
        Assert.False(mover._isDefence);
    }

    [Fact]
    public void The_player_never_defends()
    {
        using var scene = new LeaderScene();
        var player = scene.AddLeader(Type.Player, 0, Vec3.Zero);

        player.GetThisBase()!.OnBaseAttacked.Raise();
        Assert.False(player.IsDefending());

        // The flag is forced on to show that the player's StopBaseDefence does nothing either, and
        // so leaves it set.
        player._isDefensing = true;
        player.StopBaseDefence();
        Assert.True(player.IsDefending());
    }

    [Fact]
    public void A_revived_leader_is_still_defending_until_its_base_signals_the_attack_is_over()
    {
        using var scene = new LeaderScene(frameSeconds: 0.1f);
        var enemy = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, Vec3.Zero));
        scene.AddLeader(Type.Player, 0, new Vec3(-30, 0, 0));
        enemy.StartBaseDefence();
        enemy.WoundTo(1);
        enemy.TakeDamage();

        // With frames of 0.1 s this is one frame more than the thirty a revival takes.
        scene.RunSeconds(3.1f);

        Assert.True(enemy.IsActive());
        // Neither death nor revival resets the defence; no OnBaseAttackStop was raised here, so
        // the flag still stands.
        Assert.True(enemy.IsDefending());
    }
}
