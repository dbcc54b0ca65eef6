using Swarmhold.Game.Content.Sim;
using Swarmhold.Platform;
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
        Step(level, probe, checker, 20);
        return (level, probe, checker);
    }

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

    [Theory]
    [InlineData("mob lost", "mobs and now has")]
    [InlineData("army too big", "above 49")]
    [InlineData("formation beyond the count", "in formation but an army count")]
    [InlineData("leader off the ground", "left the ground")]
    [InlineData("fallen leader not parked", "not parked")]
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
                case "army too big": enemy._botsAmount = 50; break;
                case "formation beyond the count": enemy._botsAmount = -1; break;
                case "leader off the ground":
                    // Held still, so the walls do not put it back before the check looks.
                    enemy.GetComponent<Rigidbody>()!.IsKinematic = true;
                    enemy.Transform.Position = new System.Numerics.Vector3(500, 0, 0);
                    break;
                case "fallen leader not parked": enemy.SceneObject.SetActive(false); break;
            }
            Step(level, probe, checker, 40);
            Assert.True(checker.Violations > 0);
            Assert.Equal(1, level.Engine.Log.Errors);
            Assert.Contains(expected, level.Engine.Log.FirstError);
        }
    }
}
