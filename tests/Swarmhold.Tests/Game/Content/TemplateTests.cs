/*
 * Checks what the game's templates and level composition produce: leaders, bases, mobs, the army
 * label's pulse and the mob rig's posing. Tests of leaders and bases build a small level through
 * LevelFixture and run frames before reading the composed objects. Tests of mobs instantiate
 * MobTemplate in a bare TestHost, and the label test evaluates a curve with no engine. Several
 * assertions tie what is drawn to the value the game logic uses, so a change to one side alone
 * fails here.
 */
using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Templates;
using Swarmhold.Game.Crowd;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Content;

public sealed class TemplateTests
{
    /// <summary>Does to the spine what a fighting leader does after the rig has posed it.</summary>
    private sealed class LateTwist : Component
    {
        public Transform? Spine;

        protected override void OnLateFrame()
        {
            // The twist is added to whatever yaw the spine has now, so it stays at 60 degrees only
            // if the rig has reset the spine since the last late frame.
            var e = Spine!.LocalEulerAngles;
            Spine.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y + 60f, e.Z);
        }
    }

    [Fact]
    public void The_fighter_rig_poses_the_spine_afresh_so_the_late_twist_never_adds_up()
    {
        using var level = LevelFixture.FromJson(LevelFixture.SmallLevelJson());
        var leader = level.Player;
        var spine = leader.GetParts()!.Spine!.Transform;
        var twist = level.Engine.CreateObject("Twist").AddComponent<LateTwist>();
        twist.Spine = spine;
        level.RunFrames(30);
        float yaw = spine.LocalEulerAngles.Y;
        // If the twist added up, 30 frames would give 30 * 60 = 1800 degrees, which wraps to 0 and
        // falls outside this range; a fresh pose each frame leaves 60.
        Assert.InRange(QuatMath.Wrap360(yaw), 59f, 61f);
    }

    [Fact]
    public void A_composed_level_gives_each_team_its_colours_rings_and_formation()
    {
        using var level = LevelFixture.FromJson(LevelFixture.SmallLevelJson());
        level.RunFrames(2);
        foreach (var c in level.Characters)
        {
            var color = level.Content.TeamColor(c.GetTeamID());
            var ring = c.GetParts()!.PushingRadius!;
            Assert.Equal(color, ring.GetComponent<SpriteRenderer>()!.Color);
            // The ring is drawn one unit across at scale 1: its drawn radius is the sweep radius.
            Assert.Equal(c.GetUpgradedRadiusScale(), ring.Transform.LossyScale.X * 0.5f, 3);
            // The formation needs at least 49 points under this transform; more are allowed.
            Assert.True(c.GetParts()!.WarriorsPoints!.Transform.ChildCount >= 49);
            var body = c.GetParts()!.Model!.GetComponentInChildren<SkinnedMeshRenderer>()!;
            Assert.Equal(level.Content.Teams.GetTeamData(c.GetTeamID()).Material.Color, body.EffectiveMaterial!.Color);
            bool isPlayer = c.GetCharacterType() == Character.CharacterType.Player;
            Assert.Equal(isPlayer ? "Player" : "Untagged", c.SceneObject.Tag);
            // The player's leader must have no NavAgent and no Visible part, and the other leaders
            // must have both. Comparing with isPlayer checks both directions in one line.
            Assert.Equal(isPlayer, c.GetComponent<NavAgent>() is null);
            Assert.Equal(isPlayer, c.GetParts()!.Visible is null);
        }
        foreach (var b in level.Bases)
        {
            // The last argument is decimal places. With the radius at 3, the ring check below
            // needs a world scale of 6, since 6 * 0.5 = 3.
            Assert.Equal(3f, b.GetRadius(), 3);
            // The ring is drawn at the radius the base delivers mobs within.
            Assert.Equal(b.GetRadius(), b.GetParts()!.RangeSprite!.Transform.LossyScale.X * 0.5f, 3);
            // A base holds a mesh per team choice and shows one at a time, so the count catches
            // both none and several, while the inner assertion catches the wrong team's.
            int shown = 0;
            foreach (var m in b.GetParts()!.Meshes) if (m.Mesh!.ActiveSelf) { shown++; Assert.Equal(b.GetTeamID(), m.TeamID); }
            Assert.Equal(1, shown);
        }
        Assert.True(level.Engine.Log.Errors == 0, level.LogErrors);
    }

    [Fact]
    public void The_leader_runs_at_about_four_units_a_second_with_the_stick_held()
    {
        using var level = LevelFixture.FromJson(LevelFixture.SmallLevelJson(mobs: 0));
        level.RunFrames(2);
        var leader = level.Player;
        level.Steer(1f, 0f);
        // Two seconds of running come before the measurement, so the start from rest does not pull
        // the speed down.
        level.RunSeconds(2f);
        var from = leader.Transform.Position;
        level.RunSeconds(1f);
        // The leader moved for one second, so the distance covered is already its speed in units
        // per second.
        float speed = (leader.Transform.Position - from).Length();
        Assert.InRange(speed, 3.6f, 4.8f);
    }

    [Fact]
    public void Mobs_carry_the_tag_a_visibility_flag_on_a_renderer_and_the_three_animation_flags()
    {
        using var host = new TestHost();
        var mob = host.Engine.Instantiate(MobTemplate.Create(new FigureMaterials()));
        Assert.Equal("Mob", mob.Tag);
        var m = mob.GetComponent<Mob>()!;
        Assert.NotNull(m.GetVisibleChecker()!.GetComponent<MeshRenderer>());
        // The animator is asked by hash, so the plain name is passed as the failure message to
        // show which flag is missing.
        foreach (var name in new[] { "IsWalking", "IsRunningOut", "IsIdle" })
            Assert.True(m.GetAnimator()!.HasParameter(Animator.StringToHash(name)), name);
        Assert.NotNull(mob.GetComponent<Rigidbody>());
        Assert.NotNull(mob.GetComponent<SphereCollider>());
    }

    [Fact]
    public void The_army_label_swells_and_settles_back_to_one()
    {
        var curve = Swarmhold.Game.HudBuilding.ArmyLabel.PulseCurve();
        Assert.Equal(1f, curve.Evaluate(0f), 3);
        Assert.InRange(curve.Evaluate(0.35f), 1.39f, 1.41f);
        Assert.Equal(1f, curve.Evaluate(1f), 3);
        // Past its end the curve must hold 1; if it looped, time 1.2 would land in the next swell.
        Assert.Equal(1f, curve.Evaluate(1.2f), 3);
    }

    [Fact]
    public void An_unseen_mob_keeps_its_limbs_still_and_takes_the_current_pose_when_it_comes_into_view()
    {
        using var host = new TestHost();
        var engine = host.Engine;
        var camera = engine.CreateObject("camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        var template = MobTemplate.Create(new FigureMaterials());
        // The camera keeps its default pose at the origin, so z = 10 is in front of it and z = -10
        // is behind.
        var seen = engine.Instantiate(template, new System.Numerics.Vector3(0, 0, 10)).GetComponent<MobRig>()!;
        var unseen = engine.Instantiate(template, new System.Numerics.Vector3(0, 0, -10)).GetComponent<MobRig>()!;
        // Posed every frame whether seen or not: what the others must match.
        var always = engine.Instantiate(template, new System.Numerics.Vector3(0, 0, -10)).GetComponent<MobRig>()!;
        always._unseen = false;
        always.SceneObject.GetComponentInChildren<VisibleChecker>()!._hidden = null;

        host.RunFrames(30);
        Assert.Equal(System.Numerics.Quaternion.Identity, unseen._legLeft!.LocalRotation);
        // Without this check the comparison below could pass with rigs that never moved at all.
        Assert.NotEqual(System.Numerics.Quaternion.Identity, always._legLeft!.LocalRotation);
        AssertSamePose(always, seen);

        // One frame in view has to be enough: the mob must take the pose of frame 31, not resume
        // the one it would have had at frame 1.
        unseen.Transform.Position = new System.Numerics.Vector3(1, 0, 10);
        host.RunFrames(1);
        AssertSamePose(always, unseen);
        // Further frames show that it keeps in step after the first catch-up.
        host.RunFrames(7);
        AssertSamePose(always, unseen);
    }

    private static void AssertSamePose(MobRig expected, MobRig actual)
    {
        // Equality is exact, without a tolerance, so both rigs must reach the phase by the same
        // arithmetic whether or not they were seen.
        Assert.Equal(expected._phase, actual._phase);
        Assert.Equal(expected._legLeft!.LocalRotation, actual._legLeft!.LocalRotation);
        Assert.Equal(expected._legRight!.LocalRotation, actual._legRight!.LocalRotation);
        Assert.Equal(expected._armLeft!.LocalRotation, actual._armLeft!.LocalRotation);
        Assert.Equal(expected._armRight!.LocalRotation, actual._armRight!.LocalRotation);
    }
}
