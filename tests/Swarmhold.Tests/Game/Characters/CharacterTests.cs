/*
 * Checks a leader as a whole: the size of its army, the radius and range that follow from it, what
 * Init sets up, and how it faces, fires and changes target. Some tests write a field and ask at
 * once, others run frames so that the attacker's scan starts a fight first. Results are read from
 * the leader's parts (model, spine, animator, weapon, radius sprite) and from its attacker.
 */
using Swarmhold.Game.Characters;
using Vec3 = System.Numerics.Vector3;
using Type = Swarmhold.Game.Characters.Character.CharacterType;

namespace Swarmhold.Tests.Game.Characters;

public class CharacterTests
{
    [Theory]
    [InlineData(48, false)]
    [InlineData(49, true)]
    [InlineData(0, false)]
    public void The_army_is_full_from_49(int bots, bool full)
    {
        using var scene = new LeaderScene();
        var leader = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        // Only the counter is written and no warriors exist, so the answer rests on the count: 48
        // still has room, 49 is full.
        leader._botsAmount = bots;

        Assert.Equal(full, leader.IsWarriorsContainerFull());
    }

    /// <summary>
    /// The radius is 1.5 plus 0.035 for each warrior: 25 give 1.5 + 0.875 = 2.375 and 49 give 1.5 +
    /// 1.715 = 3.215. The ranges fit the square root of 24 + 0.56 for each warrior: 24 gives 4.899,
    /// 38 gives 6.164 and 51.44 gives 7.172.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5f, 4.899f)]
    [InlineData(25, 2.375f, 6.164f)]
    [InlineData(49, 3.215f, 7.172f)]
    public void Sweep_radius_and_attack_range_grow_with_the_formation(int warriors, float radius, float range)
    {
        using var scene = new LeaderScene();
        // Pinned: the warriors' bodies start crowded round it and would push it off the mark.
        var leader = LeaderScene.Pin(scene.AddLeader(Type.Player, 0, Vec3.Zero, points: 49));
        scene.AddWarriors(leader, warriors);
        // Called explicitly so that the sprite's scale, read below, matches the army just added.
        leader.UpdatePushingScale();

        Assert.Equal(radius, leader.GetUpgradedRadiusScale(), 4);
        var scale = leader.GetParts()!.PushingRadius!.Transform.LocalScale;
        Assert.True(Vec3.Distance(new Vec3(radius), scale) < 1e-4f, $"radius sprite scale {scale}");

        // The range shows in whom the scan finds: an enemy just inside it, but not one just beyond.
        var inside = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(range - 0.01f, 0, 0)));
        // Thirteen frames must cover the player's scan interval of 0.2 s, which holds as long as a
        // default frame lasts at least about 15.4 ms.
        scene.RunFrames(13);
        Assert.Equal(Attacker.FightWith.Enemy, leader.GetAttacker()._currentTargetType);

        inside.Transform.Position = new Vec3(range + 0.01f, 0, 0);
        scene.RunFrames(13);
        Assert.False(leader.IsFighting());
    }

    [Fact]
    public void Init_tints_the_radius_gives_the_model_the_team_material_and_tells_the_base_its_team()
    {
        using var scene = new LeaderScene();
        // Teams 1 and 2 are used, not 0, so a team index left at its default would show up in the
        // colour, the material or the base.
        var player = scene.AddLeader(Type.Player, 1, Vec3.Zero);
        var enemy = scene.AddLeader(Type.Enemy, 2, new Vec3(30, 0, 0));

        Assert.Equal(scene.Content.TeamColor(1), player.GetParts()!.PushingRadius!.GetComponent<SpriteRenderer>()!.Color);
        Assert.Same(scene.Teams.Materials[1].Material, player.GetParts()!.Model!.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial);
        Assert.Equal(scene.Content.TeamColor(1), player.GetCharacterColor());
        Assert.Equal(1, player.GetThisBase()!.GetTeamID());
        Assert.True(player.GetThisBase()!.IsPlayerBase());
        Assert.False(enemy.GetThisBase()!.IsPlayerBase());
        Assert.Equal("Player", player.GetNickname());
        Assert.Contains(enemy.GetNickname(), scene.Nicks._nicks);
        Assert.Equal(6, player._warriorsPointList.Count);
        // No frame has run, so the movement speed must reach the animator during the leader's
        // setup.
        Assert.Equal(1.8f, player.GetParts()!.Animator!.GetFloat(Animator.StringToHash("MovementSpeed")), 5);
    }

    [Fact]
    public void A_fighting_leader_turns_to_its_target_twists_its_spine_and_fires()
    {
        using var scene = new LeaderScene();
        var leader = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        var enemy = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(3, 0, 0)));
        var firing = Animator.StringToHash("IsFiring");

        scene.RunSeconds(2f);

        Assert.True(leader.IsFighting());
        Assert.True(leader.GetParts()!.Animator!.GetBool(firing));
        // A dot product above 0.9 means the model faces within about 26 degrees of the X axis,
        // where the enemy stands.
        Assert.True(Vec3.Dot(leader.GetParts()!.Model!.Transform.Forward, Vec3.UnitX) > 0.9f);
        // The spine is turned a further 60 degrees about its own Y axis, on top of the turn of the
        // model.
        Assert.Equal(60f, leader.GetParts()!.Spine!.Transform.LocalEulerAngles.Y, 1);
        // The weapon sits at its fighting pose.
        var weapon = leader.GetParts()!.Weapons!;
        Assert.True(Vec3.Distance(weapon._fightingPoint!.Transform.Position, weapon._weapon!.Transform.Position) < 1e-4f);
        // With no army, shots land on the leader itself.
        Assert.True(enemy.GetHP() < 5);
    }

    [Fact]
    public void While_time_stands_still_a_fighting_leader_does_not_turn_to_its_target()
    {
        using var scene = new LeaderScene();
        var leader = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(3, 0, 0)));
        // Stops at the first frame of the fight, so little turning has been done; the cap of 60
        // frames keeps a broken scan from looping forever.
        for (int i = 0; i < 60 && !leader.IsFighting(); i++) scene.RunFrames(1);
        Assert.True(leader.IsFighting());
        var model = leader.GetParts()!.Model!.Transform;
        var away = System.Numerics.Quaternion.CreateFromAxisAngle(Vec3.UnitY, -MathF.PI / 2f);
        // Turned away from the enemy on the positive X axis, so that even a small step of the turn
        // would change the rotation.
        model.Rotation = away;
        var before = model.Rotation;

        // Frames go on running at time scale zero. The turn must depend on scaled time, or the
        // exact comparison below would fail.
        scene.Engine.Time.TimeScale = 0f;
        scene.RunFrames(30);
        Assert.Equal(before, model.Rotation);

        scene.Engine.Time.TimeScale = 1f;
        scene.RunFrames(30);
        Assert.True(Vec3.Dot(model.Forward, Vec3.UnitX) > 0.9f, $"facing {model.Forward} after time ran again");
    }

    [Fact]
    public void A_target_leader_that_dies_is_replaced_in_the_same_frame()
    {
        using var scene = new LeaderScene();
        var leader = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        var first = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 1, new Vec3(3, 0, 0)));
        var second = LeaderScene.Pin(scene.AddLeader(Type.Enemy, 2, new Vec3(0, 0, 4)));
        scene.RunSeconds(0.5f);
        // The first enemy is at 3 and the second at 4, so the scan has settled on the nearer one.
        Assert.Same(first.SceneObject, leader._target.Alive);

        // Switched off without the attacker knowing yet: the pick goes to the attacker's recorded leader.
        leader.GetAttacker()._targetCharacter = second;
        first.SceneObject.SetActive(false);
        // A single frame is run, so the replacement cannot wait out another scan interval.
        scene.RunFrames(1);

        Assert.Same(second.SceneObject, leader._target.Alive);
    }

    [Fact]
    public void Gaining_and_losing_a_warrior_moves_the_counts_and_raises_the_signal()
    {
        using var scene = new LeaderScene();
        var leader = scene.AddLeader(Type.Player, 0, Vec3.Zero);
        int raised = 0;
        leader.OnWarriorsAmountChanged.Subscribe(() => raised++);
        var warrior = scene.AddWarriors(leader, 1)[0];
        scene.AddWarriors(leader, 1);

        leader.RemoveWarrior(warrior.SceneObject);
        // Gives the removed warrior's object a frame to be destroyed before IsAlive is read.
        scene.RunFrames(1);

        Assert.Equal(1, raised);
        Assert.Equal(1, leader.GetCurrentWarriorsAmount());
        Assert.Single(leader.GetWarriorsList());
        Assert.False(warrior.SceneObject.IsAlive);
        // The radius follows the loss: one warrior left gives 1.5 + 0.035 = 1.535.
        Assert.Equal(1.535f, leader.GetUpgradedRadiusScale(), 4);
    }
}
