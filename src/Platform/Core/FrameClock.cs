namespace Swarmhold.Platform;

/// <summary>The engine's clock: scaled frame delta, fixed step, frame count, time scale.</summary>
public sealed class FrameClock
{
    public const float MaxDelta = 1f / 3f;

    /// <summary>Seconds of this frame, scaled; inside a fixed step it reads as the fixed step.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame, capped, not scaled.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Seconds of one fixed step; never below a millisecond, so a frame always ends.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value >= MinFixedStep ? value : MinFixedStep;
    }

    public const float MinFixedStep = 0.001f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Number of frames completed before this one.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Speed of game time; 0 stops it. Negative, infinite or undefined values count as 0.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// The player's pause: game time stands still whatever <see cref="TimeScale"/> says, and
    /// <see cref="TimeScale"/> is left alone, so a pause and anything else that stops time
    /// (the social SDK covering the game) never undo each other.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Frames per second the host should aim for; -1 means the host's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Scaled seconds since the engine started, this frame included.</summary>
    public double Time { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public bool InFixedStep { get; internal set; }

    internal float FrameDelta;
    internal double FixedAccumulator;

    /// <summary>What the clock carries from frame to frame: taking it and restoring it later resumes time exactly there.</summary>
    public ClockState State
    {
        get => new(Time, UnscaledTime, FrameCount, FixedAccumulator, TimeScale, Paused, _fixedDeltaTime);
        set
        {
            Time = value.Time;
            UnscaledTime = value.UnscaledTime;
            FrameCount = value.FrameCount;
            FixedAccumulator = value.FixedCarry;
            TimeScale = value.TimeScale;
            Paused = value.Paused;
            FixedDeltaTime = value.FixedStep;
        }
    }
}

/// <param name="FixedCarry">Scaled time not yet spent on a fixed step.</param>
public readonly record struct ClockState(double Time, double UnscaledTime, int FrameCount, double FixedCarry, float TimeScale, bool Paused, float FixedStep);
