/*
 * Puts a named pipe, a folder or a link to an endless device in the place of one content file and
 * checks that the game reports it and does not hang. Make creates the special file and returns the
 * words the message must use for it, which both tests then expect after the file's relative name.
 * The game runs in a task with a time limit, so a blocked read ends as a failed test. Outside
 * Linux both tests return at once and count as passed.
 */
using Swarmhold.Game.Boot;
using Swarmhold.Qa.Runs;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Content;

/// <summary>
/// A pipe, a folder or a device where a content file belongs: the run stops at once with exit code 3
/// and a line naming it. Opening a pipe would block until someone writes to it; /dev/zero never ends.
/// </summary>
public sealed class SpecialContentFileTests : IDisposable
{
    private readonly TempContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    public enum Place { LevelFile, LevelOfTheBuildList, BuildList, Teams, Nicknames }

    public enum Special { Pipe, Folder, Zeros }

    /// <summary>
    /// Five places with three kinds make 15 cases. A new enum value joins them by itself, but needs
    /// an arm of its own in the switches below, whose last arms take whatever is left.
    /// </summary>
    public static TheoryData<Place, Special> Cases()
    {
        var data = new TheoryData<Place, Special>();
        foreach (var place in Enum.GetValues<Place>())
            foreach (var special in Enum.GetValues<Special>())
                data.Add(place, special);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_special_file_stops_a_headless_run_at_once_naming_it(Place place, Special special)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The first item is both the file to replace and the name the message must show. The casts
        // in the last arm give its nulls a type, which the tuple needs to be deconstructed with
        // var.
        var (relative, level, levelFile) = place switch
        {
            Place.LevelFile => ("my-level.json", null, _content.PathOf("my-level.json")),
            Place.LevelOfTheBuildList => ("levels/good.json", "2", null),
            Place.BuildList => ("levels/build.json", null, null),
            Place.Teams => ("teams.json", null, null),
            _ => ("nicknames.json", (string?)null, (string?)null),
        };
        var path = _content.PathOf(relative);
        // The path must be free first: mkfifo, a new folder and a new link all fail where a file
        // exists. Delete does nothing when the file is not there.
        File.Delete(path);
        string words = Make(path, special);

        var stderr = new StringWriter();
        var run = Task.Run(() => SimRunner.Run(new SimOptions
        {
            Start = new GameStartOptions { Seed = 1, Level = level, LevelFile = levelFile, ContentDir = _content.Root, DataDir = _content.DataDir, EchoLogToStderr = false },
            Seconds = 1f,
        }, new StringWriter(), stderr));
        // After 20 s this throws a TimeoutException; it stops the waiting, not the run itself.
        int code = await run.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(SimRunner.EXIT_BAD_LEVEL, code);
        Assert.Equal($"{relative}: {words}, not a regular file", stderr.ToString().TrimEnd());
    }

    [Fact]
    public async Task In_a_window_a_pipe_given_as_the_level_file_shows_in_the_lobby()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = _content.PathOf("levels/pipe.json");
        Make(path, Special.Pipe);
        var engine = await Task.Run(() => GameBoot.Start(new GameStartOptions
        {
            Seed = 1,
            LevelFile = path,
            ContentDir = _content.Root,
            DataDir = _content.DataDir,
            EchoLogToStderr = false,
            LobbyOnBadLevel = true,
        })).WaitAsync(TimeSpan.FromSeconds(20));
        // LobbyOnBadLevel makes Start return an engine where the headless run would give an exit
        // code. After one frame the lobby must be the active scene, with the fault as the log's
        // first error.
        engine.Step(1f / 60);
        Assert.Equal("Lobby", engine.Scenes.ActiveSceneName);
        Assert.Equal("levels/pipe.json: a named pipe, not a regular file", engine.Log.FirstError);
    }

    /// <summary>
    /// Expects a path where nothing exists yet, in a folder that does.
    /// </summary>
    private static string Make(string path, Special special)
    {
        switch (special)
        {
            case Special.Pipe:
                // Waiting for mkfifo to end makes sure the pipe is there before the game looks for
                // it.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();
                return "a named pipe";
            case Special.Folder:
                Directory.CreateDirectory(path);
                return "a folder";
            default:
                // The expected words name the device and not a link, so the check has to follow
                // the link to its target.
                File.CreateSymbolicLink(path, "/dev/zero");
                return "a character device";
        }
    }
}
