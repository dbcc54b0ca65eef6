/*
 * Breaks a running level in one way at a time and checks that the invariant checker reports that
 * fault, and reports it once. Start builds a small level and runs it unharmed for 20 frames; a
 * test then changes the state behind the game's back, and Step runs on with a check after each
 * frame. The checker counts violations across frames, so one checker stays with one level for the
 * whole test. The sound level is the control: it must give no violation.
 */
using Swarmhold.Game.Characters;
using Swarmhold.Game.RunSummary;
using Swarmhold.Qa.Runs;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Content;

/// <summary>The level-wide runs are only as good as the checker: it must notice each broken rule.</summary>
public sealed class InvariantCheckerTests
{
    private static (LevelFixture Level, SceneProbe Probe, InvariantChecker Checker) Start()
    {
        var level = LevelFixture.FromJson(LevelFixture.SmallLevelJson());
        var probe = new SceneProbe();
        var checker = new InvariantChecker();
        probe.Refresh(level.Engine);
        // These frames come before any fault, so the checker has seen the sound level first. A
        // lost mob is told from a change in the total, which needs an earlier count to compare
        // with.
        Step(level, probe, checker, 20);
        return (level, probe, checker);
    }

    /// <summary>
    /// The probe is refreshed before the engine steps and the check runs after, so the checker gets
    /// the new state of the level together with a probe refreshed just before that step.
    /// </summary>
    private static void Step(LevelFixture level, SceneProbe probe, InvariantChecker checker, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            probe.Refresh(level.Engine);
            level.Engine.Step(LevelFixture.FrameSeconds);
            checker.Check(level.Engine, probe);
        }
    }

    [Fact]
    public void A_sound_level_breaks_nothing()
    {
        var (level, probe, checker) = Start();
        using (level)
        {
            Step(level, probe, checker, 120);
            Assert.Equal(0, checker.Violations);
        }
    }

    /// <summary>
    /// Each fault name must match a label in the switch below; a name that matches none would
    /// change nothing and fail on the number of violations. Different faults may share a message,
    /// as a lost mob and a stray one both alter the mob total.
    /// </summary>
    [Theory]
    [InlineData("mob lost", "mobs and now has")]
    [InlineData("army too big", "above 49")]
    [InlineData("formation beyond the count", "in formation but an army count")]
    [InlineData("leader off the ground", "left the ground")]
    [InlineData("fallen leader not parked", "not parked")]
    [InlineData("beaten leader still up", "although its base has fallen")]
    [InlineData("mob made during play", "mobs and now has")]
    [InlineData("taken mob still in play", "in no single mob state")]
    [InlineData("pooled mob still on", "in no single mob state")]
    [InlineData("position not a number", "not finite")]
    [InlineData("rotation infinite", "not finite")]
    [InlineData("hook throws", "the log has an error")]
    [InlineData("shot off the ground", "flew off the ground")]
    [InlineData("shots without end", "shots are in flight, above")]
    public void Each_broken_rule_is_logged_once_as_an_error(string fault, string expected)
    {
        var (level, probe, checker) = Start();
        using (level)
        {
            var player = level.Player;
            var enemy = level.Characters.Find(c => c != player)!;
            switch (fault)
            {
                case "mob lost": level.Engine.Destroy(level.Mobs[0].SceneObject); break;
                // 50 is the first value above the limit of 49.
                case "army too big": enemy._botsAmount = 50; break;
                // -1 is below any number of mobs in formation, even none, so the case does not
                // depend on how many the enemy has gathered.
                case "formation beyond the count": enemy._botsAmount = -1; break;
                case "leader off the ground":
                    // Held still, so the walls do not put it back before the check looks.
                    enemy.GetComponent<Rigidbody>()!.IsKinematic = true;
                    enemy.Transform.Position = new System.Numerics.Vector3(500, 0, 0);
                    break;
                case "fallen leader not parked": enemy.SceneObject.SetActive(false); break;
                case "beaten leader still up": enemy.GetThisBase()!.SceneObject.SetActive(false); break;
                // The tag is what makes this bare object count as a mob.
                case "mob made during play": level.Engine.CreateObject("stray").Tag = "Mob"; break;
                // The flag is set by hand, with no character taking the mob, so the mob fits no
                // single state.
                case "taken mob still in play": level.Mobs[0].IsTaken = true; break;
                case "pooled mob still on": Pool(level, level.Mobs[0].SceneObject); break;
                case "position not a number": level.Mobs[1].Transform.Position = new System.Numerics.Vector3(float.NaN, 0, 0); break;
                case "rotation infinite": level.Mobs[1].Transform.Rotation = new System.Numerics.Quaternion(float.PositiveInfinity, 0, 0, 1); break;
                case "hook throws": level.Engine.CreateObject("faulty").AddComponent<Throws>(); break;
                case "shot off the ground":
                    var stray = level.Engine.CreateObject("stray shot");
                    stray.Transform.Position = new System.Numerics.Vector3(0, 0, 900);
                    // Adding the object to the shooter's own list makes it count as a shot; at z =
                    // 900 it is far outside the small ground.
                    player.GetComponent<Shooter>()!._createdBullets.Add(stray);
                    break;
                case "shots without end":
                    for (int i = 0; i < 500; i++) player.GetComponent<Shooter>()!._createdBullets.Add(level.Engine.CreateObject("shot"));
                    break;
            }
            Step(level, probe, checker, 40);
            // A fault can stay in place for many of the 40 frames, yet the count must be 1: a
            // breach is reported once, not once a frame.
            Assert.Equal(1, checker.Violations);
            Assert.Contains(expected, checker.Breach);
            // Logged once, saying when it happened and what the level looked like.
            var logged = level.Engine.Log.Recent.Where(r => r.Text.StartsWith("Invariant broken", StringComparison.Ordinal)).ToList();
            Assert.Single(logged);
            Assert.Equal(LogLevel.Error, logged[0].Level);
            Assert.Matches(@"^Invariant broken: frame \d+ ", logged[0].Text);
            Assert.Contains("state: mobs", checker.Breach);
        }
    }

    [Fact]
    public void The_helper_throws_with_the_breach_for_a_test_to_fail_on()
    {
        using var level = LevelFixture.FromJson(LevelFixture.SmallLevelJson());
        var checker = new InvariantChecker();
        for (int i = 0; i < 30; i++)
        {
            level.Engine.Step(LevelFixture.FrameSeconds);
            checker.Check(level.Engine);
        }
        // Must not throw after 30 sound frames, which shows that the exception further down comes
        // from the changed army count.
        checker.ThrowIfBroken();
        level.Player._botsAmount = 60;
        level.Engine.Step(LevelFixture.FrameSeconds);
        checker.Check(level.Engine);
        var e = Assert.Throws<InvalidOperationException>(checker.ThrowIfBroken);
        Assert.Contains("above 49", e.Message);
        // Check runs after Step, so the breach carries the frame number the engine shows once that
        // step is done.
        Assert.Equal(level.Engine.Time.FrameCount, checker.BreachFrame);
    }

    /// <summary>A mob put into the pool but left switched on: the base's two steps out of order.</summary>
    private static void Pool(LevelFixture level, SceneObject mob)
    {
        // The container belongs to the first character's base, whichever team that is; the
        // expected message names no team.
        var container = level.Characters[0].GetThisBase()!._mobsContainer!;
        container.RemoveBot(mob);
        container.DeactivateMob(mob);
    }

    private sealed class Throws : Component
    {
        /// <summary>
        /// The test relies on the engine catching this inside Step and logging it, so that the
        /// checker finds the error in the log. If it escaped Step, the test would end with this
        /// exception instead of a breach.
        /// </summary>
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
