/*
 * Takes messages at three levels, keeps the recent ones in memory and appends them to a file while
 * that file can be written. Info, Warning and Error funnel into Write, which counts, stores,
 * echoes, writes the file and then tells listeners, in that order. A file failure, in the
 * constructor or in Write, ends file output for the life of the object, while memory, echo and
 * event carry on.
 */
namespace Swarmhold.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log: a file in the data folder, warnings and errors echoed to stderr.</summary>
public sealed class EngineLog
{
    private readonly string? _path;
    private readonly bool _echo;
    private readonly List<(LogLevel Level, string Text)> _recent = new();
    private bool _fileBroken;

    public EngineLog(string? dataFolder, bool echoToStderr = true)
    {
        _echo = echoToStderr;
        // A null folder leaves _path null, so Write skips the file and keeps the rest.
        if (dataFolder is null) return;
        try
        {
            Directory.CreateDirectory(dataFolder);
            _path = System.IO.Path.Combine(dataFolder, "swarmhold.log");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileBroken = true;
            if (_echo) Console.Error.WriteLine($"warning: cannot write the log in {dataFolder}: {e.Message}");
        }
    }

    public int Warnings { get; private set; }
    public int Errors { get; private set; }
    public string? FirstError { get; private set; }
    public string? Path => _path;

    /// <summary>The last messages kept in memory (tests and the overlay read them).</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Recent => _recent;

    public event Action<LogLevel, string>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Case-sensitive, and finds only what _recent still holds; a trimmed message no longer
    /// matches.
    /// </summary>
    public bool Contains(string text)
    {
        foreach (var (_, t) in _recent)
            if (t.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) Warnings++;
        if (level == LogLevel.Error)
        {
            Errors++;
            // Keeps the earliest error, which outlives its entry in _recent.
            FirstError ??= message;
        }
        _recent.Add((level, message));
        // The 501st message drops the oldest 100 and leaves 401, so trimming happens once per 100
        // messages.
        if (_recent.Count > 500) _recent.RemoveRange(0, 100);
        string line = $"{DateTime.UtcNow:O} {level.ToString().ToUpperInvariant()} {message}";
        if (_echo && level != LogLevel.Info) Console.Error.WriteLine(line);
        if (_path is not null && !_fileBroken)
        {
            try
            {
                File.AppendAllText(_path, line + Environment.NewLine);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Never cleared, so a failing file is reported once, not for every message.
                _fileBroken = true;
                if (_echo) Console.Error.WriteLine($"warning: log file {_path} is not writable: {e.Message}");
            }
        }
        // A listener that fails must not turn a log line into a crash; it cannot log about itself.
        try { Written?.Invoke(level, message); }
        catch (Exception e) { if (_echo) Console.Error.WriteLine($"warning: a log listener failed: {e.Message}"); }
    }
}
