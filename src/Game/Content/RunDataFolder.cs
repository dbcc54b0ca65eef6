using System.Runtime.InteropServices;

namespace Swarmhold.Game.Content;

/// <summary>
/// The folder one run keeps its preferences, settings, log and analytics in. Headless runs and
/// tools get a fresh temporary folder unless one is given, and it goes when the run ends (also
/// when the run fails or is interrupted), so they never touch the player's saves.
/// </summary>
public sealed class RunDataFolder : IDisposable
{
    private readonly List<PosixSignalRegistration> _signals = new(2);
    private int _disposed;

    private RunDataFolder(string path, bool temporary)
    {
        Path = path;
        IsTemporary = temporary;
        if (!temporary) return;
        // Ctrl+C or a kill ends the process without running finally blocks.
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { _signals.Add(PosixSignalRegistration.Create(signal, _ => Remove())); }
            catch (PlatformNotSupportedException) { }
        }
    }

    public string Path { get; }
    public bool IsTemporary { get; }

    /// <summary>The folder given, else a fresh temporary one named after <paramref name="purpose"/>.</summary>
    /// <exception cref="DataFolderException">The given folder is a file or cannot be created.</exception>
    /// <summary>As <see cref="Scratch"/> for a headless runner: none, with the reason on stderr, when the folder cannot be had.</summary>
    public static RunDataFolder? ScratchOrSay(string? given, string purpose, TextWriter stderr)
    {
        try
        {
            return Scratch(given, purpose);
        }
        catch (DataFolderException e)
        {
            stderr.WriteLine(e.Message);
            return null;
        }
    }

    public static RunDataFolder Scratch(string? given, string purpose)
    {
        if (given is not null) return new RunDataFolder(Prepare(given), temporary: false);
        try
        {
            return new RunDataFolder(Directory.CreateTempSubdirectory($"swarmhold-{purpose}-").FullName, temporary: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"cannot make a temporary data folder in {System.IO.Path.GetTempPath()}: {e.Message}");
        }
    }

    /// <summary>The folder given, else the player's own; neither is ever removed.</summary>
    public static RunDataFolder Player(string? given, Func<string> playerFolder) =>
        new(given is null ? playerFolder() : Prepare(given), temporary: false);

    /// <summary>A folder inside this one for one of many runs sharing it; the run's engine makes it.</summary>
    public string Sub(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        foreach (var s in _signals) s.Dispose();
        _signals.Clear();
        Remove();
    }

    private void Remove()
    {
        if (!IsTemporary || Interlocked.Exchange(ref _disposed, 1) != 0) return;
        // On a signal the runs are still writing: a file made while the folder empties keeps it; try again.
        for (int attempt = 0; attempt < 5 && Directory.Exists(Path); attempt++)
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Thread.Sleep(20); }
        }
    }

    private static string Prepare(string given)
    {
        if (string.IsNullOrWhiteSpace(given)) throw new DataFolderException("--data-dir needs a folder");
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(given);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"--data-dir {given}: not a usable path ({e.Message})");
        }
        if (File.Exists(full)) throw new DataFolderException($"--data-dir {given}: is a file, not a folder");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"--data-dir {given}: the folder cannot be made ({e.Message})");
        }
        return full;
    }
}

/// <summary>A data folder that cannot be used: the message names it and says why.</summary>
public sealed class DataFolderException(string message) : Exception(message);
