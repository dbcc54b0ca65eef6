using System.Net.Sockets;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Platform;

/// <summary>
/// Something other than a regular file where a save, the settings, the log or the analytics file
/// belongs: opening a pipe blocks until someone is at its other end and a device streams for ever,
/// so each is refused at once, said once, and left exactly as it is while the game goes on.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "swarmhold-special-" + Guid.NewGuid().ToString("N"));
    private readonly Socket _socket = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);

    public SpecialFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _socket.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { Preferences.FileName, SettingsStore.FileName, EngineLog.FileName, AnalyticsClient.FileName })
            foreach (var kind in new[] { "named pipe", "folder", "character device", "socket" })
                data.Add(file, kind);
        return data;
    }

    private void Make(string path, string kind)
    {
        switch (kind)
        {
            case "named pipe":
                using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
                break;
            case "folder": Directory.CreateDirectory(path); break;
            case "character device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "socket": _socket.Bind(new UnixDomainSocketEndPoint(path)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_special_file_is_refused_at_once_for_reads_and_writes_and_said_once(string file, string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(_folder, file);
        Make(path, kind);
        var before = RegularFile.KindOf(path);
        var log = new EngineLog(file == EngineLog.FileName ? _folder : null, echoToStderr: false);

        var run = Task.Run(() =>
        {
            // Open, use and save each store twice, as a game would across a session.
            var prefs = Preferences.Open(_folder, log);
            var settings = SettingsStore.Open(_folder, log);
            var analytics = new AnalyticsClient(_folder, log);
            for (int i = 1; i <= 2; i++)
            {
                prefs.SetInt("LAST_LEVEL", i);
                settings.Set(GameSettings.Defaults with { MasterVolume = i / 4f });
                settings.Save();
                analytics.ReportEvent("level_start", "{}");
                analytics.Flush();
                log.Info("line " + i);
            }
            return (prefs.GetInt("LAST_LEVEL"), settings.Current.MasterVolume, analytics.Sent.Count);
        });

        var (level, volume, sent) = await run.WaitAsync(TimeSpan.FromSeconds(10));
        log.Dispose();

        // This run goes on with its values in memory.
        Assert.Equal((2, 0.5f, 2), (level, volume, sent));
        Assert.Equal(before, RegularFile.KindOf(path));
        var said = Assert.Single(log.Recent, e => e.Text.Contains(path));
        Assert.Equal(LogLevel.Warning, said.Level);
        Assert.Contains($"{path} is a {kind}, not a regular file", said.Text);
        Assert.Equal(1, log.Warnings);
        Assert.Equal(0, log.Errors);
        // The other files were written as usual.
        foreach (var other in new[] { Preferences.FileName, SettingsStore.FileName, AnalyticsClient.FileName }.Where(f => f != file))
            Assert.Equal(FileKind.Regular, RegularFile.KindOf(Path.Combine(_folder, other)));
    }
}
