/*
 * Turns the bytes of a replay file into a Recording, or throws a ReplayFileException at the first
 * problem. ReplayReader loads the file under a size limit and gives the bytes to a new
 * ReplayParser, which cuts them into lines and hands each to Handle. Handle sends a line to its
 * method by its first word: the format line first, then header lines, then frame, check and
 * summary lines, then the end line. The methods fill one shared Recording, while the parser's
 * fields remember how far the file has come and which input carries over to the next frame line.
 * Nothing is returned unless the end line was reached.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Swarmhold.Game.Replays;

/// <summary>A replay file that cannot be used: the message is one line naming the file and the problem.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// Reads a replay file, trusting nothing in it: the size, every line, every number and every
/// count are bounded, and anything that does not fit gives one <see cref="ReplayFileException"/>.
/// </summary>
public static class ReplayReader
{
    public const long MAX_BYTES = 64L << 20;
    /// <summary>
    /// Counted in bytes, without the line ending and before decoding, so a line of non-ASCII text
    /// holds fewer than 16384 characters.
    /// </summary>
    public const int MAX_LINE = 16 * 1024;
    /// <summary>About nine hours at 60 frames a second; a recorder stops there.</summary>
    public const int MAX_FRAMES = 2_000_000;
    /// <summary>
    /// Counts the whole file, since the header takes only one prefs line.
    /// </summary>
    public const int MAX_PREFS = 64;

    /// <summary>
    /// The path also serves as the name in messages. A refused file becomes a ReplayFileException,
    /// so callers handle that and a bad line alike; other exceptions pass through unchanged.
    /// </summary>
    public static Recording ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MAX_BYTES);
        }
        catch (FileRefusedException e)
        {
            throw new ReplayFileException(e.Message);
        }
        return Parse(bytes, path);
    }

    /// <param name="name">The file as messages name it.</param>
    public static Recording Parse(ReadOnlySpan<byte> bytes, string name) => new ReplayParser(name).Run(bytes);
}

/// <summary>
/// Good for one Run: the recording, the line count and the progress flags start fresh with the
/// instance and are not reset.
/// </summary>
internal sealed class ReplayParser(string name)
{
    /// <summary>
    /// Throws on malformed bytes instead of replacing them, which is what lets Decode report them.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    /// <summary>
    /// Words allowed once each, and only before the header closes. A word added here needs a case
    /// in Header too, because that switch has no default and would drop the line silently.
    /// </summary>
    private static readonly string[] HeaderWords = ["game", "level", "level-file", "level-hash", "seed", "random", "clock", "screen", "prefs"];

    private readonly Recording _r = new();
    /// <summary>
    /// Header words met so far. Handle uses it to refuse repeats, End to see that the required ones
    /// were given.
    /// </summary>
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    /// <summary>
    /// Number of the line being handled, from 1; blank and comment lines count, so it matches what
    /// an editor shows.
    /// </summary>
    private int _line;
    /// <summary>
    /// _inFrames means the header is closed: the first frame, check or summary line sets it.
    /// </summary>
    private bool _started, _inFrames, _ended;
    /// <summary>
    /// Delta and input left by the last frame line. A frame line names only what changes, so each
    /// one starts from here.
    /// </summary>
    private FrameState _state = FrameState.Start;

    public Recording Run(ReadOnlySpan<byte> bytes)
    {
        // Skips a UTF-8 byte order mark, which would otherwise become part of the first word and
        // make the format line fail.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        int start = 0;
        // A last line without a newline is still handled, and a newline at the very end does not
        // make an extra empty line.
        while (start < bytes.Length)
        {
            int nl = bytes[start..].IndexOf((byte)'\n');
            int end = nl < 0 ? bytes.Length : start + nl;
            _line++;
            var raw = bytes[start..end];
            if (raw.Length > 0 && raw[^1] == (byte)'\r') raw = raw[..^1];
            // Checked before decoding, so an overlong line never becomes a string.
            if (raw.Length > ReplayReader.MAX_LINE) Fail($"the line is longer than {ReplayReader.MAX_LINE / 1024} KB");
            Handle(Decode(raw));
            start = end + 1;
        }
        // Also reached when the file holds only blank lines and comments, since neither sets
        // _started.
        if (!_started) throw new ReplayFileException($"{name}: the file is empty");
        if (!_ended) throw new ReplayFileException($"{name}: the file ends before its end line; is it cut off?");
        return _r;
    }

    /// <summary>
    /// Gives the line as text. Tabs may stay because they separate words; other characters below a
    /// space, and 0x7f, are refused.
    /// </summary>
    private string Decode(ReadOnlySpan<byte> raw)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(raw);
        }
        catch (DecoderFallbackException)
        {
            Fail("not UTF-8 text");
            // Never reached, as Fail throws, but without it the compiler would not accept text as
            // assigned below.
            throw;
        }
        foreach (char c in text)
            if (c < ' ' && c != '\t' || c == '\x7f') Fail($"a control character (0x{(int)c:x2})");
        return text;
    }

    /// <summary>
    /// The order of the tests matters: blank and comment lines are dropped first, so they may stand
    /// anywhere, even before the format line or after the end line.
    /// </summary>
    private void Handle(string line)
    {
        line = line.Trim(' ', '\t');
        if (line.Length == 0 || line[0] == '#') return;
        if (!_started)
        {
            Magic(line);
            return;
        }
        if (_ended) Fail("text after the end line");
        SplitWord(line, out string word, out string rest);
        // After the trim the line has a first character that is no separator, so word is not
        // empty. A leading digit marks a frame line: "3 dt=0.02" is three frames.
        if (char.IsAsciiDigit(word[0]))
        {
            FrameLine(word, rest);
            return;
        }
        if (Array.IndexOf(HeaderWords, word) >= 0)
        {
            if (_inFrames) Fail($"'{word}' belongs to the header, before the first frame line");
            if (!_seen.Add(word)) Fail($"'{word}' is given twice");
            Header(word, rest);
            return;
        }
        switch (word)
        {
            case "check": Check(rest); break;
            case "summary": Summary(rest); break;
            case "end":
                if (rest.Length > 0) Fail("text after 'end'");
                End();
                break;
            default: Fail($"unknown line '{Clip(word)}'"); break;
        }
    }

    private void Magic(string line)
    {
        SplitWord(line, out string word, out string rest);
        if (word != Recording.MAGIC) Fail($"not a replay file: it must begin with '{Recording.MAGIC} {Recording.FORMAT}'");
        // Takes digits only, with no sign or space, so further words after the number fail here as
        // well.
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int format))
            Fail($"'{Recording.MAGIC}' must be followed by the format version");
        if (format != Recording.FORMAT) Fail($"format version {format}; this game reads version {Recording.FORMAT}");
        _started = true;
    }

    // ------------------------------------------------------------------ header

    private void Header(string word, string rest)
    {
        switch (word)
        {
            case "game": _r.GameVersion = Value(rest, 64); break;
            case "level": _r.Level = Value(rest, 260); break;
            case "level-file": _r.LevelFile = Value(rest, 4096); break;
            case "level-hash":
                // Stored in lower case because playback compares it exactly with LevelHash.Of,
                // which writes lower-case hex.
                if (rest.Length != 64 || !rest.All(char.IsAsciiHexDigit)) Fail("the level hash must be 64 hex digits");
                _r.LevelHash = rest.ToLowerInvariant();
                break;
            case "seed": _r.Seed = Int(rest, "the seed", int.MinValue, int.MaxValue); break;
            case "random": Random(rest); break;
            case "clock": Clock(rest); break;
            case "screen":
            {
                var parts = Words(rest);
                if (parts.Length != 2) Fail("'screen' takes a width and a height");
                _r.Screen = new Vec2(Float(parts[0], "the width", 1f, 65536f), Float(parts[1], "the height", 1f, 65536f));
                break;
            }
            case "prefs": Prefs(rest); break;
        }
    }

    private void Random(string rest)
    {
        var parts = Words(rest);
        if (parts.Length != 4) Fail("'random' takes four words of eight hex digits");
        var w = new uint[4];
        // Shorter words are taken as they are, so "1f" is 31. The length limit keeps a word within
        // 32 bits.
        for (int i = 0; i < 4; i++)
            if (parts[i].Length > 8 || !uint.TryParse(parts[i], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out w[i]))
                Fail($"'{Clip(parts[i])}' is not a word of up to eight hex digits");
        if ((w[0] | w[1] | w[2] | w[3]) == 0) Fail("the generator state cannot be all zero");
        _r.Random = new RandomState(w[0], w[1], w[2], w[3]);
    }

    /// <summary>
    /// The starting values below never reach the recording: all seven keys must be given, or the
    /// line is refused.
    /// </summary>
    private void Clock(string rest)
    {
        double time = 0, real = 0, carry = 0;
        float scale = 1f, step = 0.02f;
        int frames = 0;
        bool paused = false;
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var token in Words(rest))
        {
            SplitToken(token, out string key, out string? value);
            if (value is null || !given.Add(key)) Fail($"'{Clip(token)}': the clock takes time=, real=, frames=, carry=, scale=, paused= and step= once each");
            switch (key)
            {
                case "time": time = Double(value!, "time", 0, 1e9); break;
                case "real": real = Double(value!, "real", 0, 1e9); break;
                case "frames": frames = Int(value!, "frames", 0, int.MaxValue); break;
                case "carry": carry = Double(value!, "carry", 0, 1); break;
                case "scale": scale = Float(value!, "scale", 0, 100); break;
                case "paused": paused = Flag(value!, "paused"); break;
                case "step": step = Float(value!, "step", FrameClock.MinFixedStep, 1f); break;
                default: Fail($"unknown clock value '{Clip(key)}'"); break;
            }
        }
        // Unknown keys have failed in the switch and repeats in the set, so a count of seven means
        // each key came once.
        if (given.Count != 7) Fail("the clock takes time=, real=, frames=, carry=, scale=, paused= and step=");
        _r.Clock = new ClockState(time, real, frames, carry, scale, paused, step);
    }

    private void Prefs(string rest)
    {
        foreach (var token in Words(rest))
        {
            SplitToken(token, out string key, out string? value);
            if (value is null) Fail($"'{Clip(token)}' is not KEY=NUMBER");
            if (key.Length is 0 or > 64 || !key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
                Fail($"'{Clip(key)}' is not a key (letters, digits and _, at most 64)");
            // A plain scan is enough, as the list never grows past MAX_PREFS.
            foreach (var (k, _) in _r.Prefs)
                if (k == key) Fail($"the key {key} is given twice");
            // Tested before adding: the 64th key still fits and the 65th fails.
            if (_r.Prefs.Count == ReplayReader.MAX_PREFS) Fail($"more than {ReplayReader.MAX_PREFS} keys");
            _r.Prefs.Add(new(key, Int(value!, key, int.MinValue, int.MaxValue)));
        }
    }

    // ------------------------------------------------------------------ frames

    private void FrameLine(string countText, string rest)
    {
        _inFrames = true;
        // count is a long, so the sum on the next line cannot overflow before it is compared with
        // the limit.
        long count = Long(countText, "the number of frames", 1, ReplayReader.MAX_FRAMES);
        if (_r.Frames.FrameCount + count > ReplayReader.MAX_FRAMES) Fail($"more than {ReplayReader.MAX_FRAMES} frames in all");
        float delta = _state.Delta;
        var f = _state.Input;
        bool press = false, release = false;
        bool? held = null;
        ushort keys = 0;
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var token in Words(rest))
        {
            SplitToken(token, out string key, out string? value);
            // press and release may say where, so a click takes one token
            string slot = key is "click" ? "press" : key;
            // A click fills both the press and the release slot, so it cannot share a line with
            // either. Press and release may stand together.
            if (!given.Add(slot) || key == "click" && !given.Add("release")) Fail($"'{key}' twice on one line");
            switch (key)
            {
                case "dt": delta = Float(Need(key, value), "dt", 0f, 60f); break;
                case "move": (f.MoveX, f.MoveY) = Pair(key, value, 1f); break;
                case "look": (f.LookX, f.LookY) = Pair(key, value, 1e6f); break;
                case "steer": Steer(ref f, Need(key, value)); break;
                // Tokens apply from left to right, so with "at=1,2 press=3,4" the pointer ends at
                // 3,4.
                case "at": f.Pointer = PointAt(key, value); break;
                case "press":
                    press = true;
                    if (value is not null) f.Pointer = PointAt(key, value);
                    break;
                case "release":
                    release = true;
                    if (value is not null) f.Pointer = PointAt(key, value);
                    break;
                // Unlike press and release, a click must say where: PointAt fails when there is no
                // value.
                case "click":
                    press = release = true;
                    f.Pointer = PointAt(key, value);
                    break;
                case "held": held = Flag(Need(key, value), "held"); break;
                case "keys": keys = Keys(Need(key, value)); break;
                case "screen":
                {
                    var (w, h) = Pair(key, value, 65536f);
                    if (w < 1f || h < 1f) Fail("the screen must be at least 1 by 1");
                    f.Screen = new Vec2(w, h);
                    break;
                }
                default: Fail($"unknown frame value '{Clip(key)}'"); break;
            }
        }
        // The order decides the outcome: press overrides held=, and release overrides both. A
        // click therefore leaves Pressed and Released set and Held false, while a line with none
        // of them keeps Held as it was.
        if (held is { } h0) f.Held = h0;
        if (press) f.Held = true;
        if (release) f.Held = false;
        f.Pressed = press;
        f.Released = release;
        f.Keys = keys;
        _r.Frames.Append(delta, f);
        // Only the first frame of the line carries the press, release and keys given on it. "5
        // click=10,20" appends one frame with the click, then four from WithoutEvents.
        if (count > 1) _r.Frames.Append(delta, f.WithoutEvents(), (int)count - 1);
        // The next line starts from here: a bare "3" after "5 dt=0.02" plays three more frames of
        // 0.02.
        _state = new FrameState(delta, f.WithoutEvents());
    }

    /// <summary>
    /// Replaces both axes each time. "0.5,-" steers only horizontally, at 0.5; "-" leaves an axis
    /// unsteered, whereas 0 steers it with the value zero. "-,-" has the same effect as "off".
    /// </summary>
    private void Steer(ref FrameInput f, string value)
    {
        if (value == "off")
        {
            f.Steered = SteeredAxes.None;
            f.SteerX = f.SteerY = 0f;
            return;
        }
        var parts = value.Split(',');
        if (parts.Length != 2) Fail("'steer' takes X,Y (a number or - for each) or off");
        f.Steered = SteeredAxes.None;
        f.SteerX = f.SteerY = 0f;
        if (parts[0] != "-")
        {
            f.SteerX = Float(parts[0], "steer", -1f, 1f);
            f.Steered |= SteeredAxes.Horizontal;
        }
        if (parts[1] != "-")
        {
            f.SteerY = Float(parts[1], "steer", -1f, 1f);
            f.Steered |= SteeredAxes.Vertical;
        }
    }

    private ushort Keys(string value)
    {
        int keys = 0;
        foreach (var part in value.Split(','))
        {
            if (!ReplayText.TryKey(part, out var key)) Fail($"unknown key '{Clip(part)}' (keys: {ReplayText.KeyList})");
            // One bit for each key, so naming a key twice changes nothing: keys with the values 0
            // and 3 give 1 | 8 = 9.
            keys |= 1 << (int)key;
        }
        return (ushort)keys;
    }

    private Vec2 PointAt(string key, string? value)
    {
        var (x, y) = Pair(key, value, 1e6f);
        return new Vec2(x, y);
    }

    /// <summary>
    /// The range is the same on both sides of zero, so a caller that needs positive numbers, as the
    /// frame's screen does, must check that itself.
    /// </summary>
    private (float, float) Pair(string key, string? value, float limit)
    {
        var parts = Need(key, value).Split(',');
        if (parts.Length != 2) Fail($"'{key}' takes two numbers, X,Y");
        return (Float(parts[0], key, -limit, limit), Float(parts[1], key, -limit, limit));
    }

    private string Need(string key, string? value)
    {
        // Catches only a missing "=". An empty value, as in "dt=", passes here and fails when it
        // is parsed.
        if (value is null) Fail($"'{key}' needs a value ({key}=...)");
        return value!;
    }

    // ------------------------------------------------------------------ the end

    private void Check(string rest)
    {
        _inFrames = true;
        SplitWord(rest, out string frameText, out string values);
        int frame = Int(frameText, "the sample's frame", 1, ReplayReader.MAX_FRAMES);
        // Playback walks the samples once with a single index, so their frames must strictly rise.
        // LastFrame is 0 before the first sample, which lets frame 1 through.
        if (frame <= _r.Checks.LastFrame) Fail($"the sample at frame {frame} does not come after the one at frame {_r.Checks.LastFrame}");
        string? pos = null, army = null, hp = null;
        foreach (var token in Words(values))
        {
            SplitToken(token, out string key, out string? value);
            switch (key)
            {
                // A repeated key fails its when clause and falls to default, like an unknown one.
                case "pos" when pos is null && value is not null: pos = value; break;
                case "army" when army is null && value is not null: army = value; break;
                case "base" when hp is null && value is not null: hp = value; break;
                default: Fail($"'{Clip(token)}': a sample takes pos=, army= and base= once each"); break;
            }
        }
        if (pos is null || army is null || hp is null) Fail("a sample takes pos=, army= and base=");
        var p = List(pos!);
        var a = List(army!);
        var b = List(hp!);
        if (p.Length != a.Length || a.Length != b.Length) Fail("pos=, army= and base= must list the same number of leaders");
        // Must come before the loop, which writes into buffers of MAX_TEAMS entries.
        if (p.Length > CheckSample.MAX_TEAMS) Fail($"more than {CheckSample.MAX_TEAMS} leaders");
        Span<ushort> positions = stackalloc ushort[CheckSample.MAX_TEAMS];
        Span<int> armies = stackalloc int[CheckSample.MAX_TEAMS];
        Span<int> baseHp = stackalloc int[CheckSample.MAX_TEAMS];
        for (int t = 0; t < p.Length; t++)
        {
            if (p[t].Length is 0 or > 4 || !ushort.TryParse(p[t], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out positions[t]))
                Fail($"'{Clip(p[t])}' is not a position hash of up to four hex digits");
            armies[t] = Int(a[t], "an army", 0, 1_000_000);
            baseHp[t] = Int(b[t], "a base's hit points", -1_000_000, 1_000_000);
        }
        // The count is already within bounds, so Add can refuse only a number of leaders that
        // differs from the earlier samples'.
        if (!_r.Checks.Add(frame, p.Length, positions, armies, baseHp))
            Fail($"this sample has {p.Length} leaders, the ones before it {_r.Checks.Teams}");
    }

    /// <summary>
    /// Splitting an empty string would give one empty entry; this gives none, so "pos= army= base="
    /// is a sample without leaders.
    /// </summary>
    private static string[] List(string value) => value.Length == 0 ? [] : value.Split(',');

    private void Summary(string rest)
    {
        _inFrames = true;
        if (_r.Summary is not null) Fail("'summary' is given twice");
        try
        {
            // Parsed only to check it, with nesting limited to 16 levels; the text itself is what
            // is kept. An empty summary fails as invalid JSON.
            using var doc = JsonDocument.Parse(rest, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) Fail("the summary must be one JSON object");
        }
        catch (JsonException)
        {
            Fail("the summary is not valid JSON");
        }
        _r.Summary = rest;
    }

    /// <summary>
    /// Holds the checks that need the whole file. A check line may stand before the frames it
    /// refers to, so its frame can be compared with the total only here.
    /// </summary>
    private void End()
    {
        if (!_seen.Contains("game")) Fail("the header has no 'game' line (the game version it was recorded with)");
        if (!_seen.Contains("seed")) Fail("the header has no 'seed' line");
        bool level = _seen.Contains("level"), file = _seen.Contains("level-file");
        // Equal means both were given or neither was.
        if (level == file) Fail("the header must name the level by 'level' or 'level-file', one of them");
        if (_r.Checks.LastFrame > _r.Frames.FrameCount)
            Fail($"a sample at frame {_r.Checks.LastFrame} comes after the last frame ({_r.Frames.FrameCount})");
        _ended = true;
    }

    // ------------------------------------------------------------------ words and numbers

    private static void SplitWord(string line, out string word, out string rest)
    {
        // Cuts at the first space or tab only; spacing inside rest survives, which the summary and
        // header values rely on.
        int space = line.IndexOfAny([' ', '\t']);
        word = space < 0 ? line : line[..space];
        rest = space < 0 ? "" : line[(space + 1)..].Trim(' ', '\t');
    }

    private static string[] Words(string text) => text.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// A null value means there was no "=", which tells "press" from "press=". Only the first "="
    /// splits, so later ones stay in the value.
    /// </summary>
    private static void SplitToken(string token, out string key, out string? value)
    {
        int eq = token.IndexOf('=');
        key = eq < 0 ? token : token[..eq];
        value = eq < 0 ? null : token[(eq + 1)..];
    }

    /// <summary>
    /// TryValue returns a problem in words, or null on success; the length is measured on the value
    /// it gives, not on the text in the file.
    /// </summary>
    private string Value(string text, int maxLength)
    {
        var problem = ReplayText.TryValue(text, out string value);
        if (problem is not null) Fail(problem);
        if (value.Length == 0 || value.Length > maxLength) Fail($"the value must have 1 to {maxLength} characters");
        return value;
    }

    /// <summary>
    /// The cast loses nothing, because Long has already held the value between two int bounds.
    /// </summary>
    private int Int(string text, string what, int min, int max) => (int)Long(text, what, min, max);

    private long Long(string text, string what, long min, long max)
    {
        // A number too big for 64 bits fails here, so it is reported as not whole rather than out
        // of range.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
            Fail($"{what}: '{Clip(text)}' is not a whole number");
        if (v < min || v > max) Fail($"{what}: {v} is out of range ({min} to {max})");
        return v;
    }

    private float Float(string text, string what, float min, float max)
    {
        // The finite test is needed: "1e99" can parse as infinity, and NaN would slip through the
        // range test below, where both comparisons are false.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            Fail($"{what}: '{Clip(text)}' is not a finite number");
        if (v < min || v > max) Fail(string.Create(CultureInfo.InvariantCulture, $"{what}: {v} is out of range ({min} to {max})"));
        return v;
    }

    private double Double(string text, string what, double min, double max)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            Fail($"{what}: '{Clip(text)}' is not a finite number");
        if (v < min || v > max) Fail(string.Create(CultureInfo.InvariantCulture, $"{what}: {v} is out of range ({min} to {max})"));
        return v;
    }

    private bool Flag(string text, string what)
    {
        if (text is not ("0" or "1")) Fail($"{what} must be 0 or 1");
        return text == "1";
    }

    /// <summary>A piece of the file fit to quote in a one-line message.</summary>
    private static string Clip(string text)
    {
        // Keeps 40 characters and then adds an ellipsis. Surrogates become '?', so the cut cannot
        // leave half a pair in the message.
        var sb = new StringBuilder(Math.Min(text.Length, 40));
        foreach (char c in text)
        {
            if (sb.Length == 40)
            {
                sb.Append('…');
                break;
            }
            sb.Append(c < ' ' || char.IsSurrogate(c) ? '?' : c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The attribute tells the compiler's null analysis that code after a call is not reached, so
    /// callers may use a value once Fail has ruled out null. It does not count for definite
    /// assignment.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void Fail(string problem) => throw new ReplayFileException($"{name}: line {_line}: {problem}");
}
