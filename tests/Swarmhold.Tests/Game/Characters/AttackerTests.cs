/*
 * Checks how a leader's attacker picks, keeps and drops its target. Each test builds a
 * LeaderScene, places leaders and bases, runs simulated time and then reads the attacker's state
 * and the warriors' aims. Targets change when an accumulated timer triggers a scan, so tests run
 * at least one scan interval before they look; a few call the attacker directly instead. Pinned
 * leaders hold their place, which keeps the distances as the test set them.
 */
using Swarmhold.Game.Characters;
using Vec3 = System.Numerics.Vector3;
using Type = Swarmhold.Game.Characters.Character.CharacterType;
using FightWith = Swarmhold.Game.Characters.Attacker.FightWith;

namespace Swarmhold.Tests.Game.Characters;

public class AttackerTests
{
    [Fact]
    public void The_first_scan_comes_when_the_accumulated_time_reaches_the_interval()
    {
        // Frames of 0.1 s against the player's interval of 0.2 s: the first frame brings the timer
        // to 0.1 and nothing is scanned, the second brings it to 0.2 and the scan runs. Reaching
        // the interval is enough; it need not be exceeded.
        using var scene = new LeaderScene(frameSeconds: 0.1f);
        var leader = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(2, 0, 0)));

        scene.RunFrames(1);
        Assert.False(leader.IsFighting());
        scene.RunFrames(1);
        Assert.True(leader.IsFighting());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_player_scans_every_fifth_of_a_second_an_AI_at_its_own_rate_in_0_16_to_0_24(int seed)
    {
        using var scene = new LeaderScene(seed);
        var player = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        var ai = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(30, 0, 0)));

        // The player's interval is exact, while the AI's lies within 20 % of the same 0.2 s: 0.2 *
        // 0.8 = 0.16 and 0.2 * 1.2 = 0.24. Several seeds are tried because the AI's value varies.
        Assert.Equal(0.2f, player.GetAttacker()._timeToFindEnemy);
        Assert.InRange(ai.GetAttacker()._timeToFindEnemy, 0.16f, 0.24f);
    }

    [Fact]
    public void An_enemy_leader_in_range_wins_over_an_enemy_base()
    {
        using var scene = new LeaderScene();
        // The base stands at 3 and the enemy leader at 4, so the leader has to win by kind; a rule
        // of plain nearness would pick the base.
        var enemyBase = scene.AddBase(new Vec3(0, 0, 3));
        var leader = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        var enemy = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(4, 0, 0), enemyBase));

        scene.RunSeconds(0.5f);

        var attacker = leader.GetAttacker();
        Assert.Equal(FightWith.Enemy, attacker._currentTargetType);
        Assert.Same(enemy, attacker._targetCharacter);
    }

    [Fact]
    public void Only_a_base_in_range_is_attacked_by_the_leader_and_every_warrior()
    {
        using var scene = new LeaderScene();
        var enemyBase = scene.AddBase(new Vec3(0, 0, 3));
        var leader = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        // The base's owner is kept 40 units off, so the scan finds no leader and falls through to
        // the base.
        LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(40, 0, 0), enemyBase));
        var warriors = scene.AddWarriors(leader, 3);

        scene.RunSeconds(0.3f);

        var attacker = leader.GetAttacker();
        Assert.Equal(FightWith.Base, attacker._currentTargetType);
        Assert.True(attacker.TargetIsBase());
        // The base attack is handed on to the warriors as their own target, and with a base as
        // target the random pick below returns that same base object.
        Assert.All(warriors, w => Assert.Same(enemyBase.SceneObject, w._target.Alive));
        Assert.Same(enemyBase.SceneObject, attacker.GetRandomTarget());
    }

    [Fact]
    public void A_defending_leader_does_not_start_on_a_base_and_stops_a_running_base_attack()
    {
        using var scene = new LeaderScene();
        var enemyBase = scene.AddBase(new Vec3(0, 0, 3));
        var ai = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 0, Vec3.Zero));
        LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(40, 0, 0), enemyBase));
        var attacker = ai.GetAttacker();

        // The flag is written directly, so only the attacker's reading of it is tested and no
        // defence movement starts. The base at 3 is in range throughout; the flag alone decides.
        ai._isDefensing = true;
        scene.RunSeconds(0.5f);
        Assert.Equal(FightWith.None, attacker._currentTargetType);

        ai._isDefensing = false;
        scene.RunSeconds(0.5f);
        Assert.Equal(FightWith.Base, attacker._currentTargetType);

        ai._isDefensing = true;
        // An AI's interval is at most 0.24 s, so 0.3 s is sure to hold a scan, and that scan is
        // what ends the running attack.
        scene.RunSeconds(0.3f);
        Assert.Equal(FightWith.None, attacker._currentTargetType);
        Assert.Null(attacker._targetBase);
    }

    [Fact]
    public void Nothing_in_range_ends_the_fight_at_the_next_scan_but_keeps_the_recorded_leader()
    {
        using var scene = new LeaderScene();
        var leader = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        var enemy = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(3, 0, 0)));
        var warriors = scene.AddWarriors(leader, 2);
        scene.RunSeconds(0.3f);
        Assert.True(leader.IsFighting());

        // Moving the enemy tells the attacker nothing. The fight ends only when the next scan
        // finds nobody in range.
        enemy.Transform.Position = new Vec3(30, 0, 0);
        scene.RunSeconds(0.3f);

        var attacker = leader.GetAttacker();
        Assert.False(leader.IsFighting());
        // The recorded leader outlives the fight, so a non-null _targetCharacter does not mean
        // that the leader is fighting; ask IsFighting or the target type for that.
        Assert.Same(enemy, attacker._targetCharacter);
        var weapon = leader.GetParts()!.Weapons!;
        // Ending the fight also puts the weapon back at its idle point.
        Assert.True(Vec3.Distance(weapon._idlePoint!.Transform.Position, weapon._weapon!.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Stopping_a_fight_takes_every_warrior_off_its_target_at_once()
    {
        using var scene = new LeaderScene();
        var leader = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        var enemy = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(3, 0, 0)));
        var warriors = scene.AddWarriors(leader, 2);
        scene.RunSeconds(0.3f);
        Assert.All(warriors, w => Assert.Same(enemy.SceneObject, w._target.Alive));

        // No frame runs between this call and the asserts, so the warriors must lose their targets
        // inside the call itself, not at their next update.
        leader.GetAttacker().StopFighting();

        Assert.All(warriors, w => Assert.Null(w._target.Alive));
        Assert.False(leader.IsFighting());
    }

    [Fact]
    public void A_running_base_attack_goes_on_while_another_base_is_the_one_in_range_even_after_its_own_target_fell()
    {
        using var scene = new LeaderScene();
        // Base A stands at 4 and base B at 4.5, both within the range of about 4.9 that a leader
        // without warriors has. One hit point lets a single TakeDamage fell A.
        var baseA = scene.AddBase(new Vec3(0, 0, 4), hp: 1);
        var baseB = scene.AddBase(new Vec3(0, 0, -4.5f));
        var leader = LeaderScene.Pin(scene.AddLeader(Type.Player, 0, Vec3.Zero));
        LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(40, 0, 0), baseA));
        LeaderScene.Pin(scene.AddLeader(Type.Enemy, 2, new Vec3(-40, 0, 0), baseB));
        scene.RunSeconds(0.3f);
        var attacker = leader.GetAttacker();
        Assert.Same(baseA, attacker._targetBase);

        baseA.TakeDamage();
        scene.RunSeconds(0.5f);
        Assert.Equal(FightWith.Base, attacker._currentTargetType);
        // The scan still finds B in range, which keeps the attack running, but it does not move
        // the record over to B. So _targetBase can point at a fallen base while the type is still
        // Base.
        Assert.Same(baseA, attacker._targetBase);

        // With A fallen and B 30 units off no base is in range, and only now does the scan clear
        // both the type and the recorded base.
        baseB.Transform.Position = new Vec3(0, 0, -30);
        scene.RunSeconds(0.3f);
        Assert.Equal(FightWith.None, attacker._currentTargetType);
        Assert.Null(attacker._targetBase);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.001f, false)]
    public void A_recorded_base_exactly_at_range_stays_and_a_hair_beyond_is_dropped(float beyond, bool kept)
    {
        using var scene = new LeaderScene();
        var enemyBase = scene.AddBase(new Vec3(0, 0, 4));
        var leader = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(40, 0, 0), enemyBase));
        scene.RunSeconds(0.3f);
        var attacker = leader.GetAttacker();
        Assert.True(attacker.TargetIsBase());

        // An enemy leader comes in range, so the scan looks at the recorded base (step for a leader in range).
        var intruder = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 2, new Vec3(-1, 0, 0)));
        enemyBase.Transform.Position = new Vec3(0, 0, 4f + beyond);
        // Tick takes the range as its argument, so the test fixes it at 4 whatever the size of the
        // formation.
        attacker.Tick(4f);
        // One second is well past the 0.2 s interval, so the next Tick scans regardless of the
        // time gathered so far.
        attacker._findingTimer = 1f;
        attacker.Tick(4f);

        // The recorded base is held to an inclusive limit: at 4 it stays, at 4.001 it is dropped.
        // While it stays the type remains Base, even though the intruder is recorded as the target
        // leader in both cases.
        Assert.Equal(kept, attacker.TargetIsBase());
        Assert.Same(intruder, attacker._targetCharacter);
    }

    [Fact]
    public void Random_targets_land_on_each_of_the_enemy_warriors_and_never_on_the_leader_while_it_has_any()
    {
        using var scene = new LeaderScene();
        var leader = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        var enemy = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(3, 0, 0)));
        var warriors = scene.AddWarriors(enemy, 3);
        scene.RunSeconds(0.3f);
        var attacker = leader.GetAttacker();
        Assert.Same(enemy, attacker._targetCharacter);

        var counts = new int[3];
        for (int i = 0; i < 3000; i++)
        {
            var picked = attacker.GetRandomTarget();
            Assert.NotSame(enemy.SceneObject, picked);
            // FindIndex gives -1 for an object that is not one of the three warriors, and the
            // array access would then throw, so a stray pick fails the test.
            counts[warriors.FindIndex(w => w.SceneObject == picked)]++;
        }
        // A fair pick gives 3000 / 3 = 1000 each with a standard deviation of about 26. The margin
        // of 150 is more than five of those, so chance should not break the test.
        Assert.All(counts, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void Without_warriors_the_random_target_is_the_leader_and_without_anyone_in_range_nothing()
    {
        using var scene = new LeaderScene();
        var leader = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        var enemy = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(30, 0, 0)));
        var attacker = leader.GetAttacker();
        scene.RunSeconds(0.3f);
        // A scan has run by now, but the enemy at 30 is out of range, so there is no target and
        // the pick is null.
        Assert.Null(attacker.GetRandomTarget());

        enemy.Transform.Position = new Vec3(3, 0, 0);
        scene.RunSeconds(0.3f);
        Assert.Same(enemy.SceneObject, attacker.GetRandomTarget());
    }

    [Fact]
    public void Forgetting_the_fight_clears_both_targets_and_leaves_the_warriors_aiming()
    {
        using var scene = new LeaderScene();
        var enemyBase = scene.AddBase(new Vec3(0, 0, 3));
        var leader = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        var enemy = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(3, 0, 0), enemyBase));
        var warriors = scene.AddWarriors(leader, 2);
        scene.RunSeconds(0.3f);
        var attacker = leader.GetAttacker();
        // With leader and base both in range the leader wins, so no base would be recorded. It is
        // set by hand to show that both fields are cleared.
        attacker._targetBase = enemyBase;
        var aimed = warriors.ConvertAll(w => w._target.Alive);

        attacker.NulifyAttackingData();

        Assert.False(attacker.IsFighting());
        Assert.Null(attacker._targetCharacter);
        Assert.Null(attacker._targetBase);
        // In contrast to StopFighting, this call leaves the warriors' targets alone; a caller that
        // wants them to stop aiming has to see to it separately.
        Assert.Equal(aimed, warriors.ConvertAll(w => w._target.Alive));
        Assert.NotNull(enemy);
    }
}
