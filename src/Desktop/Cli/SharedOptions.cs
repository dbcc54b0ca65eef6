/*
 * Builds the command-line options that several commands have in common and turns a parsed command
 * line into one CommonOptions record. AddTo puts the options named by a Takes value on a command,
 * and Read looks the values up by the same option objects, so both must be called on one
 * SharedOptions instance. A check of one value sits on its option, and a check of two options
 * against each other sits on the command. Both report through the parser's errors instead of
 * throwing.
 */
using System.CommandLine;

namespace Swarmhold.Desktop.Cli;

/// <summary>Which of the shared options a command takes.</summary>
[Flags]
public enum Takes
{
    /// <summary>
    /// Each member but this one is a bit of its own, so a command joins them with |: Level | Seed
    /// is 3, and HasFlag finds both in it.
    /// </summary>
    None = 0,
    /// <summary>--level and --level-file.</summary>
    Level = 1,
    Seed = 2,
    DataDir = 4,
    /// <summary>--windowed, --fullscreen and --no-msaa.</summary>
    Window = 8,
    /// <summary>The hidden --showcase.</summary>
    Showcase = 16,
}

/// <summary>
/// The options several commands share: each made once, added only to the commands that use it,
/// and read back into <see cref="CommonOptions"/>. A command that lacks one refuses it.
/// </summary>
internal sealed class SharedOptions
{
    private const string LevelHelp =
        "Start at a build-list level: its build index (2 is the first level, 3 the second, and so on; 0 is the loading scene and 1 the lobby), " +
        "its scene name (\"3 Three Camps (normal)\", any case, or just \"three camps\") or its file name (03-three-camps.json, or just three-camps).";

    private readonly Option<string?> _level = OptionKinds.Text("--level", "N|NAME", LevelHelp, "a level number or name");
    private readonly Option<string?> _levelFile = OptionKinds.Text("--level-file", "PATH", "Start at any level file, outside the build list; it saves no progress.", "a file");
    /// <summary>
    /// Nullable, so a run without --seed (null) stays distinct from --seed 0.
    /// </summary>
    private readonly Option<int?> _seed = OptionKinds.OptionalWholeNumber("--seed", "N", "Seed of the shared random generator, so a run can be repeated (default: time-based).");
    private readonly Option<string?> _dataDir = OptionKinds.Text("--data-dir", "DIR",
        "Keep preferences, settings, log and analytics in DIR. Without it the game in a window uses the per-user folder, " +
        "and every other command a fresh temporary folder that it removes afterwards.", "a folder");
    private readonly Option<bool> _windowed = OptionKinds.Flag("--windowed", "Open in a window (the default); a full-screen setting does not apply this run.");
    private readonly Option<bool> _fullscreen = OptionKinds.Flag("--fullscreen", "Open full screen.");
    private readonly Option<bool> _noMsaa = OptionKinds.Flag("--no-msaa", "Switch off 4x multisampling (much faster on software GL).");
    /// <summary>
    /// With no description, Flag marks the option hidden, which keeps it out of the help.
    /// </summary>
    private readonly Option<bool> _showcase = OptionKinds.Flag("--showcase");

    public SharedOptions()
    {
        _levelFile.Validators.Add(r =>
        {
            // A blank value already has its message from the validator that Text adds, so a second
            // one is avoided here.
            if (r.Tokens.Count != 1 || string.IsNullOrWhiteSpace(r.Tokens[0].Value)) return;
            var path = r.Tokens[0].Value;
            // The folder test comes first because File.Exists is false for a folder, which would
            // then be reported as "no such file".
            if (Directory.Exists(path)) r.AddError($"--level-file {path}: is a folder, not a level file.");
            else if (!File.Exists(path)) r.AddError($"--level-file {path}: no such file.");
        });
    }

    public void AddTo(Command command, Takes takes)
    {
        if (takes.HasFlag(Takes.Level))
        {
            command.Options.Add(_level);
            command.Options.Add(_levelFile);
            command.Validators.Add(r =>
            {
                if (r.GetResult(_level) is not null && r.GetResult(_levelFile) is not null)
                    r.AddError("--level and --level-file cannot be used together.");
            });
        }
        if (takes.HasFlag(Takes.Seed)) command.Options.Add(_seed);
        if (takes.HasFlag(Takes.DataDir)) command.Options.Add(_dataDir);
        if (takes.HasFlag(Takes.Window))
        {
            command.Options.Add(_windowed);
            command.Options.Add(_fullscreen);
            command.Options.Add(_noMsaa);
            // Compares values, not mere presence: `--windowed false --fullscreen` passes, while
            // `--windowed --fullscreen` is refused.
            command.Validators.Add(r =>
            {
                if (IsOn(r.GetResult(_windowed)) && IsOn(r.GetResult(_fullscreen)))
                    r.AddError("--windowed and --fullscreen cannot be used together.");
            });
        }
        if (takes.HasFlag(Takes.Showcase)) command.Options.Add(_showcase);
    }

    /// <summary>The options that choose what is played and how it is drawn at random.</summary>
    public IEnumerable<Option> LevelAndSeed => [_level, _levelFile, _seed];

    /// <summary>The options that choose the level played.</summary>
    public IEnumerable<Option> LevelOptions => [_level, _levelFile];

    /// <summary>
    /// Options the command was never given read as null or false, so one method serves every
    /// command. Msaa is the opposite of its flag and so stays on unless --no-msaa is set.
    /// StartupProbe is not read here and keeps its default.
    /// </summary>
    public CommonOptions Read(ParseResult p) => new()
    {
        Level = p.GetValue(_level),
        LevelFile = p.GetValue(_levelFile),
        Seed = p.GetValue(_seed),
        DataDir = p.GetValue(_dataDir),
        Fullscreen = p.GetValue(_fullscreen),
        Windowed = p.GetValue(_windowed),
        Msaa = !p.GetValue(_noMsaa),
        Showcase = p.GetValue(_showcase),
    };

    /// <summary>A flag given and not set to false; a result whose value did not read is reported already.</summary>
    private static bool IsOn(System.CommandLine.Parsing.OptionResult? result)
    {
        if (result is null || result.Errors.Any()) return false;
        // Asking for a value that could not be converted throws; false then keeps the conflict
        // check from adding a misleading second message.
        try { return result.GetValueOrDefault<bool>(); }
        catch (InvalidOperationException) { return false; }
    }
}
