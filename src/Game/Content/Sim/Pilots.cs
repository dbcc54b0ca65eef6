namespace Swarmhold.Game.Content.Sim;

/// <summary>The scripted players a run can choose: the expert, and a beginner to measure the easy levels by.</summary>
public static class Pilots
{
    public const string EXPERT = "expert";
    public const string NOVICE = "novice";

    public static readonly IReadOnlyList<string> Names = [EXPERT, NOVICE];

    public static bool IsKnown(string? name) => name is EXPERT or NOVICE;

    /// <summary>The steering of the named player; the novice's noise comes from a generator of its own, seeded here.</summary>
    internal static ILeaderSteering Create(string name, int seed) => name switch
    {
        EXPERT => new LeaderSteering(),
        NOVICE => new NoviceSteering(unchecked(seed * 7919 + 101)),
        _ => throw new ArgumentException($"unknown autopilot \"{name}\" (use {string.Join(" or ", Names)})"),
    };
}
