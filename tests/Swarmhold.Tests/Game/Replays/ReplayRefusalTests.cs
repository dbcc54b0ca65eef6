/*
 * Checks when a replay is played, refused or found to differ. The fixture records one run, and
 * each case alters either a copy of its text or a copy of the content folder, then replays it
 * headless. Exit code 0 means it played through, 3 that the version or content did not match, and
 * 5 that play went differently from what was recorded.
 */
using System.Text.RegularExpressions;
using Swarmhold.Game.Common;

namespace Swarmhold.Tests.Game.Replays;

/// <summary>Twenty seconds of the first level under the autopilot, recorded once for every case.</summary>
public sealed class RecordedRun : IDisposable
{
    /// <summary>
    /// Dir is set by its initializer before this body runs, so the folder exists when the recording
    /// is made. The run has to reach frame 600, which the Sample case edits.
    /// </summary>
    public RecordedRun()
    {
        File = Dir.File("run.replay");
        ReplayRuns.Record(Dir, File, level: "2", seed: 4, seconds: 20f);
        Text = System.IO.File.ReadAllText(File);
    }

    internal TempDir Dir { get; } = new();
    public string File { get; }
    public string Text { get; }

    public void Dispose() => Dir.Dispose();
}

public sealed partial class ReplayRefusalTests(RecordedRun run) : IClassFixture<RecordedRun>
{
    public enum Change { None, Version, LevelValue, NicknameTable, LevelLayoutOnly, Sample, Summary, Input }

    [Theory]
    [InlineData(Change.None, 0, "")]
    [InlineData(Change.LevelLayoutOnly, 0, "")]
    [InlineData(Change.Version, 3, "recorded with version 0.9.0 of the game; this is version ")]
    [InlineData(Change.LevelValue, 3, "the level \"1 First Sweep (easy)\" has changed since it was recorded")]
    [InlineData(Change.NicknameTable, 3, "has changed since it was recorded")]
    [InlineData(Change.Sample, 5, ": frame 600: team 0's army is ")]
    [InlineData(Change.Summary, 5, ", the last: warriors is ")]
    [InlineData(Change.Input, 5, "'s leader is elsewhere")]
    public void A_replay_plays_only_what_it_recorded(Change change, int code, string says)
    {
        using var dir = new TempDir();
        string? content = null;
        // The recorded text is shared by the cases; strings are immutable, so each edit makes a
        // new one and leaves the fixture as it was.
        string text = run.Text;
        switch (change)
        {
            case Change.Version:
                text = text.Replace($"game {GameVersion.Current}\n", "game 0.9.0\n");
                break;
            case Change.LevelValue or Change.LevelLayoutOnly or Change.NicknameTable:
            {
                // Edits go to a copy, as the shipped content is used by other tests.
                content = ReplayRuns.CopyContent(dir);
                var path = Path.Combine(content, change == Change.NicknameTable ? "nicknames.json" : "levels/01-first-sweep.json");
                var json = File.ReadAllText(path);
                File.WriteAllText(path, change switch
                {
                    Change.LevelValue => Regex.Replace(json, "\"base_hp\": (\\d+)", m => $"\"base_hp\": {int.Parse(m.Groups[1].Value) - 1}"),
                    Change.NicknameTable => json.Replace("\"Bramble\"", "\"Brambles\""),
                    // Spacing, line ends and a comment: the same level.
                    _ => "// tidied\r\n" + json.Replace("\n", "\r\n").Replace(": ", ":   "),
                });
                break;
            }
            case Change.Sample:
                // Raises the army count of one sample by one, say 12 to 13, and keeps its
                // position, so the army is the only thing to differ at frame 600.
                text = Regex.Replace(text, @"^check 600 pos=(\S+) army=(\d+)", m => $"check 600 pos={m.Groups[1].Value} army={int.Parse(m.Groups[2].Value) + 1}", RegexOptions.Multiline);
                break;
            case Change.Summary:
                // The pattern includes the key that follows, so only a warriors figure directly
                // before projectiles is raised.
                text = WarriorsInSummary().Replace(text, m => $"\"warriors\":{int.Parse(m.Groups[1].Value) + 1},\"projectiles\"");
                break;
            case Change.Input:
            {
                // One frame in the middle steered the other way.
                var lines = text.Split('\n');
                // Searches from the middle line onwards for the first one that steers.
                int at = Array.FindIndex(lines, lines.Length / 2, l => l.Contains("steer="));
                lines[at] = Regex.Replace(lines[at], @"steer=\S+", "steer=-1,-1");
                text = string.Join('\n', lines);
                break;
            }
        }
        // Guards against an edit that matched nothing: the four cases that change the text must
        // differ from the recording, and the others must leave it equal. Changes to content files
        // are not checked here.
        Assert.NotEqual(change is Change.Version or Change.Sample or Change.Summary or Change.Input, text == run.Text);
        var file = dir.File("changed.replay");
        File.WriteAllText(file, text);

        var (exit, _, err) = ReplayRuns.Replay(file, content);
        Assert.True(exit == code, $"{change}: exit {exit}, {err}");
        if (code == 0) return;
        Assert.StartsWith(file + ": ", err);
        Assert.Contains(says, err);
        // Replay trims the output, so this allows a final line end but no second line.
        Assert.DoesNotContain('\n', err);
    }

    [GeneratedRegex("\"warriors\":(\\d+),\"projectiles\"")]
    private static partial Regex WarriorsInSummary();
}
