/*
 * Checks that effects, floating counts, shakes, tints and the warrior pop-in answer what happens
 * in a level, and that the simulation comes out the same without them. Most tests take a level
 * from FarApartLevel, cause an event through TakeDamage, Deliver or the level's feed, let frames
 * run, and then read scene objects or the internal state of the part concerned. The events are
 * made by hand because nothing in that level fights by itself. The sweeping test and the on/off
 * comparison load build-list levels instead, as they need a crowd or a full game.
 */
using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Common;
using Swarmhold.Game.Content.Sim;
using Swarmhold.Game.Crowd;
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Swarmhold.Game.Hud.Feedback;
using Swarmhold.Platform;
using Swarmhold.Tests.Support;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Hud;

public sealed class FeedbackTests
{
    private static LevelFixture Playing() => FarApartLevel.Playing();

    private static T Part<T>(LevelFixture level) where T : class => level.Engine.FindObjectOfType<T>()!;

    private static Base Home(LevelFixture level) => FarApartLevel.BaseOf(level, player: true);

    private static void Deliver(LevelFixture level, int count) => FarApartLevel.Deliver(level, count);

    /// <summary>
    /// Counts active objects of that name at the top of the scene. An effect that has been switched
    /// off, or a child object sharing the name, is left out.
    /// </summary>
    private static int Live(LevelFixture level, string effect) =>
        level.Engine.Objects.Count(o => o.IsAlive && o.ActiveInHierarchy && o.Name == effect && o.Transform.Parent is null);

    [Fact]
    public void Hits_deaths_and_a_fall_each_show_their_effect_where_they_happen()
    {
        using var level = Playing();
        var player = level.Player;
        Deliver(level, 1);
        // Gives the mob time to become a warrior and join; before that the warriors list is empty
        // and the index below would throw.
        level.RunSeconds(1.2f);
        var warrior = player.GetWarriorsList()[0];

        warrior.TakeDamage();
        // No frame has run since the hit, so the spark has to be made inside the call.
        Assert.Equal(1, Live(level, "HitSpark"));
        warrior.TakeDamage();
        Assert.Equal(2, Live(level, "HitSpark"));
        // The last hit point: a puff, no spark.
        warrior.TakeDamage();
        Assert.Equal(2, Live(level, "HitSpark"));
        Assert.Equal(1, Live(level, "DeathPuff"));
        var puff = level.Engine.Objects.Last(o => o.IsAlive && o.Name == "DeathPuff");
        Assert.Equal(player.GetCharacterColor(), puff.Transform.GetChild(0).SceneObject.GetComponent<ParticleEffect>()!.StartColor);
        Assert.Equal(-1, Part<FloatingCounts>(level).ShownFor(player.SceneObject));

        // A leader without warriors takes the hit itself.
        player.TakeDamage();
        // Still without a frame in between, the two earlier sparks are live, so this one makes
        // three.
        Assert.Equal(3, Live(level, "HitSpark"));

        level.RunSeconds(1f);
        Assert.Equal(0, Live(level, "HitSpark") + Live(level, "DeathPuff"));

        // The enemy base takes three hits to fall, yet a single BaseDebris is expected, since it
        // belongs to the fall and not to the hits.
        FarApartLevel.Destroy(FarApartLevel.BaseOf(level, player: false));
        Assert.Equal(1, Live(level, "BaseDebris"));
    }

    [Fact]
    public void Hits_out_of_sight_make_no_effect()
    {
        using var level = Playing();
        // The enemy's army stands at the far end of the field, out of the camera's view.
        var enemy = level.Characters.Find(c => c._characterType == Character.CharacterType.Enemy)!;
        var feed = Part<LevelEvents>(level).Feed;
        // Telling the feed directly needs no fight: the position is the enemy leader's, near z =
        // 30, while the player starts at z = -30.
        feed.Tell(new Happening(HappeningKind.WarriorHit, enemy.Transform.Position, enemy));
        feed.Tell(new Happening(HappeningKind.WarriorDied, enemy.Transform.Position, enemy));
        Assert.Equal(0, Live(level, "HitSpark") + Live(level, "DeathPuff"));
    }

    [Fact]
    public void Quick_deliveries_add_up_on_one_rising_text_that_fades_and_goes()
    {
        using var level = Playing();
        var counts = Part<FloatingCounts>(level);
        var home = Home(level).SceneObject;

        Deliver(level, 1);
        level.RunSeconds(0.1f);
        Deliver(level, 2);
        // 1 and 2, delivered 0.1 seconds apart, merge: the sum is 3 and a single live entry
        // carries it.
        Assert.Equal(3, counts.ShownFor(home));
        var shown = counts._entries.Where(e => e.Live && e.Target == home).ToList();
        Assert.Single(shown);
        Assert.Equal("+3", shown[0].Text.Text);

        float startY = shown[0].Rect.Offset.Y;
        // 60% of the lifetime is late enough for the fade to show and for merging to be over, but
        // early enough that this text is still live when the next delivery is counted.
        level.RunSeconds(FloatingCounts.LIFETIME * 0.6f);
        Assert.True(shown[0].Rect.Offset.Y > startY, "the text rises");
        Assert.True(shown[0].Text.Color.A < 1f, "the text fades");

        // Past its merging time a new delivery starts a text of its own.
        Deliver(level, 1);
        Assert.Equal(2, counts._entries.Count(e => e.Live && e.Target == home));
        level.RunSeconds(FloatingCounts.LIFETIME + 0.1f);
        Assert.Equal(0, counts.ShownFor(home));
        Assert.DoesNotContain(counts._entries, e => e.Rect.SceneObject.ActiveSelf && e.Rect.WorldTarget == home);
    }

    [Fact]
    public void A_base_under_fire_shakes_and_its_fall_shakes_the_camera_as_drawn_only_and_reduce_motion_stills_both()
    {
        // Two runs in step, the same in all but the setting.
        using var moving = Playing();
        using var still = Playing();
        still.Engine.Settings.Set(still.Engine.Settings.Current with { ReduceMotion = true });
        var runs = new[] { moving, still };
        // The parent of the base's first mesh rests at local zero, so the length of its local
        // position is the size of the shake.
        Transform Buildings(LevelFixture l) => Home(l)._baseMeshes[0].Mesh!.Transform.Parent!;
        void Both(Action<LevelFixture> act) { foreach (var run in runs) act(run); }

        Both(l => { Home(l).TakeDamage(); Home(l).TakeDamage(); });
        var shook = new float[2];
        for (int i = 0; i < 10; i++)
        {
            Both(l => l.RunFrames(1));
            // Keeps the largest offset seen, because a shake may pass near zero on any single
            // frame.
            for (int r = 0; r < 2; r++) shook[r] = MathF.Max(shook[r], Buildings(runs[r]).LocalPosition.Length());
        }
        Assert.True(shook[0] > 0.01f);
        Assert.Equal(0f, shook[1]);
        Both(l => l.RunSeconds(1f));
        Both(l => Assert.Equal(Vec3.Zero, Buildings(l).LocalPosition));

        // The player's own base: the hardest shake there is.
        Both(l => FarApartLevel.Destroy(Home(l)));
        // Without this the base's peaks would carry over and could satisfy the camera check by
        // themselves.
        Array.Clear(shook);
        for (int i = 0; i < 30; i++)
        {
            Both(l => l.RunFrames(1));
            for (int r = 0; r < 2; r++) shook[r] = MathF.Max(shook[r], runs[r].Engine.MainCamera!.ShakeOffset.Length());
            // The camera itself goes where the follower takes it, shaking or not.
            Assert.Equal(still.Engine.MainCamera!.Transform.Position, moving.Engine.MainCamera!.Transform.Position);
        }
        Assert.True(shook[0] > 0.05f);
        Assert.Equal(0f, shook[1]);
        Both(l => l.RunSeconds(1.5f));
        Both(l => Assert.Equal(Vec3.Zero, l.Engine.MainCamera!.ShakeOffset));
    }

    [Fact]
    public void Swept_figures_wear_the_sweepers_colour_until_they_are_let_go()
    {
        using var level = LevelFixture.FromBuildList("2");
        var player = level.Player;
        level.RunSeconds(1.5f);
        // North into the crowd in front of the base.
        level.Steer(0f, 1f);
        level.RunUntil(() => player.GetSweptMobs()!.Count >= 2, 5f, "the leader sweeps figures");
        level.RunFrames(1);

        var team = player.GetCharacterColor();
        foreach (var body in player.GetSweptMobs()!)
        {
            var look = body.GetComponent<SweptLook>()!;
            Assert.True(look.IsTinted);
            // Reads the colour from the material the cloth is drawn with, so the test covers what
            // is seen and not just the IsTinted flag.
            var worn = look._cloth[0].SharedMaterial!.Color;
            // Nearer the team colour than the plain cloth is.
            Assert.True(Distance(worn, team) < Distance(look._plain!.Color, team));
        }

        // Turning round leaves them behind: they walk free in their own clothes again.
        level.Steer(0f, -1f);
        level.RunUntil(() => player.GetSweptMobs()!.Count == 0, 5f, "the figures are let go");
        level.RunFrames(1);
        foreach (var mob in level.Mobs)
        {
            var look = mob.GetComponent<SweptLook>()!;
            if (mob.IsBusy || mob.IsTaken) continue;
            Assert.False(look.IsTinted);
            // Same, not Equal: the renderers must be back on the one plain material, not on a copy
            // with the same colour.
            Assert.All(look._cloth, r => Assert.Same(look._plain, r.SharedMaterial));
        }
    }

    /// <summary>
    /// Adds up the channel differences and ignores alpha: (1, 0, 0) against (0.5, 0.5, 0) gives 1.
    /// </summary>
    private static float Distance(ColorRgba a, ColorRgba b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [Fact]
    public void A_new_warrior_pops_in_and_is_at_its_own_size_before_it_joins_its_leader()
    {
        using var level = Playing();
        Deliver(level, 1);
        level.RunUntil(() => level.Warriors.Any(w => w._parentChar == level.Player), 1f, "the warrior is made");
        var model = level.Warriors.First(w => w._parentChar == level.Player)._anim!.SceneObject.Transform;
        var own = new Vec3(0.8f, 0.8f, 0.8f);
        Assert.True(model.LocalScale.Y < own.Y);

        var heights = new List<float>();
        level.RunUntil(() =>
        {
            // The condition doubles as the sampler, noting the height each time it is asked.
            heights.Add(model.LocalScale.Y);
            return level.Player.GetWarriorsList().Count == 1;
        }, 1f, "the warrior joins");
        // Taller than itself for a moment, then squashed under, then itself.
        Assert.True(heights.Max() > own.Y * 1.05f);
        // Skips the growing part up to the first height above 0.8, then looks for one below 0.784.
        // Without the skip the small starting heights would pass as the squash.
        Assert.Contains(heights.SkipWhile(h => h <= own.Y), h => h < own.Y * 0.98f);
        Assert.Equal(own, model.LocalScale);
        Assert.Equal(0, Part<WarriorPopIn>(level).Running);
    }

    [Fact]
    public void The_game_runs_the_same_with_its_feedback_switched_off()
    {
        static (RandomState, List<Vec3>, List<int>) Play(bool feedback)
        {
            using var level = LevelFixture.FromBuildList("4", seed: 7);
            if (!feedback)
            {
                level.Engine.FindObjectByName("Feedback")!.SetActive(false);
                level.Engine.FindObjectByName("Onboarding")!.SetActive(false);
            }
            var probe = new SceneProbe();
            var pilot = new Autopilot(null);
            // 2400 frames, with the same seed and the same scripted player in both runs.
            for (int i = 0; i < 40 * 60; i++)
            {
                probe.Refresh(level.Engine);
                pilot.BeforeFrame(level.Engine, probe, LevelFixture.FrameSeconds);
                level.RunFrames(1);
            }
            // The random state shows a feedback part that drew from the engine's generator, even
            // where no position has changed yet.
            return (level.Engine.Random.State,
                level.Characters.Select(c => c.Transform.Position).Concat(level.Mobs.Select(m => m.Transform.Position)).ToList(),
                level.Characters.Select(c => c.GetCurrentWarriorsAmount()).ToList());
        }

        var with = Play(feedback: true);
        var without = Play(feedback: false);
        Assert.Equal(without.Item1, with.Item1);
        Assert.Equal(without.Item3, with.Item3);
        Assert.Equal(without.Item2, with.Item2);
    }

    [Fact]
    public void A_stream_of_hits_deaths_and_deliveries_costs_no_allocation_once_warm()
    {
        using var level = Playing();
        var engine = level.Engine;
        var feed = Part<LevelEvents>(level).Feed;
        var player = level.Player;
        var home = Home(level);
        var at = player.Transform.Position;
        // Over 300 frames this tells 300 warrior hits, 300 base hits, 100 deaths and 60
        // deliveries, so the kinds overlap in differing mixes; frame 0 tells all four.
        void Tell(int frame)
        {
            feed.Tell(new Happening(HappeningKind.WarriorHit, at, player));
            feed.Tell(new Happening(HappeningKind.BaseHit, home.Transform.Position, Base: home));
            if (frame % 3 == 0) feed.Tell(new Happening(HappeningKind.WarriorDied, at, player));
            if (frame % 5 == 0) feed.Tell(new Happening(HappeningKind.Delivered, home.Transform.Position, player, home));
        }
        void Step(int _) => engine.Step(LevelFixture.FrameSeconds);
        // Warms up first, so that what is made on first use is not counted below.
        for (int frame = 0; frame < 300; frame++)
        {
            Tell(frame);
            Step(frame);
        }
        // What telling costs, not the rest of the engine's frame.
        long allocated = ThreadAllocation.Least(300, Tell, Step);
        Assert.Equal(0, allocated);
    }
}
