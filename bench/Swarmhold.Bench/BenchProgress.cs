using Swarmhold.Game.Content.Sim;

namespace Swarmhold.Bench;

/// <summary>A line on stderr as each benchmark scenario ends, with the time the rest will take.</summary>
public sealed class BenchProgress
{
    private readonly IReadOnlyList<string> _steps;
    private readonly RunProgress _progress;
    private readonly TextWriter _output;

    /// <param name="steps">Scenario names in running order; a name <see cref="BenchRunner.Scenarios"/> lacks counts as <paramref name="otherSeconds"/>.</param>
    public BenchProgress(IReadOnlyList<string> steps, TextWriter output, double otherSeconds = 10)
    {
        _steps = steps;
        _output = output;
        _progress = new RunProgress("bench", steps.Count, output, i => Expected(steps[i], otherSeconds));
    }

    public void Done(string step, double seconds) =>
        _progress.Done(IndexOf(step), string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{step}, {seconds:0.0} s"));

    /// <summary>A remark between the progress lines (why a figure is missing).</summary>
    public void Note(string line) => _output.WriteLine("bench: " + line);

    private int IndexOf(string step)
    {
        for (int i = 0; i < _steps.Count; i++)
            if (_steps[i] == step) return i;
        throw new ArgumentException($"{step} is not a step of this bench run");
    }

    private static double Expected(string step, double otherSeconds)
    {
        foreach (var (name, seconds) in BenchRunner.Scenarios)
            if (name == step) return seconds;
        return otherSeconds;
    }
}
