using Swarmhold.Game.Crowd;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Content;

public sealed class LevelSceneTests
{
    [Fact]
    public void First_level_composes_without_log_errors_and_keeps_its_mob_total()
    {
        using var level = LevelFixture.FromBuildList("2");
        int total = level.Mobs.Count;
        Assert.Equal(150, total);
        level.RunSeconds(5f);
        Assert.True(level.Engine.Log.Errors == 0, level.LogErrors);
        Assert.Equal(total, level.Mobs.Count);
        Assert.Equal(2, level.Characters.Count);
        Assert.Equal(2, level.Bases.Count);
        Assert.Equal("Player", level.Player.GetNickname());
    }
}
