/*
 * Checks that a leader's army label and its base's health bar do not cover each other on screen
 * while the leader stands on or near the base, with one case per offset from the base.
 */
using System.Numerics;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Content;

public sealed class WorldWidgetPlacementTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, -2f)]
    [InlineData(2f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0f, 2.5f)]
    [InlineData(-1.5f, 1.5f)]
    public void A_leader_at_its_base_shows_its_army_count_clear_of_the_base_bar(float dx, float dz)
    {
        using var level = LevelFixture.FromBuildList("2");
        level.RunFrames(2);
        var player = level.Player;
        var home = player.GetThisBase()!.Transform.Position;
        player.Transform.Position = home + new Vector3(dx, 0f, dz);
        // The camera follows over a second or two; the label and bar are placed from its view.
        level.RunSeconds(3f);

        var label = level.Engine.FindObjectByName("Player label")!.Transform.GetChild(0).SceneObject.GetComponent<UiRect>()!;
        var bar = level.Engine.FindObjectByName($"Base {player.GetTeamID()} HP")!.Transform.GetChild(0).SceneObject.GetComponent<UiRect>()!;
        // Both must be on screen first, or a widget out of view would pass the overlap test
        // without proving anything.
        Assert.True(label.IsOnScreen && bar.IsOnScreen);
        var a = label.ScreenRect;
        var b = bar.ScreenRect;
        // Rectangles overlap when they cross on both axes. The comparisons are strict, so touching
        // edges pass: a label ending at x = 10 and a bar starting at 10 do not overlap.
        bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
        Assert.False(overlap, $"label {a} overlaps bar {b}");
    }
}
