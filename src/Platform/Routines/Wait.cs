namespace Swarmhold.Platform.Routines;

/// <summary>What a timed routine waits for before its next step.</summary>
public readonly struct Wait
{
    internal enum WaitKind : byte { NextFrame, Seconds, While }

    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;

    private Wait(WaitKind kind, float duration, Func<bool>? condition)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);

    /// <summary>Resume once this many seconds of scaled game time have passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resume once the condition is false; tested once per frame.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, 0, condition);
}

/// <summary>Identifies one running routine so it can be stopped.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>A free handle, made ahead for the runner to hand out.</summary>
    internal RoutineHandle()
    {
        Owner = null!;
        Body = null!;
        IsRunning = false;
    }

    internal Component Owner;
    internal IEnumerator<Wait> Body;
    /// <summary>Never handed to the caller, so the runner may reuse it once the routine is over.</summary>
    internal bool Unkept;
    internal Wait Current;
    internal long WaitStartFrame;
    internal double ResumeAt;

    public bool IsRunning { get; internal set; } = true;
}
