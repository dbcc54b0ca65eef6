using System.Text;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Common;
using Swarmhold.Game.Replays;

namespace Swarmhold.Tests.Game.Replays;

/// <summary>Input scripts written by hand, the way the README shows a tester to write one.</summary>
public sealed class ReplayScriptTests
{
    private static ReplayPlayback Play(string body)
    {
        var text = $"swarmhold-replay 1\ngame {GameVersion.Current}\nlevel 2\nseed 1\n# two seconds for the level to fade in\n120\n{body}\nend\n";
        var play = ReplayPlayback.Start(ReplayReader.Parse(Encoding.UTF8.GetBytes(text), "script.replay"), "script.replay", echoLogToStderr: false);
        while (play.StepFrame()) { }
        Assert.True(play.IsOver);
        return play;
    }

    private static float PlayerX(ReplayPlayback play)
    {
        foreach (var c in play.Engine.FindObjectsOfType<Character>(includeInactive: true))
            if (c._characterType == Character.CharacterType.Player) return c.Transform.Position.X;
        throw new Xunit.Sdk.XunitException("no player");
    }

    public static TheoryData<string, string> Steering => new()
    {
        { "steered like the autopilot", "120 steer=1,0" },
        { "keyboard axes", "120 move=1,0" },
        // The on-screen joystick: down anywhere, dragged right past its reach, let go.
        { "joystick drag", "1 press=640,300\n120 at=760,300\n1 release" },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void A_script_steers_the_players_leader_to_the_right(string way, string body)
    {
        float still = PlayerX(Play(""));
        float moved = PlayerX(Play(body));
        Assert.True(moved - still > 2f, $"{way}: the leader went from x {still} to {moved}");
    }

    /// <param name="running">Frames of the script that game time ran for: the pressing frame runs, the frames it paused do not.</param>
    public static TheoryData<string, string, int, bool> Pausing => new()
    {
        { "P", "1 keys=p\n119", 121, true },
        { "the pause button", "1 click=1226,667\n119", 121, true },
        { "P, then P again", "1 keys=p\n59\n1 keys=p\n59", 180, false },
    };

    [Theory]
    [MemberData(nameof(Pausing))]
    public void A_script_pauses_the_level(string way, string body, int running, bool paused)
    {
        var play = Play(body);
        double time = play.Engine.Time.Time;
        Assert.True(Math.Abs(time - running / 60.0) < 1e-3, $"{way}: {time:0.000} s of game time, not {running / 60.0:0.000}");
        Assert.Equal(paused, play.Engine.Time.Paused);
    }
}
