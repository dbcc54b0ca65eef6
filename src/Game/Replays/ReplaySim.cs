/*
 * Replays a recorded level frame by frame and turns the outcome into one exit code. Run steps a
 * ReplayPlayback until it has no more frames; with checking on, a SceneProbe and an
 * InvariantChecker look at the engine after each one. The summary goes to stdout before any
 * verdict, so a failed run prints it too. The verdicts are then tried in order: broken invariant,
 * differing sample, differing summary.
 */
using System.Diagnostics;
using Swarmhold.Game.Content.Sim;

namespace Swarmhold.Game.Replays;

/// <summary>Plays a recording headless, prints the summary and says whether it reproduced the recording.</summary>
public static class ReplaySim
{
    /// <summary>The replay ran, but a sample or the summary differs from the recording.</summary>
    public const int EXIT_MISMATCH = 5;

    /// <summary>Exit codes: 0 the recording was reproduced; 3 the file or its level cannot be used; 4 an invariant broke; 5 it was not reproduced.</summary>
    public static int Run(string file, bool json, bool checkInvariants, TextWriter stdout, TextWriter stderr,
        string? contentDir = null, bool echoLogToStderr = true)
    {
        ReplayPlayback play;
        try
        {
            play = ReplayPlayback.Start(ReplayReader.ReadFile(file), file, contentDir, echoLogToStderr);
        }
        catch (ReplayFileException e)
        {
            stderr.WriteLine(OneLine(e.Message));
            return SimRunner.EXIT_BAD_LEVEL;
        }
        var engine = play.Engine;
        var checker = checkInvariants ? new InvariantChecker() : null;
        var probe = new SceneProbe();
        // The counter covers this thread only and is read once the playback, checker and probe
        // exist, so building them is not charged to the frames.
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        while (play.StepFrame())
        {
            if (checker is null) continue;
            probe.Refresh(engine);
            checker.Check(engine, probe);
            if (checker.Breach is not null) break;
        }
        clock.Stop();
        int frames = play.Frame;
        double ms = frames > 0 ? clock.Elapsed.TotalMilliseconds / frames : 0;
        double alloc = frames > 0 ? (double)(GC.GetAllocatedBytesForCurrentThread() - allocStart) / frames : 0;
        string summary = play.SummaryJson(ms, alloc);
        stdout.WriteLine(json ? summary : play.SummaryText(ms));

        // A breach ends the loop early, so it is judged first: the later comparisons would be made
        // on a run cut short.
        if (checker?.Breach is { } breach)
        {
            stderr.WriteLine("invariant broken at " + OneLine(breach));
            return SimRunner.EXIT_INVARIANT_BROKEN;
        }
        if (play.FirstDifference is { } difference)
        {
            string agreed = play.LastAgreedFrame > 0 ? $"the samples up to frame {play.LastAgreedFrame} agree" : "the first sample already differs";
            stderr.WriteLine(OneLine($"{file}: frame {play.DifferenceFrame}: {difference} ({agreed})"));
            return EXIT_MISMATCH;
        }
        // A recording without a summary passes on its samples alone. The ms and alloc values just
        // measured cannot cause a mismatch, as ReplaySummary skips them.
        if (play.Recording.Summary is { } recorded && ReplaySummary.Difference(recorded, summary) is { } summaryDifference)
        {
            stderr.WriteLine(OneLine($"{file}: frame {frames}, the last: {summaryDifference}"));
            return EXIT_MISMATCH;
        }
        return SimRunner.EXIT_OK;
    }

    private static string OneLine(string message) => message.Replace('\r', ' ').Replace('\n', ' ');
}
