using System.Text;

namespace Swarmhold.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log: a file in the data folder, warnings and errors echoed to stderr. The file stays
/// open while the engine runs, each line handed to the system as it is written so a crash loses
/// nothing; past <see cref="RotateAtBytes"/> it moves to swarmhold.log.1 and a fresh one starts.
/// </summary>
public sealed class EngineLog : IDisposable
{
    public const string FileName = "swarmhold.log";

    private readonly string? _path;
    private readonly bool _echo;
    private readonly List<(LogLevel Level, string Text)> _recent = new();
    private FileStream? _file;
    private bool _fileBroken;

    public EngineLog(string? dataFolder, bool echoToStderr = true)
    {
        _echo = echoToStderr;
        if (dataFolder is null) return;
        try
        {
            Directory.CreateDirectory(dataFolder);
            _path = System.IO.Path.Combine(dataFolder, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileBroken = true;
            if (_echo) Console.Error.WriteLine($"warning: cannot write the log in {dataFolder}: {e.Message}");
        }
    }

    /// <summary>The size past which the file is rotated before the next line.</summary>
    public long RotateAtBytes { get; init; } = 1 << 20;

    /// <summary>How many rotated files (swarmhold.log.1 …) are kept.</summary>
    public int KeepOldFiles { get; init; } = 3;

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
            FirstError ??= message;
        }
        _recent.Add((level, message));
        if (_recent.Count > 500) _recent.RemoveRange(0, 100);
        string line = $"{DateTime.UtcNow:O} {level.ToString().ToUpperInvariant()} {message}";
        if (_echo && level != LogLevel.Info) Console.Error.WriteLine(line);
        WriteToFile(line);
        // A listener that fails must not turn a log line into a crash; it cannot log about itself.
        try { Written?.Invoke(level, message); }
        catch (Exception e) { if (_echo) Console.Error.WriteLine($"warning: a log listener failed: {e.Message}"); }
    }

    /// <summary>Closes the file; a line written afterwards opens it again.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private void WriteToFile(string line)
    {
        if (_path is null || _fileBroken) return;
        string? failure = null;
        try
        {
            // Text that is not valid UTF-16 (a lone surrogate) is written as U+FFFD.
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            var file = _file ??= Open(_path);
            // At the real end, not where this run last wrote: another run may share the folder.
            long end = file.Seek(0, SeekOrigin.End);
            if (end > 0 && end + bytes.Length > RotateAtBytes)
            {
                Dispose();
                FileRotation.Rotate(_path, KeepOldFiles);
                file = _file = Open(_path);
            }
            file.Write(bytes);
        }
        catch (FileRefusedException e)
        {
            failure = "Log file " + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = $"Log file {_path} cannot be written ({e.Message})";
        }
        if (failure is null) return;
        _fileBroken = true;
        Dispose();
        Warning($"{failure}; the log goes on without it.");
    }

    private static FileStream Open(string path)
    {
        // A pipe there would block the open until someone reads it, so only a regular file is opened.
        RegularFile.RefuseSpecial(path);
        // No buffer: every line reaches the system at once.
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }
}
