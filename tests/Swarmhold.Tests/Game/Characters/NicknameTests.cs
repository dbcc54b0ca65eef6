/*
 * Checks how leaders get their nicknames: three AI leaders in one LeaderScene must end up with
 * three different names from its list, and GetRandomUnused with nothing taken must give the name
 * GetRandom would.
 */
using Swarmhold.Game.Characters;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Characters;

public class NicknameTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Three_AI_leaders_with_three_names_never_share_one(int seed)
    {
        using var scene = new LeaderScene(seed);
        var names = new List<string>();
        for (int team = 0; team < 3; team++)
        {
            var leader = scene.AddLeader(Character.CharacterType.Enemy, team, new Vec3(team * 20, 0, 0));
            names.Add(leader.GetNickname());
        }
        Assert.Equal(3, names.Distinct().Count());
        Assert.All(names, n => Assert.Contains(n, scene.Nicks._nicks));
    }

    [Fact]
    public void A_free_drawn_name_is_kept_and_takes_one_draw()
    {
        var nicks = new Nicknames { _nicks = ["Ant", "Bee", "Cricket"] };
        var a = new Swarmhold.Platform.Maths.GameRandom(7);
        var b = new Swarmhold.Platform.Maths.GameRandom(7);
        string expected = nicks.GetRandom(a);
        Assert.Equal(expected, nicks.GetRandomUnused(b, taken: null));
        // Both generators start from seed 7, so equal next values show that the two calls used the
        // same number of draws.
        Assert.Equal(a.NextUInt(), b.NextUInt());
    }
}
