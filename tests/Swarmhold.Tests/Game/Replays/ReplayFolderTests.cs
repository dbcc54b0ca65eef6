/*
 * Checks how the replay folder names and prunes its files. One test fills a folder with dated
 * recordings, lets a real recorder add one more when it finishes, and looks at what is left; the
 * other calls NewPath and Prune directly with two files of the same moment.
 */
using Swarmhold.Game.Content;
using Swarmhold.Game.Replays;

namespace Swarmhold.Tests.Game.Replays;

public sealed class ReplayFolderTests
{
    [Fact]
    public void The_newest_fifty_recordings_are_kept_and_files_the_game_did_not_name_are_left_alone()
    {
        using var dir = new TempDir();
        var folder = Path.Combine(dir.Path, "data", ReplayFolder.NAME);
        Directory.CreateDirectory(folder);
        var start = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var old = new List<string>();
        // Names a minute apart, with levels cycling from 2 to 9, so that age and level number give
        // different orders.
        for (int i = 0; i < 55; i++)
        {
            var path = ReplayFolder.NewPath(folder, 2 + i % 8, start.AddMinutes(i));
            File.WriteAllText(path, "");
            old.Add(path);
        }
        var foreign = new[] { Path.Combine(folder, "my best run.replay"), Path.Combine(folder, "notes.txt") };
        foreach (var f in foreign) File.WriteAllText(f, "mine");

        ReplayRecorder? recorder = null;
        var engine = GameBoot.Start(ReplayRuns.Start(dir, "2", seed: 1) with { BeforeFirstScene = g => recorder = ReplayRecorder.IntoFolder(g, folder) });
        for (int i = 0; i < 30; i++) engine.Step(1f / 60f);
        // Finishing adds the 56th recording, so with fifty kept the six oldest must go.
        var written = recorder!.Finish();

        Assert.NotNull(written);
        var left = Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToList();
        Assert.Contains(written, left);
        Assert.All(foreign, f => Assert.Contains(f, left));
        Assert.Equal(ReplayFolder.KEEP + foreign.Length, left.Count);
        // The six oldest went, the rest stayed.
        Assert.All(old.Take(6), f => Assert.DoesNotContain(f, left));
        Assert.All(old.Skip(6), f => Assert.Contains(f, left));
    }

    [Fact]
    public void Two_recordings_in_the_same_millisecond_get_names_of_their_own_and_the_later_one_is_kept()
    {
        using var dir = new TempDir();
        var at = new DateTime(2024, 5, 1, 12, 0, 0, 250, DateTimeKind.Utc);
        var first = ReplayFolder.NewPath(dir.Path, 3, at);
        File.WriteAllText(first, "");
        // The arguments are the same as before; what differs is that the first file now exists, so
        // it must be written before this call.
        var second = ReplayFolder.NewPath(dir.Path, 3, at);
        Assert.Equal("20240501-120000-250-level3.replay", Path.GetFileName(first));
        Assert.Equal("20240501-120000-250-level3-2.replay", Path.GetFileName(second));

        File.WriteAllText(second, "");
        // In plain ordinal order '-' (45) comes before '.' (46), which would put the "-2" name
        // first as if it were older. Keeping one file shows that Prune takes it as the later.
        ReplayFolder.Prune(dir.Path, 1, new Swarmhold.Platform.EngineLog(null, echoToStderr: false));
        Assert.Equal([second], Directory.GetFiles(dir.Path));
    }
}
