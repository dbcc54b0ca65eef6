/*
 * Checks that the replay reader turns a file into a recording or refuses it with a one-line
 * message that starts with the file's name, and that what the writer produces reads back
 * unchanged. Handwritten bad files, random bytes and damaged copies of a real recording go through
 * ReplayReader.Parse, where an exception other than ReplayFileException fails the test. Generated
 * frames and a header full of awkward values make the round trip through ReplayWriter and back.
 * Paths that are not regular files, and odd but valid scripts, go through ReplayRuns.Replay, which
 * gives an exit code, output and an error text.
 */
using System.Diagnostics;
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Swarmhold.Game.Common;
using Swarmhold.Game.Replays;
using Swarmhold.Qa.Runs;
using Vec2 = System.Numerics.Vector2;

namespace Swarmhold.Tests.Game.Replays;

/// <summary>Replay files from outside: whatever is in them, one line naming the file and the problem, or a recording.</summary>
public sealed class ReplayFileTests(RecordedRun run) : IClassFixture<RecordedRun>
{
    private const string NAME = "hostile.replay";
    private static string Head => $"swarmhold-replay 1\ngame {GameVersion.Current}\nlevel 2\nseed 1\n";

    /// <summary>
    /// Parses bytes that must be refused and returns the message for closer checks. Assert.Throws
    /// accepts only this exact exception type, so a stray format or index error from the parser
    /// fails the test.
    /// </summary>
    private static string Refusal(byte[] bytes)
    {
        var e = Assert.Throws<ReplayFileException>(() => ReplayReader.Parse(bytes, NAME));
        Assert.StartsWith(NAME + ": ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        return e.Message;
    }

    private static string Refusal(string text) => Refusal(Encoding.UTF8.GetBytes(text));

    [Theory]
    [InlineData("", "the file is empty")]
    [InlineData("# only a comment\n\n", "the file is empty")]
    [InlineData("{\"scene\": 1}\n", "line 1: not a replay file")]
    [InlineData("swarmhold-replay 2\n", "line 1: format version 2; this game reads version 1")]
    [InlineData("swarmhold-replay\n", "must be followed by the format version")]
    [InlineData("HEAD60\n", "ends before its end line; is it cut off?")]
    [InlineData("HEAD60\nend\nagain\n", "line 7: text after the end line")]
    [InlineData("HEAD99999999999 steer=1,0\nend\n", "line 5: the number of frames: 99999999999 is out of range (1 to 2000000)")]
    [InlineData("HEAD1500000\n1500000\nend\n", "line 6: more than 2000000 frames in all")]
    [InlineData("HEAD0\nend\n", "the number of frames: 0 is out of range")]
    [InlineData("HEAD1 dt=NaN\nend\n", "dt: 'NaN' is not a finite number")]
    [InlineData("HEAD1 dt=1e39\nend\n", "dt: '1e39' is not a finite number")]
    [InlineData("HEAD1 dt=-0.1\nend\n", "dt: -0.1 is out of range")]
    [InlineData("HEAD1 move=2,0\nend\n", "move: 2 is out of range (-1 to 1)")]
    [InlineData("HEAD1 move=1\nend\n", "'move' takes two numbers")]
    [InlineData("HEAD1 steer=1,0,0\nend\n", "'steer' takes X,Y")]
    [InlineData("HEAD1 keys=p,jump\nend\n", "unknown key 'jump'")]
    [InlineData("HEAD1 fly=1\nend\n", "unknown frame value 'fly'")]
    [InlineData("HEAD1 move=1,0 move=0,1\nend\n", "'move' twice on one line")]
    [InlineData("HEAD1 click=1,1 press\nend\n", "'press' twice on one line")]
    [InlineData("HEAD1 screen=0,720\nend\n", "the screen must be at least 1 by 1")]
    [InlineData("HEAD1 held=yes\nend\n", "held must be 0 or 1")]
    [InlineData("swarmhold-replay 1\ngame \"1.0\\ud800\"\n", "line 2: an unpaired surrogate escape \\ud800")]
    [InlineData("swarmhold-replay 1\ngame \"\\udc00x\"\n", "an unpaired surrogate escape \\udc00")]
    [InlineData("swarmhold-replay 1\nlevel \"3 Three\n", "the quoted string is not closed")]
    [InlineData("swarmhold-replay 1\nlevel \"a\\qb\"\n", "an unknown escape \\q")]
    [InlineData("swarmhold-replay 1\nlevel \"a\\u12\"\n", "\\u must be followed by four hex digits")]
    [InlineData("swarmhold-replay 1\nlevel 3 4\n", "must be in double quotes")]
    [InlineData("HEADseed 2\n", "line 5: 'seed' is given twice")]
    [InlineData("HEAD60\nseed 2\n", "line 6: 'seed' belongs to the header")]
    [InlineData("HEADlevel-file x.json\n60\nend\n", "by 'level' or 'level-file', one of them")]
    [InlineData("swarmhold-replay 1\nlevel 2\nseed 1\n60\nend\n", "no 'game' line")]
    [InlineData("HEADseed2 1\n", "unknown line 'seed2'")]
    [InlineData("HEADlevel-hash 12ab\n", "the level hash must be 64 hex digits")]
    [InlineData("HEADrandom 0 0 0 0\n", "the generator state cannot be all zero")]
    [InlineData("HEADrandom 1 2 3 123456789\n", "'123456789' is not a word of up to eight hex digits")]
    [InlineData("HEADclock time=1 real=1\n", "the clock takes time=")]
    [InlineData("HEADclock time=1e300 real=1 frames=1 carry=0 scale=1 paused=0 step=0.02\n", "time: 1E+300 is out of range")]
    [InlineData("HEADprefs LAST_LEVEL=3 LAST_LEVEL=4\n", "the key LAST_LEVEL is given twice")]
    [InlineData("HEADprefs ../x=1\n", "is not a key")]
    [InlineData("HEADprefs A=2147483648\n", "A: 2147483648 is out of range")]
    [InlineData("HEAD60\ncheck 61 pos=1 army=1 base=1\nend\n", "a sample at frame 61 comes after the last frame (60)")]
    [InlineData("HEAD60\ncheck 30 pos=1,2 army=1 base=1,2\n", "must list the same number of leaders")]
    [InlineData("HEAD60\ncheck 30 pos=1 army=1 base=1\ncheck 30 pos=1 army=1 base=1\n", "does not come after the one at frame 30")]
    [InlineData("HEAD60\ncheck 30 pos=1 army=1 base=1\ncheck 40 pos=1,2 army=1,1 base=1,1\n", "this sample has 2 leaders, the ones before it 1")]
    [InlineData("HEAD60\ncheck 30 pos=12345 army=1 base=1\n", "is not a position hash")]
    [InlineData("HEAD60\ncheck 30 pos=1 army=-1 base=1\n", "an army: -1 is out of range")]
    [InlineData("HEAD60\nsummary [1, 2]\n", "the summary must be one JSON object")]
    [InlineData("HEAD60\nsummary {\"a\": \n", "the summary is not valid JSON")]
    [InlineData("HEAD60\nsummary {}\nsummary {}\n", "'summary' is given twice")]
    [InlineData("HEAD60\nend now\n", "text after 'end'")]
    public void A_hostile_or_cut_off_file_is_refused_with_one_line(string text, string says)
    {
        Assert.Contains(says, Refusal(text.Replace("HEAD", Head)));
    }

    [Fact]
    public void Bytes_that_are_not_text_and_lines_past_all_measure_are_refused()
    {
        // Built from bytes because 0xFF cannot occur in UTF-8, and a C# string could not carry it
        // through the encoder.
        Assert.Contains("line 5: not UTF-8 text", Refusal([.. Encoding.UTF8.GetBytes(Head), 0x31, 0x20, 0xFF, 0xFE, (byte)'\n']));
        Assert.Contains("line 5: a control character (0x00)", Refusal(Head + "1\0\nend\n"));
        // The 20,000 spaces go past 16 KB, which is 16,384 bytes, so the length is reported before
        // the blanks are looked at as a frame line.
        Assert.Contains("line 5: the line is longer than 16 KB", Refusal(Head + "1 " + new string(' ', 20_000) + "\nend\n"));
        Assert.Contains("a value with spaces", Refusal("swarmhold-replay 1\ngame a\"b\n"));
        // The brackets balance, so the syntax is good: 64 arrays inside one object make 65 levels,
        // and it is the depth that gets the summary refused.
        var deep = new string('[', 64) + new string(']', 64);
        Assert.Contains("the summary is not valid JSON", Refusal(Head + "1\nsummary {\"a\":" + deep + "}\nend\n"));
    }

    [Fact]
    public void A_named_pipe_a_folder_and_a_missing_file_are_named_at_once_and_never_opened_for_reading()
    {
        using var dir = new TempDir();
        var messages = new List<string>();
        foreach (var path in new[] { dir.File("nothing.replay"), dir.Path, MakePipe(dir) })
        {
            // MakePipe gives null where no pipe could be made, and that case is left out.
            if (path is null) continue;
            var watch = Stopwatch.StartNew();
            var (code, _, err) = ReplayRuns.Replay(path);
            // Opening a named pipe for reading blocks until somebody writes to it. A quick answer
            // shows that the kind of file was checked first.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"{path} took {watch.Elapsed}");
            Assert.Equal(3, code);
            Assert.StartsWith(path, err);
            messages.Add(err);
        }
        Assert.Contains(messages, m => m.EndsWith("file not found", StringComparison.Ordinal));
        Assert.Contains(messages, m => m.EndsWith("is a folder, not a regular file", StringComparison.Ordinal));
        // On Linux the message is required, so a mkfifo that fails there fails the test and does
        // not quietly skip the case.
        if (OperatingSystem.IsLinux()) Assert.Contains(messages, m => m.EndsWith("is a named pipe, not a regular file", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes a named pipe with the system's mkfifo command. The answer is null on other systems, or
    /// when the command ends with an error.
    /// </summary>
    private static string? MakePipe(TempDir dir)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var path = dir.File("pipe.replay");
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        return mkfifo.ExitCode == 0 ? path : null;
    }

    [Property(MaxTest = 300)]
    public void Any_bytes_give_a_recording_or_one_line(byte[] junk, bool withHead)
    {
        // Random bytes alone would hardly get past the first line, so in some runs a valid header
        // goes in front and the junk reaches the code that reads the body. A null array from the
        // generator counts as empty.
        var bytes = withHead ? [.. Encoding.UTF8.GetBytes(Head), .. junk ?? []] : junk ?? [];
        try
        {
            // Both outcomes are fine, a recording or the one-line refusal below; another kind of
            // exception escapes and fails the property.
            ReplayReader.Parse(bytes, NAME);
        }
        catch (ReplayFileException e)
        {
            Assert.StartsWith(NAME + ": ", e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
    }

    [Property(MaxTest = 200)]
    public void A_recording_cut_short_anywhere_is_refused(PositiveInt cut)
    {
        var bytes = Encoding.UTF8.GetBytes(run.Text);
        // Keeping "end" without its newline is a whole file still.
        int keep = cut.Get % (bytes.Length - 1);
        Refusal(bytes[..keep]);
    }

    /// <summary>
    /// The kinds of damage done to a recording, one per run. FsCheck chooses the value, so the enum
    /// has to be public like the test method that takes it.
    /// </summary>
    public enum Edit { DropLine, RepeatLine, SwapLines, OddNumber, CutLine, Splice }

    /// <summary>
    /// Texts at the edge of what a number may be: one past either end of int, beyond the largest
    /// float, the smallest float above zero, not finite, hexadecimal, a comma for a point, nothing
    /// at all, a digit that is not ASCII, and an underscore.
    /// </summary>
    private static readonly string[] OddNumbers =
        ["-0", "1e39", "-1e39", "NaN", "Infinity", "2147483648", "-2147483649", "99999999999999999999", "1e-45", "0x10", "1,5", "", "٣", "1_000"];

    [Property(MaxTest = 300)]
    public void An_edited_recording_reads_or_is_refused_with_one_line(Edit edit, int seed)
    {
        // The drawn seed decides the whole edit, so a failure reported by FsCheck can be repeated
        // from its two arguments.
        var random = new Random(seed);
        var lines = run.Text.Split('\n').ToList();
        int at = random.Next(lines.Count);
        switch (edit)
        {
            case Edit.DropLine: lines.RemoveAt(at); break;
            case Edit.RepeatLine: lines.Insert(at, lines[random.Next(lines.Count)]); break;
            // Swaps a line with its mirror image from the other end: of ten lines, index 2 trades
            // places with index 7. With an odd number of lines the middle one stays put, which
            // leaves the recording whole.
            case Edit.SwapLines: (lines[at], lines[lines.Count - 1 - at]) = (lines[lines.Count - 1 - at], lines[at]); break;
            // The replacement is drawn once, so all the numbers on the line become the same odd
            // text; a decimal such as 0.02 is replaced as one number.
            case Edit.OddNumber: lines[at] = System.Text.RegularExpressions.Regex.Replace(lines[at], @"-?\d+(\.\d+)?", OddNumbers[random.Next(OddNumbers.Length)]); break;
            // The upper bound of Next is exclusive, so with the added 1 the cut may leave anything
            // from an empty line to the full one.
            case Edit.CutLine: lines[at] = lines[at][..random.Next(lines[at].Length + 1)]; break;
            case Edit.Splice: lines[at] = lines[at] + " " + lines[random.Next(lines.Count)]; break;
        }
        try
        {
            var r = ReplayReader.Parse(Encoding.UTF8.GetBytes(string.Join('\n', lines)), NAME);
            // Some edits leave a valid file, so reading it is allowed, but repeated or enlarged
            // runs must not take the total past the limit.
            Assert.InRange(r.Frames.FrameCount, 0, ReplayReader.MAX_FRAMES);
        }
        catch (ReplayFileException e)
        {
            Assert.StartsWith(NAME + ": ", e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
    }

    /// <summary>
    /// Values that a careless trip through text would change: negative zero, a third, the smallest
    /// floats on both sides of zero and the largest one below 1. They all lie within -1 to 1, since
    /// the reader refuses a move outside that range.
    /// </summary>
    private static readonly float[] Odd = [0f, -0f, 1f, -1f, 0.1f, 1f / 3f, float.Epsilon, -float.Epsilon, 0.99999994f];

    /// <summary>
    /// Builds frames that the file format can hold. Listing false twice makes presses and releases
    /// happen about one time in three, keys may be any combination of the known key bits, and half
    /// of the frames have no keys at all, so that short lines are covered too.
    /// </summary>
    private static Gen<FrameInput> Inputs =>
        from move in Gen.Elements(Odd).Two()
        from steered in Gen.Elements(SteeredAxes.None, SteeredAxes.Horizontal, SteeredAxes.Vertical, SteeredAxes.Both)
        from steer in Gen.Elements(Odd).Two()
        from look in Gen.Elements(0f, -0f, 12.5f, -300f).Two()
        from at in Gen.Elements(0f, 640f, -5f, 1279.5f).Two()
        from pressed in Gen.Elements(false, false, true)
        from released in Gen.Elements(false, false, true)
        from held in Gen.Elements(false, true)
        from keys in Gen.Choose(0, (1 << (int)Key.Count) - 1)
        from sparse in Gen.Elements(true, false)
        from screen in Gen.Elements(new Vec2(1280, 720), new Vec2(1920, 1080), new Vec2(1, 1))
        select new FrameInput
        {
            // An axis that is not steered gets 0, because the format can leave its value out, as
            // in steer=-1,-, and another number there could not come back. A press and a release
            // in the same frame give Held false, a press alone gives true, and with neither the
            // drawn value is used.
            MoveX = move.Item1,
            MoveY = move.Item2,
            Steered = steered,
            SteerX = (steered & SteeredAxes.Horizontal) != 0 ? steer.Item1 : 0f,
            SteerY = (steered & SteeredAxes.Vertical) != 0 ? steer.Item2 : 0f,
            LookX = look.Item1,
            LookY = look.Item2,
            Pointer = new Vec2(at.Item1, at.Item2),
            Pressed = pressed,
            Released = released,
            // What a frame can hold: a press holds unless it was released in the same frame.
            Held = pressed || released ? pressed && !released : held,
            Keys = (ushort)(sparse ? 0 : keys),
            Screen = screen,
        };

    /// <summary>
    /// Each generated entry stands for one to four equal frames in a row, so the files have both
    /// single frames and runs of repeated ones. The frame lengths include 0 and 5 seconds as well
    /// as fractions that have no exact decimal form.
    /// </summary>
    [Property(MaxTest = 200)]
    public Property Any_frames_written_read_back_bit_for_bit() => Prop.ForAll(
        Arb.From(Gen.ListOf(
            from input in Inputs
            from delta in Gen.Elements(1f / 60f, 0f, 1f / 3f, 0.016712345f, 5f)
            from count in Gen.Choose(1, 4)
            select (input, delta, count))),
        frames =>
        {
            // The header's screen size differs from the sizes the frames use, so a frame that
            // wrongly falls back on the header shows up as a difference.
            var r = new Recording { Level = "2", Seed = -7, Screen = new Vec2(800, 600) };
            foreach (var (input, delta, count) in frames)
                for (int i = 0; i < count; i++) r.Frames.Append(delta, input);
            var back = ReplayReader.Parse(Encoding.UTF8.GetBytes(ReplayWriter.Write(r)), NAME);
            // Checked before the frames are compared: the loop below ends with the first log, and
            // would not notice extra frames in the second.
            Assert.Equal(r.Frames.FrameCount, back.Frames.FrameCount);
            var a = new FrameLog.Playhead(r.Frames);
            var b = new FrameLog.Playhead(back.Frames);
            while (a.TryNext(out float da, out var fa))
            {
                Assert.True(b.TryNext(out float db, out var fb));
                Assert.True(FrameInput.Same(da, db), $"delta {da} came back as {db}");
                Assert.True(fa == fb, $"frame {a.Position}: {Describe(fa)} came back as {Describe(fb)}");
            }
        });

    [Fact]
    public void The_header_reads_back_as_it_was_written()
    {
        // The path mixes quotes, a backslash, a tab, accents and an emoji, which needs a surrogate
        // pair, so quoting and escaping are both exercised. Only LevelFile is set and not Level,
        // since the reader accepts one of the two. The clock has doubles that need all their
        // digits: 0.1 + 0.2 is 0.30000000000000004, and a rounded copy would not compare equal.
        var r = new Recording
        {
            LevelFile = "levels/my \"odd\" lévél\\\tone 😀.json",
            LevelHash = new string('a', 64),
            Seed = int.MinValue,
            Random = new RandomState(1, 0xFFFFFFFF, 0x80000000, 7),
            Clock = new ClockState(12345.678901234567, 0.1 + 0.2, 4321, 0.019999999552965164, 0.5f, true, 0.02f),
            Screen = new Vec2(1919, 1081),
            Summary = "{\"scene\":\"x\"}",
        };
        // A negative number and the largest int have to come back as they are; one more than that
        // maximum is refused as out of range.
        r.Prefs.Add(new("LEVELS_COUNTER", -3));
        r.Prefs.Add(new("FURTHEST_LEVEL", int.MaxValue));
        var back = ReplayReader.Parse(Encoding.UTF8.GetBytes(ReplayWriter.Write(r)), NAME);
        Assert.Equal(
            (r.GameVersion, r.Level, r.LevelFile, r.LevelHash, r.Seed, r.Random, r.Clock, r.Screen, r.Summary),
            (back.GameVersion, back.Level, back.LevelFile, back.LevelHash, back.Seed, back.Random, back.Clock, back.Screen, back.Summary));
        // Compared apart from the tuple, where two lists would be equal only if they were the same
        // object; here the entries are compared one by one.
        Assert.Equal(r.Prefs, back.Prefs);
    }

    /// <summary>Files the reader takes that no recorder would write: they play, and at worst do not match.</summary>
    [Theory]
    [InlineData("1 screen=1,1 at=-1000000,1000000 held=1\n30 dt=60\n1 screen=65536,65536 click=70000,-5\n30 steer=-1,- move=1,-1 look=1000000,-1000000")]
    [InlineData("1 release\n1 keys=escape,back,enter,tab,up,down,left,right,space,f3,p\n1 keys=enter\n60 dt=0")]
    [InlineData("120\ncheck 60 pos= army= base=\nsummary {\"teams\": 5, \"scene\": [[]], \"extra\": null}")]
    [InlineData("120\ncheck 120 pos=0,0,0,0,0,0,0,0 army=49,49,49,49,49,49,49,49 base=1,1,1,1,1,1,1,1")]
    public void An_odd_script_plays_to_its_end_without_an_error(string body)
    {
        // The whole path is run from a real file, since values the reader accepts could still
        // upset the game: a click outside the window, frames of 60 seconds or of no length,
        // samples without leaders, or a summary whose fields have the wrong shape.
        using var dir = new TempDir();
        var file = dir.File("odd.replay");
        File.WriteAllText(file, Head + body + "\nend\n");
        var (code, json, err) = ReplayRuns.Replay(file);
        // A mismatch is an accepted ending, because these samples and summaries were made up and
        // were not recorded from a run.
        Assert.True(code is 0 or ReplaySim.EXIT_MISMATCH, $"exit {code}: {err}");
        Assert.DoesNotContain('\n', err);
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // The exit code alone is not enough: an error that the game logged and carried on from
        // would appear only in this count.
        Assert.Equal(0, doc.RootElement.GetProperty("log").GetProperty("errors").GetInt32());
    }

    /// <summary>
    /// Spells out a frame for the failure message of the round trip, so that the field that changed
    /// can be found by comparing the two texts.
    /// </summary>
    private static string Describe(FrameInput f) =>
        $"move {f.MoveX},{f.MoveY} steer {f.Steered} {f.SteerX},{f.SteerY} look {f.LookX},{f.LookY} at {f.Pointer} " +
        $"press {f.Pressed} release {f.Released} held {f.Held} keys {f.Keys} screen {f.Screen}";
}
