using System.Diagnostics;
using System.Globalization;

namespace Swarmhold.Game.Content.Sim;

/// <summary>
/// One line per finished step of a long command, with the time left, so a person at the
/// terminal sees it move. Steps may finish on any thread and in any order.
/// </summary>
public sealed class RunProgress
{
    private readonly string _command;
    private readonly TextWriter _output;
    private readonly Func<int, double> _weight;
    private readonly double _total;
    private readonly int _steps;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Lock _lock = new();
    private double _done;
    private int _count;

    /// <param name="weight">How long step i takes against the others; all alike when none.</param>
    public RunProgress(string command, int steps, TextWriter output, Func<int, double>? weight = null)
    {
        _command = command;
        _steps = steps;
        _output = output;
        _weight = weight ?? (_ => 1.0);
        for (int i = 0; i < steps; i++) _total += _weight(i);
    }

    public void Done(int step, string what)
    {
        lock (_lock)
        {
            _done += _weight(step);
            _count++;
            var elapsed = _clock.Elapsed.TotalSeconds;
            string tail = _count >= _steps
                ? $"all done in {Duration(elapsed)}"
                : $"about {Duration(_done > 0 ? elapsed * (_total - _done) / _done : 0)} left";
            _output.WriteLine($"{_command}: {_count} of {_steps} done ({what}), {tail}");
            _output.Flush();
        }
    }

    /// <summary>"45 s", "3 min 20 s", "1 h 05 min".</summary>
    public static string Duration(double seconds)
    {
        long s = (long)Math.Round(Math.Max(0, seconds));
        if (s < 60) return string.Create(CultureInfo.InvariantCulture, $"{s} s");
        if (s < 3600) return string.Create(CultureInfo.InvariantCulture, $"{s / 60} min {s % 60} s");
        return string.Create(CultureInfo.InvariantCulture, $"{s / 3600} h {s % 3600 / 60:00} min");
    }
}
