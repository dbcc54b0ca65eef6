using Swarmhold.Game.Boot;
using Swarmhold.Game.Crowd;
using Swarmhold.Game.RunSummary;
using Swarmhold.Qa.ScriptedPlayers;
using Swarmhold.Qa.Runs;
using Swarmhold.Tests.Game.Replays;
using Swarmhold.Tests.Support;
using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Crowd;

/// <summary>
/// A dead warrior's object comes back as a new warrior. Whatever still pointed at the dead one
/// must see it gone, and a game with reuse must play exactly as one where every warrior is new.
/// </summary>
public class WarriorReuseTests
{
    /// <summary>Kills a rival warrior between frames and gives its leader a new one, which takes the dead one's object.</summary>
    private static (WarriorMob Dead, WarriorMob Reborn) KillAndReplace(ArmyScene army, WarriorMob victim)
    {
        for (int i = 0; i < 3; i++) victim.TakeDamage();
        // Its object goes, and is ready again, at the end of the next frame.
        army.Host.RunFrames(1);
        var reborn = army.GiveWarriors(1, army.Rival)[0];
        reborn.Transform.Position = victim.Transform.Position;
        return (victim, reborn);
    }

    private static ArmyScene Rivals()
    {
        var army = new ArmyScene();
        army.AddRival(new Vec2(100, 100), new Vec2(40, 40));
        army.Compose();
        return army;
    }

    [Fact]
    public void A_reference_kept_from_a_dead_warrior_reads_as_gone_once_its_object_is_a_new_warrior()
    {
        using var army = Rivals();
        var victim = army.GiveWarriors(1, army.Rival)[0];
        ObjectRef kept = victim.SceneObject;
        Assert.True(kept.Exists());
        Assert.Same(victim.SceneObject, kept.Alive);

        var (dead, reborn) = KillAndReplace(army, victim);

        Assert.Same(dead.SceneObject, reborn.SceneObject);
        Assert.True(reborn.SceneObject.Exists());
        Assert.False(kept.Exists());
        Assert.Null(kept.Alive);
        Assert.False(kept.TryGet(out _));
        ObjectRef fresh = reborn.SceneObject;
        Assert.True(fresh.Exists());
        Assert.False(default(ObjectRef).Exists());
    }

    [Fact]
    public void Fire_aimed_at_a_dead_warrior_does_not_reach_the_new_warrior_its_object_became()
    {
        using var army = Rivals();
        var ours = army.GiveWarriors(1)[0];
        var victim = army.GiveWarriors(1, army.Rival)[0];
        victim.Transform.Position = new Vec3(30, 0, 30);
        ours.Transform.Position = new Vec3(28, 0, 30);
        army.Host.RunFrames(1);

        ours.SetAttackingTarget(victim.SceneObject);
        army.Leader._target = victim.SceneObject;
        // The shot flies about four frames: the target dies and comes back as a new warrior meanwhile.
        ours.GetShooter()!.Spawn(victim.SceneObject, ours.Transform.Position);
        var (dead, reborn) = KillAndReplace(army, victim);
        Assert.Same(dead.SceneObject, reborn.SceneObject);

        Assert.False(ours._target.Exists());
        Assert.False(army.Leader._target.Exists());
        army.Host.RunFrames(10);
        Assert.Equal(3, reborn.HP);
        Assert.Empty(ours.GetShooter()!.GetShotsInFlight());
    }

    /// <summary>A level played by the autopilot; its summary and every body's place, bit for bit.</summary>
    private static (string Summary, string Bodies, int Reborn) PlayLevel(string level, bool reuse, int frames)
    {
        using var dir = new TempDir();
        using var engine = GameBoot.Start(ReplayRuns.Start(dir, level, seed: 7) with { BeforeFirstScene = g => g.Engine.KeepsCopies = reuse });
        var probe = new SceneProbe();
        var pilot = new Autopilot(null);
        int played = 0, reborn = 0;
        for (; played < frames; played++)
        {
            probe.Refresh(engine);
            if (probe.Outcome is not null) break;
            pilot.BeforeFrame(engine, probe, SimRunner.FRAME_SECONDS);
            engine.Step(SimRunner.FRAME_SECONDS);
            // Made ahead, a warrior starts play in its second life; one in its third died in play and came back.
            if (played % 30 == 0)
                foreach (var o in engine.Objects)
                    if (o.Life >= 2 && o.GetComponent<WarriorMob>() is not null) reborn++;
        }
        probe.Refresh(engine);
        var bodies = new System.Text.StringBuilder();
        foreach (var body in engine.FindObjectsOfType<Rigidbody>(includeInactive: true))
        {
            var p = body.Position;
            bodies.Append(body.SceneObject.Name).Append(' ')
                .Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Z)).Append(';');
        }
        return (SimSummary.ToJson(engine, probe, played, 0, 0), bodies.ToString(), reborn);
    }

    [Fact]
    public void A_level_plays_the_same_with_warriors_reused_as_with_every_warrior_new()
    {
        var reused = PlayLevel("9", reuse: true, frames: 60 * 40);
        var fresh = PlayLevel("9", reuse: false, frames: 60 * 40);

        Assert.True(reused.Reborn > 0, "no warrior came back in the run " + reused.Summary);
        Assert.Equal(0, fresh.Reborn);
        Assert.Equal(fresh.Summary, reused.Summary);
        Assert.Equal(fresh.Bodies, reused.Bodies);
    }

    [Fact]
    public void Steady_play_on_a_level_allocates_nothing_a_frame()
    {
        using var dir = new TempDir();
        using var engine = GameBoot.Start(ReplayRuns.Start(dir, "5", seed: 1));
        var probe = new SceneProbe();
        var pilot = new Autopilot(null);
        void Drive(int _)
        {
            probe.Refresh(engine);
            pilot.BeforeFrame(engine, probe, SimRunner.FRAME_SECONDS);
        }
        // Past the first seconds: armies form, fights start and warriors die and come back.
        for (int i = 0; i < 60 * 20; i++)
        {
            Drive(i);
            engine.Step(SimRunner.FRAME_SECONDS);
        }
        Drive(0);

        long bytes = ThreadAllocation.Least(60 * 10, _ => engine.Step(SimRunner.FRAME_SECONDS), Drive);

        probe.Refresh(engine);
        Assert.Null(probe.Outcome);
        Assert.Equal(0, bytes);
    }
}
