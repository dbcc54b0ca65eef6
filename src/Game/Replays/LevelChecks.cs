using System.Globalization;
using Swarmhold.Game.Content.Sim;

namespace Swarmhold.Game.Replays;

/// <summary>
/// The values a replay must reproduce, taken at one moment: each leader's position (as a short
/// hash of its exact bits), army count and base hit points, leaders in the scene's order.
/// </summary>
public sealed class CheckSample
{
    public const int MAX_TEAMS = 8;

    public readonly ushort[] Positions = new ushort[MAX_TEAMS];
    public readonly int[] Armies = new int[MAX_TEAMS];
    public readonly int[] BaseHp = new int[MAX_TEAMS];
    internal readonly int[] TeamIds = new int[MAX_TEAMS];
    internal readonly Vec3[] Where = new Vec3[MAX_TEAMS];

    public int Teams { get; set; }

    internal void Take(SceneProbe probe)
    {
        var leaders = probe.Characters;
        Teams = Math.Min(leaders.Count, MAX_TEAMS);
        for (int i = 0; i < Teams; i++)
        {
            var c = leaders[i];
            var p = c.Transform.Position;
            Where[i] = p;
            Positions[i] = PositionHash(p);
            Armies[i] = c._botsAmount;
            BaseHp[i] = c._thisCharacterBase?._HP ?? 0;
            TeamIds[i] = c._teamID;
        }
    }

    /// <summary>FNV-1a over the three coordinates' bits, folded to 16 bits: any change of a bit shows.</summary>
    public static ushort PositionHash(Vec3 p)
    {
        uint h = 2166136261;
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
        h = Mix(h, BitConverter.SingleToUInt32Bits(p.Z));
        return (ushort)(h ^ (h >> 16));
    }

    private static uint Mix(uint h, uint bits)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (bits >> (8 * i)) & 0xFF;
            h *= 16777619;
        }
        return h;
    }
}

/// <summary>The samples of a recording, one about every second of level time, by frame.</summary>
public sealed class CheckLog
{
    private int[] _frames = new int[64];
    private ushort[] _positions = new ushort[64 * CheckSample.MAX_TEAMS];
    private int[] _armies = new int[64 * CheckSample.MAX_TEAMS];
    private int[] _baseHp = new int[64 * CheckSample.MAX_TEAMS];

    public int Count { get; private set; }

    /// <summary>Leaders per sample; every sample of a recording has the same number.</summary>
    public int Teams { get; private set; } = -1;

    public void Clear()
    {
        Count = 0;
        Teams = -1;
    }

    public int FrameAt(int i) => _frames[i];

    public int LastFrame => Count > 0 ? _frames[Count - 1] : 0;

    public ushort Position(int i, int team) => _positions[i * CheckSample.MAX_TEAMS + team];
    public int Army(int i, int team) => _armies[i * CheckSample.MAX_TEAMS + team];
    public int BaseHp(int i, int team) => _baseHp[i * CheckSample.MAX_TEAMS + team];

    /// <summary>A sample after <paramref name="frame"/> frames; false when its number of leaders differs from the others'.</summary>
    public bool Add(int frame, int teams, ReadOnlySpan<ushort> positions, ReadOnlySpan<int> armies, ReadOnlySpan<int> baseHp)
    {
        if (teams < 0 || teams > CheckSample.MAX_TEAMS || (Teams >= 0 && teams != Teams)) return false;
        Teams = teams;
        if (Count == _frames.Length)
        {
            Array.Resize(ref _frames, Count * 2);
            Array.Resize(ref _positions, _frames.Length * CheckSample.MAX_TEAMS);
            Array.Resize(ref _armies, _frames.Length * CheckSample.MAX_TEAMS);
            Array.Resize(ref _baseHp, _frames.Length * CheckSample.MAX_TEAMS);
        }
        int at = Count * CheckSample.MAX_TEAMS;
        _frames[Count] = frame;
        for (int t = 0; t < teams; t++)
        {
            _positions[at + t] = positions[t];
            _armies[at + t] = armies[t];
            _baseHp[at + t] = baseHp[t];
        }
        Count++;
        return true;
    }

    public bool Add(int frame, CheckSample s) => Add(frame, s.Teams, s.Positions, s.Armies, s.BaseHp);

    /// <summary>What differs between sample <paramref name="i"/> and a sample of the replay, in words; none when nothing does.</summary>
    public string? Difference(int i, CheckSample s)
    {
        if (s.Teams != Teams) return $"the level has {s.Teams} leaders, the recording {Teams}";
        for (int t = 0; t < Teams; t++)
        {
            if (Army(i, t) != s.Armies[t])
                return $"team {s.TeamIds[t]}'s army is {s.Armies[t]}, the recording has {Army(i, t)}";
            if (BaseHp(i, t) != s.BaseHp[t])
                return $"team {s.TeamIds[t]}'s base has {s.BaseHp[t]} HP, the recording has {BaseHp(i, t)}";
            if (Position(i, t) != s.Positions[t])
            {
                var p = s.Where[t];
                return string.Create(CultureInfo.InvariantCulture,
                    $"team {s.TeamIds[t]}'s leader is elsewhere: at ({p.X:0.###}, {p.Z:0.###}), position hash {s.Positions[t]:x4}, the recording has {Position(i, t):x4}");
            }
        }
        return null;
    }
}
