using Swarmhold.Platform.Services;

namespace Swarmhold.Desktop.Audio;

/// <summary>
/// Decides which requested sounds get a voice, so a big fight stays a mix instead of a wall
/// of clipping: at most <see cref="MaxVoices"/> at once, at most <see cref="MaxPerKindInWindow"/>
/// starts of one kind within <see cref="KindWindowSeconds"/>, nothing too faint to hear.
/// Jingles, clicks and explosions take the oldest ordinary voice when all are busy.
/// </summary>
public sealed class VoiceLimiter
{
    public const int MaxVoices = 8;
    public const int MaxPerKindInWindow = 3;
    public const double KindWindowSeconds = 0.05;
    public const float MinGain = 0.05f;

    private readonly double[] _starts = new double[MaxVoices];
    private readonly double[] _ends = new double[MaxVoices];
    private readonly SoundId[] _kinds = new SoundId[MaxVoices];
    private readonly double[] _recent = new double[SoundEvents.KindCount * MaxPerKindInWindow];
    private readonly int[] _recentNext = new int[SoundEvents.KindCount];

    public VoiceLimiter()
    {
        Array.Fill(_ends, double.NegativeInfinity);
        Array.Fill(_recent, double.NegativeInfinity);
    }

    public int Playing(double now)
    {
        int n = 0;
        for (int i = 0; i < MaxVoices; i++) if (_ends[i] > now) n++;
        return n;
    }

    public static bool IsPriority(SoundId id) =>
        id is SoundId.Win or SoundId.Lose or SoundId.Click or SoundId.Explosion;

    /// <summary>
    /// The voice to play on, or -1 to leave the sound out. When <paramref name="stolen"/> is true the
    /// voice was still playing <paramref name="replaced"/>, which the caller stops first.
    /// </summary>
    public int TryStart(SoundId id, double now, double seconds, float gain, out bool stolen, out SoundId replaced)
    {
        stolen = false;
        replaced = default;
        if (gain < MinGain) return -1;
        if (StartsInWindow(id, now) >= MaxPerKindInWindow) return -1;

        int voice = FreeVoice(now);
        if (voice < 0 && IsPriority(id))
        {
            voice = OldestVoice(ordinaryOnly: true);
            if (voice < 0) voice = OldestVoice(ordinaryOnly: false);
            stolen = voice >= 0;
            if (stolen) replaced = _kinds[voice];
        }
        if (voice < 0) return -1;

        int k = (int)id;
        _recent[k * MaxPerKindInWindow + _recentNext[k]] = now;
        _recentNext[k] = (_recentNext[k] + 1) % MaxPerKindInWindow;
        _kinds[voice] = id;
        _starts[voice] = now;
        _ends[voice] = now + seconds;
        return voice;
    }

    private int StartsInWindow(SoundId id, double now)
    {
        int k = (int)id, n = 0;
        for (int i = 0; i < MaxPerKindInWindow; i++)
            if (now - _recent[k * MaxPerKindInWindow + i] < KindWindowSeconds) n++;
        return n;
    }

    private int FreeVoice(double now)
    {
        for (int i = 0; i < MaxVoices; i++) if (_ends[i] <= now) return i;
        return -1;
    }

    private int OldestVoice(bool ordinaryOnly)
    {
        int best = -1;
        for (int i = 0; i < MaxVoices; i++)
        {
            if (ordinaryOnly && IsPriority(_kinds[i])) continue;
            if (best < 0 || _starts[i] < _starts[best]) best = i;
        }
        return best;
    }
}
