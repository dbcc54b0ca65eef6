using Swarmhold.Game.Characters;

namespace Swarmhold.Tests.Support;

public static class Wounds
{
    /// <summary>Hits a leader that has no army until it is down to <paramref name="hp"/> hit points, the way shots do.</summary>
    public static void WoundTo(this Character leader, int hp)
    {
        while (leader.IsActive() && leader.GetHP() > hp && leader.GetCurrentWarriorsAmount() <= 0) leader.TakeDamage();
    }
}
