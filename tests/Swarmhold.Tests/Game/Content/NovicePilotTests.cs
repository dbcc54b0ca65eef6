using System.Numerics;
using Swarmhold.Game.Content.Sim;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Content;

public sealed class NovicePilotTests
{
    /// <summary>
    /// A crowd in front of the player's base and a rival parked in the far corner with a base that
    /// falls to one shot: whoever walks up to it wins at once; nothing but a wish to fight leads there.
    /// </summary>
    private const string LureLevel = """
        {
          "name": "Lure",
          "ground": { "size": [60, 60] },
          "teams": [
            { "team_id": 0, "type": "Player", "leader": [0, -20], "base": [0, -24] },
            { "team_id": 1, "type": "Enemy", "leader": [22, 22], "base": [25, 25],
              "tuning": { "movement_speed": 0.1, "base_hp": 1, "amount_to_chase_enemy_base": 200 } }
          ],
          "mobs": [ { "center": [0, -12], "radius": 6, "count": 120 } ]
        }
        """;

    private sealed class Run(LevelFixture level, string pilot)
    {
        private readonly SceneProbe _probe = new();
        private readonly Autopilot _autopilot = new(null, Pilots.Create(pilot, 7));
        public float ClosestToRivalBase = float.MaxValue;

        public void For(float seconds)
        {
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                _probe.Refresh(level.Engine);
                if (_probe.Outcome is not null) return;
                _autopilot.BeforeFrame(level.Engine, _probe, LevelFixture.FrameSeconds);
                level.Engine.Step(LevelFixture.FrameSeconds);
                var rival = RivalBase(level).GetPosition();
                if (level.Player.IsActive())
                    ClosestToRivalBase = MathF.Min(ClosestToRivalBase, Vector3.Distance(level.Player.GetPosition(), rival));
            }
        }
    }

    // Bases learn their teams on the level's first frame.
    private static Swarmhold.Game.Bases.Base RivalBase(LevelFixture level) => level.Bases.Find(b => b.GetPosition().Z > 0f)!;

    [Fact]
    public void The_novice_sweeps_the_crowd_home_again_and_again()
    {
        using var level = LevelFixture.FromJson(LureLevel);
        var run = new Run(level, Pilots.NOVICE);
        run.For(20f);
        int early = level.Player._botsAmount;
        run.For(70f);
        Assert.True(early >= 2, $"only {early} warriors after 20 s");
        Assert.True(level.Player._botsAmount >= early + 8, $"{early} warriors after 20 s, {level.Player._botsAmount} after 90 s");
        Assert.Equal("", level.LogErrors);
    }

    [Fact]
    public void With_an_army_to_spare_the_novice_never_walks_to_the_rival_while_the_expert_does()
    {
        using var novice = LevelFixture.FromJson(LureLevel);
        var calm = new Run(novice, Pilots.NOVICE);
        calm.For(240f);
        Assert.True(novice.Player._botsAmount >= 25, $"the novice has only {novice.Player._botsAmount} warriors: the fixture does not tempt it");
        Assert.True(novice.Bases.TrueForAll(b => b.IsActive()), "the rival's base fell to the novice");
        Assert.True(calm.ClosestToRivalBase > 20f, $"the novice came within {calm.ClosestToRivalBase:0.0} of the rival's base");

        // The same level is won by walking over there, which the expert does.
        using var expert = LevelFixture.FromJson(LureLevel);
        var eager = new Run(expert, Pilots.EXPERT);
        eager.For(240f);
        Assert.False(RivalBase(expert).IsActive(), "the expert did not take the rival's base either");
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 500f)]
    public void The_hand_moves_the_stick_a_reaction_time_after_the_eye(float dt)
    {
        var hand = new DelayLine(NoviceSteering.REACTION_SECONDS);
        float t = 0f;
        // The stick's x is the time the direction was chosen, so the output says how late it is.
        while (t + dt < NoviceSteering.REACTION_SECONDS - 1e-3f)
        {
            t += dt;
            var early = hand.Pass(new Vector2(t, 1f), dt);
            Assert.True(early == Vector2.Zero, $"at {t:0.000} s the stick already moved to {early}");
        }
        float worst = 0f;
        while (t < 2f)
        {
            t += dt;
            var seen = hand.Pass(new Vector2(t, 1f), dt);
            // Right at the reaction time the stick may still rest for a frame.
            if (t < NoviceSteering.REACTION_SECONDS + dt) continue;
            Assert.Equal(1f, seen.Y);
            worst = MathF.Max(worst, MathF.Abs(t - seen.X - NoviceSteering.REACTION_SECONDS));
        }
        Assert.True(worst <= dt + 1f / 240f, $"the stick lagged {NoviceSteering.REACTION_SECONDS} s by up to {worst:0.000} s off");
    }
}
