namespace Swarmhold.Bench;

/// <summary>One measured figure, with the goal it is held to when there is one.</summary>
public sealed record BenchResult(string Key, string Label, double Value, string Unit, double? Goal, bool LowerIsBetter = true)
{
    /// <summary>Unknown when there is no goal or no figure (NaN).</summary>
    public bool? Met => Goal is { } goal && !double.IsNaN(Value) ? (LowerIsBetter ? Value <= goal : Value >= goal) : null;
}
