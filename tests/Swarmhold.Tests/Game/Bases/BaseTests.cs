/*
 * Follows a base from its first frame to its fall: bar, delivery radius, team look, attack
 * signals, destruction and the end-of-game check. Bases come from BaseScene, which builds them
 * from the game's template as team 0, turned by 70 degrees, and registers them with the
 * controller. Tests act through SetTeamID and TakeDamage and read the result from the base's parts
 * and events. Hits take effect within the call, while the attack-stop signal needs simulated time,
 * so tests of it run the host between hits.
 */
using Swarmhold.Game.Bases;
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Bases;

public class BaseTests
{
    /// <summary>
    /// The bar is set to 0.3 beforehand so that the fill on the first frame can be seen. A ring
    /// scale of 8 gives a radius of 8 × 0.7 = 5.6. The base itself stands turned by 70 degrees, so
    /// a bar at exactly -180 shows that its direction does not follow the base.
    /// </summary>
    [Fact]
    public void First_frame_fills_the_bar_sizes_the_delivery_radius_and_turns_the_bar_the_same_way_for_every_base()
    {
        using var scene = new BaseScene();
        var b = scene.AddBase(Vec3.Zero, ringScale: 8f);
        b.GetParts()!.HPSlider!.Value = 0.3f;
        scene.Host.RunFrames(1);

        Assert.Equal(1f, b.GetParts()!.HPSlider!.Value);
        Assert.Equal(5.6f, b.GetRadius(), 5);
        var expected = QuatMath.FromEuler(0, -180, 0);
        Assert.True(QuatMath.Angle(expected, b.GetParts()!.SliderRotator!.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Team_id_colours_the_ring_and_the_bar_and_shows_only_that_teams_look()
    {
        using var scene = new BaseScene();
        var b = scene.AddBase(Vec3.Zero);

        // The base was built as team 0, so moving it to team 1 must both switch the old look off
        // and the new one on.
        b.SetTeamID(1, isPlayerBase: true);
        var blue = scene.Content.TeamColor(1);

        Assert.Equal(1, b.GetTeamID());
        Assert.True(b.IsPlayerBase());
        Assert.Equal(blue, b.GetBaseColor());
        Assert.Equal(blue, b.GetParts()!.RangeSprite!.Color);
        Assert.Equal(blue, b.GetParts()!.SliderImages[0].Color);
        // The second bar image takes the team colour at an alpha of 0.2, while the first takes it
        // unchanged.
        Assert.Equal(blue.WithAlpha(0.2f), b.GetParts()!.SliderImages[1].Color);
        Assert.False(b.GetParts()!.Meshes[0].Mesh!.ActiveSelf);
        Assert.True(b.GetParts()!.Meshes[1].Mesh!.ActiveSelf);
    }

    [Fact]
    public void A_team_id_without_a_look_switches_every_look_off()
    {
        using var scene = new BaseScene();
        var b = scene.AddBase(Vec3.Zero);
        // Team 1 keeps its colour in the table but loses its mesh entry, so no look matches. The
        // base must then show none rather than keep the look of team 0.
        b.GetParts()!.Meshes.RemoveAt(1);

        b.SetTeamID(1, false);

        Assert.All(b.GetParts()!.Meshes, m => Assert.False(m.Mesh!.ActiveSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_team_id_outside_the_table_falls_back_to_neutral_grey_with_one_warning(bool pastTheEnd)
    {
        using var scene = new BaseScene();
        var b = scene.AddBase(Vec3.Zero);
        // Length is the first index past the end and -1 the last one before the start, so both
        // edges of the table are covered.
        int id = pastTheEnd ? scene.Teams.Materials.Length : -1;

        b.SetTeamID(id, false);
        var colour = b.GetBaseColor();
        // The result is dropped on purpose: this repeated lookup must not raise the warning count
        // above one.
        b.GetBaseColor();

        Assert.Equal(TeamMaterialsContainer.NeutralColor, colour);
        Assert.Equal(TeamMaterialsContainer.NeutralColor, b.GetParts()!.RangeSprite!.Color);
        Assert.Equal(1, scene.Engine.Log.Warnings);
        Assert.True(scene.Engine.Log.Contains($"Team id {id}"));
    }

    [Fact]
    public void Queries_answer_from_the_bases_parts()
    {
        using var scene = new BaseScene();
        var effect = scene.Content.CreationEffect;
        var b = scene.AddBase(new Vec3(4, 0, -2));

        Assert.Equal(new Vec3(4, 0, -2), b.GetPosition());
        // Compared with a small tolerance because the revive point sits 3 units in front of a
        // turned base, so its world position comes out of a rotation.
        Assert.True(Vec3.Distance(b.GetParts()!.RevivePoint!.Transform.Position, b.GetRevivePosition()) < 1e-5f);
        Assert.Same(effect, b.GetCreatingParticleTemplate());
        Assert.True(b.IsHaveTransform());
        Assert.True(b.IsActive());
    }

    [Fact]
    public void With_100_hit_points_the_bar_reads_099_after_one_hit_and_the_base_falls_on_the_100th()
    {
        using var scene = new BaseScene();
        var b = scene.AddBase(Vec3.Zero);
        // The first frame fills the bar, so it has to pass before the hits or it would be mixed up
        // with their effect.
        scene.Host.RunFrames(1);

        b.TakeDamage();
        Assert.Equal(0.99f, b.GetParts()!.HPSlider!.Value, 5);

        // One hit plus these 98 makes 99, which leaves 1 of 100 hit points and a bar of 0.01. The
        // base still stands, and the next hit takes it to 0.
        for (int i = 0; i < 98; i++) b.TakeDamage();
        Assert.True(b.IsActive());
        Assert.Equal(0.01f, b.GetParts()!.HPSlider!.Value, 5);

        b.TakeDamage();
        Assert.False(b.IsActive());
        Assert.Equal(0f, b.GetParts()!.HPSlider!.Value);
        // A fallen base is switched off, not removed, so its transform can still be asked for.
        Assert.True(b.IsHaveTransform());
    }

    [Fact]
    public void Every_non_fatal_hit_signals_an_attack_and_the_stop_comes_once_two_seconds_after_the_last()
    {
        using var scene = new BaseScene();
        var b = scene.AddBase(Vec3.Zero);
        int attacked = 0, stopped = 0;
        b.OnBaseAttacked.Subscribe(() => attacked++);
        b.OnBaseAttackStop.Subscribe(() => stopped++);
        scene.Host.RunFrames(1);

        // The hits are one second apart and each restarts the two-second wait, so four seconds
        // pass without a stop signal.
        for (int hit = 0; hit < 4; hit++)
        {
            b.TakeDamage();
            Assert.Equal(hit + 1, attacked);
            scene.Host.RunSeconds(1f);
        }
        Assert.Equal(0, stopped);

        // One second has already passed since the last hit. Adding 0.9 gives 1.9, still too early,
        // and another 0.15 gives 2.05, just past the two seconds.
        scene.Host.RunSeconds(0.9f);
        Assert.Equal(0, stopped);
        scene.Host.RunSeconds(0.15f);
        Assert.Equal(1, stopped);

        // A longer quiet spell must not repeat the signal.
        scene.Host.RunSeconds(5f);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void The_fatal_hit_signals_destruction_while_standing_then_switches_the_base_off_with_an_explosion_and_no_stop_signal()
    {
        using var scene = new BaseScene();
        var b = scene.AddBase(new Vec3(3, 0, 3), hp: 2);
        int attacked = 0, stopped = 0;
        bool wasStandingWhenDestroyed = false;
        int destroyed = 0;
        b.OnBaseAttacked.Subscribe(() => attacked++);
        b.OnBaseAttackStop.Subscribe(() => stopped++);
        // Whether the base stands is read inside the handler, because it is already off by the
        // time TakeDamage returns.
        b.OnBaseDestroyed.Subscribe(() => { destroyed++; wasStandingWhenDestroyed = b.IsActive(); });
        scene.Host.RunFrames(1);

        b.TakeDamage();
        b.TakeDamage();

        // Of the two hits only the first counts as an attack; the fatal one signals destruction
        // instead, so attacked stays at 1.
        Assert.Equal(1, destroyed);
        Assert.True(wasStandingWhenDestroyed);
        Assert.False(b.IsActive());
        Assert.Equal(1, attacked);
        var explosion = scene.Engine.FindObjectByName("Explosion");
        Assert.NotNull(explosion);
        Assert.Equal(new Vec3(3, 0, 3), explosion.Transform.Position);

        // Switching off stopped the pending attack-stop; later hits are ignored.
        b.TakeDamage();
        // Three seconds outlast the two-second wait started by the first hit, so a stop signal
        // that survived the switching off would show here. Hit points stay at 0 and do not go
        // negative.
        scene.Host.RunSeconds(3f);
        Assert.Equal(0, stopped);
        Assert.Equal(1, destroyed);
        Assert.Equal(0, b.GetHP());
    }

    [Fact]
    public void The_end_of_game_check_runs_after_the_leader_is_told_and_the_base_is_off_so_the_last_player_base_wins()
    {
        using var scene = new BaseScene();
        var services = scene.Engine.CreateObject("Services");
        var ui = services.AddComponent<UIController>();
        ui._winScreen = scene.Engine.CreateObject("WinScreen");
        // Hidden at the start, so that the screen being active can only mean the win was declared.
        ui._winScreen.SetActive(false);
        var levelEvents = services.AddComponent<LevelEvents>();
        levelEvents.Init(ui, scene.Controller, scene.Engine.CreateObject("Camera").AddComponent<CameraFollower>());
        var player = scene.AddBase(Vec3.Zero);
        var enemy = scene.AddBase(new Vec3(30, 0, 0), hp: 1);
        player.SetTeamID(0, true);
        enemy.SetTeamID(1, false);
        // Both bases report to the same LevelEvents, which is how the fall of the enemy reaches
        // the end-of-game check. The mob containers are empty because no mobs take part.
        player.Init(new Swarmhold.Game.Crowd.MobsContainer(), levelEvents);
        enemy.Init(new Swarmhold.Game.Crowd.MobsContainer(), levelEvents);
        // Left null until the handler runs; both asserts below fail on null, so a signal that
        // never came cannot pass.
        bool? standingWhenTold = null, wonWhenTold = null;
        enemy.OnBaseDestroyed.Subscribe(() =>
        {
            standingWhenTold = enemy.IsActive();
            wonWhenTold = ui._winScreen.ActiveSelf;
        });
        scene.Host.RunFrames(1);

        // Everything happens inside this one call, with no frame after it: the subscribers hear of
        // the fall while the base stands and no win is shown, then the base goes off, and only
        // then is the win screen raised.
        enemy.TakeDamage();

        Assert.True(standingWhenTold);
        Assert.False(wonWhenTold);
        Assert.True(ui._winScreen.ActiveSelf);
    }
}
