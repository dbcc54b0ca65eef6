using Swarmhold.Game.Bases;
using Swarmhold.Game.Hud;
using Swarmhold.Game.Locomotion;
using Swarmhold.Platform;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Hud;

/// <summary>
/// Two teams at the far ends of a big field, so nothing fights unless a test makes it: the enemy
/// never goes for the player's base, and the bases fall to a few hits.
/// </summary>
internal static class FarApartLevel
{
    public const string Json = """
        {
          "name": "Far Apart",
          "ground": { "size": [80, 80] },
          "teams": [
            { "team_id": 0, "type": "Player", "leader": [0, -30], "base": [0, -34], "tuning": { "base_hp": 6 } },
            { "team_id": 1, "type": "Enemy", "leader": [0, 30], "base": [0, 34], "tuning": { "base_hp": 3, "amount_to_chase_enemy_base": 200 } }
          ],
          "mobs": [ { "center": [12, -26], "radius": 3, "count": 30 } ]
        }
        """;

    /// <summary>The level, faded in and ready to play.</summary>
    public static LevelFixture Playing()
    {
        var level = LevelFixture.FromJson(Json);
        var menu = level.Engine.FindObjectOfType<PauseMenu>()!;
        level.RunUntil(() => menu.CanPause(), 5f, "the level has faded in");
        return level;
    }

    public static Base BaseOf(LevelFixture level, bool player) => level.Bases.Find(b => b.IsPlayerBase() == player)!;

    /// <summary>Hands free mobs to the player's base, as the player's push into the ring does.</summary>
    public static void Deliver(LevelFixture level, int count)
    {
        var home = BaseOf(level, player: true);
        foreach (var mob in level.Mobs)
        {
            if (count == 0) return;
            if (!mob.SceneObject.ActiveSelf || mob.IsBusy || mob.IsTaken) continue;
            MobSweeping.Deliver(home, home._mobsContainer!, level.Player, mob.GetComponent<Rigidbody>()!, isPlaceInstantlyAtPlayer: false);
            count--;
        }
    }

    public static void Destroy(Base b)
    {
        while (b.IsActive()) b.TakeDamage();
    }
}
