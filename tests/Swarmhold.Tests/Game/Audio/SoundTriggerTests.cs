/*
 * Drives shots, base hits, recruiting, deaths, level ends and scene loads through the running
 * game, then reads what the engine's sound record was asked to play. Effects are checked by count:
 * Counts reads the total of each SoundId and Only builds the expected array, so comparing the two
 * also fails on an effect nobody expected. Music and the alarm are checked by state, through
 * Scene, SceneSerial and PlayerBaseUnderFire. Each test builds no more of the game than it needs,
 * from a bare host to a whole level or a full game start.
 */
using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Boot;
using Swarmhold.Game.Flow;
using Swarmhold.Tests.Game.Bases;
using Swarmhold.Tests.Game.Characters;
using Swarmhold.Tests.Game.Crowd;
using Swarmhold.Tests.Game.Flow;
using Swarmhold.Tests.Support;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Audio;

/// <summary>The game asks for each effect at the moment it happens, once.</summary>
public class SoundTriggerTests
{
    /// <summary>
    /// Reads the total of every sound id into an array indexed by the id's number, which relies on
    /// the ids running from 0 to KindCount - 1.
    /// </summary>
    private static int[] Counts(Engine engine)
    {
        var counts = new int[SoundEvents.KindCount];
        for (int i = 0; i < counts.Length; i++) counts[i] = engine.Sound.Played((SoundId)i);
        return counts;
    }

    /// <summary>
    /// Builds the expected totals in the same layout as Counts. Ids left out stay 0, so they are
    /// asserted silent, and an id given twice keeps its last count because the value is assigned,
    /// not added.
    /// </summary>
    private static int[] Only(params (SoundId Id, int Count)[] played)
    {
        var counts = new int[SoundEvents.KindCount];
        foreach (var (id, n) in played) counts[(int)id] = n;
        return counts;
    }

    [Fact]
    public void A_shot_plays_one_shot_sound_at_the_muzzle_and_a_shot_at_nothing_plays_none()
    {
        using var host = new TestHost();
        var engine = host.Engine;
        // Set before the shots because this test takes the event itself with TryTake; the tests
        // that only read totals leave it alone.
        engine.Sound.Listening = true;
        var shooter = engine.CreateObject("Shooter").AddComponent<Shooter>();
        shooter.Configure(new ObjectTemplate("Projectile", _ => { }), null);
        var target = engine.CreateObject("Target");
        target.Transform.Position = new Vec3(10, 0, 0);
        target.AddComponent<HitProbe>();
        host.RunFrames(1);

        // Both calls use the same muzzle point, so a total of one shows that the call without a
        // target added nothing. The ten frames after them give a late second sound time to be
        // counted.
        shooter.Spawn(target, new Vec3(0, 1, 0));
        shooter.Spawn(null, new Vec3(0, 1, 0));
        host.RunFrames(10);

        Assert.Equal(Only((SoundId.Shot, 1)), Counts(engine));
        Assert.True(engine.Sound.TryTake(out var shot));
        // The event carries the muzzle position (0, 1, 0), not the target's (10, 0, 0).
        Assert.Equal(new SoundEvent(SoundId.Shot, new Vec3(0, 1, 0), true), shot);
    }

    [Fact]
    public void Base_hits_thump_until_the_last_one_which_explodes_once()
    {
        using var scene = new BaseScene();
        // With 3 hit points the first two hits thump and the third is fatal.
        var b = scene.AddBase(new Vec3(5, 0, 5), hp: 3);
        scene.Host.RunFrames(1);

        b.TakeDamage();
        b.TakeDamage();
        Assert.Equal(Only((SoundId.BaseHit, 2)), Counts(scene.Engine));

        // The fatal hit plays the explosion in place of a thump, so the BaseHit total stays at 2.
        b.TakeDamage();
        b.TakeDamage(); // a fallen base ignores hits
        Assert.Equal(Only((SoundId.BaseHit, 2), (SoundId.Explosion, 1)), Counts(scene.Engine));
    }

    [Fact]
    public void A_recruit_pops_when_the_warrior_joins_and_a_warrior_dies_with_one_sound()
    {
        using var army = new ArmyScene();
        var mob = army.AddMob(new Vec3(2, 0, 1));
        army.Compose();
        var host = army.Host;
        host.RunFrames(1);

        army.Deliver(mob);
        // At 0.75 s the mob has already become a warrior (0.5 s) but has not joined yet (1 s), so
        // silence here ties the pop to the joining. The next half second reaches 1.25 s.
        host.RunSeconds(0.75f);
        Assert.Equal(0, army.Engine.Sound.Played(SoundId.Recruit));
        host.RunSeconds(0.5f);
        Assert.Equal(1, army.Engine.Sound.Played(SoundId.Recruit));

        var warrior = Assert.Single(army.AllWarriors());
        for (int i = 0; i < warrior.HP + 2; i++) warrior.TakeDamage();
        Assert.Equal(1, army.Engine.Sound.Played(SoundId.WarriorDeath));
    }

    [Theory]
    [InlineData(false, SoundId.Win)]
    [InlineData(true, SoundId.Lose)]
    public void The_end_of_a_level_plays_its_jingle_once(bool playerFalls, SoundId jingle)
    {
        using var level = new LevelScene(teams: 3).Compose();

        // In the losing case an enemy base still falls afterwards, which must not add a win
        // jingle. In the winning case the first enemy's fall leaves the player and one enemy
        // standing, so the win must wait for the second.
        if (playerFalls) BaseScene.Destroy(level.PlayerBase);
        else
        {
            BaseScene.Destroy(level.LevelBases[1]);
            Assert.Equal(0, level.Engine.Sound.Played(SoundId.Win));
        }
        BaseScene.Destroy(level.LevelBases[2]);
        // Half a second of extra frames, so that a jingle asked for again on later frames would
        // push the total above one.
        level.Host.RunFrames(30);

        Assert.Equal(1, level.Engine.Sound.Played(jingle));
        Assert.Equal(0, level.Engine.Sound.Played(jingle == SoundId.Win ? SoundId.Lose : SoundId.Win));
    }

    [Fact]
    public void A_level_calls_for_the_play_music_and_the_alarm_follows_hits_on_the_players_base_only()
    {
        using var level = new LevelScene(teams: 3).Compose();
        var sound = level.Engine.Sound;
        Assert.Equal(MusicScene.Play, sound.Scene);
        // Scene reads Play both before and after the restart, so only a larger serial can show
        // that the music was started anew.
        int serial = sound.SceneSerial;

        level.LevelBases[1].TakeDamage();
        level.Host.RunFrames(1);
        Assert.False(sound.PlayerBaseUnderFire);

        level.PlayerBase.TakeDamage();
        Assert.True(sound.PlayerBaseUnderFire);
        // Still under fire while hits keep coming, quiet again once they have stopped for a while.
        level.Host.RunSeconds(1.5f);
        level.PlayerBase.TakeDamage();
        // Three seconds have now passed since the first hit but only 1.5 since the second, so the
        // alarm holds only if each hit renews it. One more second makes 2.5, past the two seconds
        // a base waits before it signals that the attack has stopped.
        level.Host.RunSeconds(1.5f);
        Assert.True(sound.PlayerBaseUnderFire);
        level.Host.RunSeconds(1f);
        Assert.False(sound.PlayerBaseUnderFire);

        // A restart is a new start of the music, with no alarm carried over.
        level.PlayerBase.TakeDamage();
        // The restart comes while the alarm is on. Three frames are far shorter than the
        // two-second wait, so a quiet alarm afterwards comes from the load and not from time
        // running out.
        level.Engine.Scenes.LoadScene(LevelScene.SCENE_INDEX);
        level.Host.RunFrames(3);
        Assert.Equal(MusicScene.Play, sound.Scene);
        Assert.True(sound.SceneSerial > serial);
        Assert.False(sound.PlayerBaseUnderFire);
    }

    [Fact]
    public void The_lobby_calls_for_its_own_music()
    {
        // A fresh folder name for each run keeps saved data of one run from reaching another.
        var data = Path.Combine(Path.GetTempPath(), "swarmhold-music-" + Guid.NewGuid().ToString("N"));
        try
        {
            var engine = GameBoot.Start(new GameStartOptions { Seed = 2, FromStart = true, DataDir = data, EchoLogToStderr = false });
            Assert.Equal(MusicScene.None, engine.Sound.Scene);
            // Steps until the lobby is the active scene, but at most ten times, so a start that
            // never gets there fails the music check instead of hanging. One more step follows
            // before the music is read.
            for (int i = 0; i < 10 && engine.Scenes.ActiveSceneName != SceneLoader.LOBBY_SCENE; i++) engine.Step(1f / 60f);
            engine.Step(1f / 60f);
            Assert.Equal(MusicScene.Lobby, engine.Sound.Scene);
        }
        finally
        {
            // The folder may not exist if the start failed early, and that must not hide the real
            // failure; other errors from the deletion still surface.
            try { Directory.Delete(data, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }
}
