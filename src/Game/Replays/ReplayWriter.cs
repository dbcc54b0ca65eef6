/*
 * Turns a Recording into the replay text, leaving out whatever a line can inherit. Write puts down
 * the header, then WriteFrames folds equal neighbouring frames into runs and WriteLine prints each
 * run as its differences from the FrameState before it. That state starts at FrameState.Start and
 * is handed from line to line, so frame lines mean something only in order. WriteChecks adds the
 * samples, and numbers are formatted with the invariant culture so the text does not depend on the
 * machine's settings.
 */
using System.Globalization;
using System.Text;

namespace Swarmhold.Game.Replays;

/// <summary>
/// Writes a recording as text, one line a thing: the header, then one line per run of frames
/// that saying only what changed, then the samples, the summary and the end line.
/// </summary>
public static class ReplayWriter
{
    public static string Write(Recording r)
    {
        // Only a first guess at the size, from the number of runs; the builder grows when lines
        // turn out longer.
        var sb = new StringBuilder(256 + r.Frames.DeltaRunCount * 16 + r.Frames.InputRunCount * 24);
        sb.Append(Recording.MAGIC).Append(' ').Append(Recording.FORMAT).Append('\n');
        sb.Append("game ").Append(ReplayText.Token(r.GameVersion)).Append('\n');
        if (r.Level is not null) sb.Append("level ").Append(ReplayText.Token(r.Level)).Append('\n');
        if (r.LevelFile is not null) sb.Append("level-file ").Append(ReplayText.Quote(r.LevelFile)).Append('\n');
        if (r.LevelHash is not null) sb.Append("level-hash ").Append(r.LevelHash).Append('\n');
        sb.Append("seed ").Append(r.Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (r.Random is { } g)
            sb.Append(CultureInfo.InvariantCulture, $"random {g.X:x8} {g.Y:x8} {g.Z:x8} {g.W:x8}\n");
        if (r.Clock is { } c)
        {
            sb.Append("clock time=").Append(F(c.Time)).Append(" real=").Append(F(c.UnscaledTime))
                .Append(" frames=").Append(c.FrameCount.ToString(CultureInfo.InvariantCulture))
                .Append(" carry=").Append(F(c.FixedCarry)).Append(" scale=").Append(F(c.TimeScale))
                .Append(" paused=").Append(c.Paused ? '1' : '0').Append(" step=").Append(F(c.FixedStep)).Append('\n');
        }
        if (r.Screen is { } screen) sb.Append("screen ").Append(F(screen.X)).Append(' ').Append(F(screen.Y)).Append('\n');
        if (r.Prefs.Count > 0)
        {
            sb.Append("prefs");
            foreach (var (k, v) in r.Prefs) sb.Append(' ').Append(k).Append('=').Append(v.ToString(CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        WriteFrames(sb, r.Frames);
        WriteChecks(sb, r.Checks);
        if (r.Summary is not null) sb.Append("summary ").Append(r.Summary).Append('\n');
        sb.Append("end\n");
        return sb.ToString();
    }

    private static void WriteFrames(StringBuilder sb, FrameLog frames)
    {
        // What the lines written so far add up to. It moves on only when a line is written, not
        // with each frame read.
        var state = FrameState.Start;
        var head = new FrameLog.Playhead(frames);
        bool pending = false;
        float lineDelta = 0f;
        FrameInput lineInput = default;
        int lineCount = 0;
        while (head.TryNext(out float delta, out var input))
        {
            // A frame like the last one, presses aside, goes on the same line.
            if (pending && FrameInput.Same(delta, lineDelta) && !input.HasEvents && input == lineInput.WithoutEvents())
            {
                // Presses, releases and keys may stand only on the first frame of a run. A press
                // followed by ten frames that otherwise match it becomes one line with count 11,
                // while a new event always opens another line.
                lineCount++;
                continue;
            }
            if (pending) state = WriteLine(sb, state, lineCount, lineDelta, lineInput);
            pending = true;
            lineDelta = delta;
            lineInput = input;
            lineCount = 1;
        }
        // A run is written when a different frame follows it, which the last one never sees, so it
        // is written here. An empty log writes no line.
        if (pending) WriteLine(sb, state, lineCount, lineDelta, lineInput);
    }

    private static FrameState WriteLine(StringBuilder sb, FrameState was, int count, float delta, in FrameInput f)
    {
        sb.Append(count.ToString(CultureInfo.InvariantCulture));
        // Each field appears only when it differs from the state before: a first line at 1/60 s
        // has no dt, and a later line without one keeps the delta of the line above.
        if (!FrameInput.Same(delta, was.Delta)) sb.Append(" dt=").Append(F(delta));
        var w = was.Input;
        if (!FrameInput.Same(f.MoveX, w.MoveX) || !FrameInput.Same(f.MoveY, w.MoveY)) Pair(sb, "move", f.MoveX, f.MoveY);
        if (f.Steered != w.Steered || !FrameInput.Same(f.SteerX, w.SteerX) || !FrameInput.Same(f.SteerY, w.SteerY))
        {
            // With some axis steered, both places are written and a dash marks the free one:
            // horizontal alone at 0.5 gives steer=0.5,- and no steering at all gives off.
            if (f.Steered == SteeredAxes.None) sb.Append(" steer=off");
            else
            {
                sb.Append(" steer=");
                sb.Append((f.Steered & SteeredAxes.Horizontal) != 0 ? F(f.SteerX) : "-").Append(',');
                sb.Append((f.Steered & SteeredAxes.Vertical) != 0 ? F(f.SteerY) : "-");
            }
        }
        if (!FrameInput.Same(f.LookX, w.LookX) || !FrameInput.Same(f.LookY, w.LookY)) Pair(sb, "look", f.LookX, f.LookY);
        if (!FrameInput.Same(f.Pointer.X, w.Pointer.X) || !FrameInput.Same(f.Pointer.Y, w.Pointer.Y)) Pair(sb, "at", f.Pointer.X, f.Pointer.Y);
        // Events are written whenever they are set, without comparison, because they belong to one
        // frame and are not part of the inherited state.
        if (f.Pressed) sb.Append(" press");
        if (f.Released) sb.Append(" release");
        // Only the very first frames can hold the pointer without a press of their own (it went down before the level).
        if (!f.Pressed && !f.Released && f.Held != w.Held) sb.Append(f.Held ? " held=1" : " held=0");
        if (f.Keys != 0)
        {
            sb.Append(" keys=");
            bool first = true;
            for (int k = 0; k < (int)Key.Count; k++)
            {
                if (!f.HasKey((Key)k)) continue;
                if (!first) sb.Append(',');
                sb.Append(ReplayText.KeyName((Key)k));
                first = false;
            }
        }
        if (!FrameInput.Same(f.Screen.X, w.Screen.X) || !FrameInput.Same(f.Screen.Y, w.Screen.Y)) Pair(sb, "screen", f.Screen.X, f.Screen.Y);
        sb.Append('\n');
        // The events are stripped so that the next line inherits only what lasts, such as the
        // pointer position and the delta.
        return new FrameState(delta, f.WithoutEvents());
    }

    private static void WriteChecks(StringBuilder sb, CheckLog checks)
    {
        for (int i = 0; i < checks.Count; i++)
        {
            sb.Append("check ").Append(checks.FrameAt(i).ToString(CultureInfo.InvariantCulture)).Append(" pos=");
            // One value per team, in the same team order for all three lists. Positions are hex
            // padded to four digits, so 255 is written 00ff; army and base are plain decimals.
            for (int t = 0; t < checks.Teams; t++) sb.Append(t > 0 ? "," : "").Append(checks.Position(i, t).ToString("x4", CultureInfo.InvariantCulture));
            sb.Append(" army=");
            for (int t = 0; t < checks.Teams; t++) sb.Append(t > 0 ? "," : "").Append(checks.Army(i, t).ToString(CultureInfo.InvariantCulture));
            sb.Append(" base=");
            for (int t = 0; t < checks.Teams; t++) sb.Append(t > 0 ? "," : "").Append(checks.BaseHp(i, t).ToString(CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
    }

    /// <summary>
    /// Both halves are written even when only one changed, so a pair never has to be completed from
    /// an earlier line.
    /// </summary>
    private static void Pair(StringBuilder sb, string name, float x, float y) =>
        sb.Append(' ').Append(name).Append('=').Append(F(x)).Append(',').Append(F(y));

    /// <summary>
    /// The R format gives text that parses back to the same value, which an exact replay needs.
    /// Floats have their own overload because widening first would write 0.1f as
    /// 0.10000000149011612 instead of 0.1.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string F(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>What a frame line starts from: the delta and the input the lines before left.</summary>
internal readonly record struct FrameState(float Delta, FrameInput Input)
{
    /// <summary>
    /// Whoever reads the text must start from these same values, as the first line omits what
    /// equals them; changing a default would change the meaning of recordings already written.
    /// </summary>
    public static readonly FrameState Start = new(ReplayText.DEFAULT_DELTA, FrameInput.Idle(ReplayText.DefaultScreen));
}
